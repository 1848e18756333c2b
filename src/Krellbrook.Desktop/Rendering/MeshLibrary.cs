using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card, each built once: one unit mesh per shape (stretched by the object's
/// size when drawn), capsules by their proportions, and each height field as chunks at a few levels of detail.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Rings and sides of round shapes in far copies: a quarter of the triangles of the near ones.</summary>
    const int FarRings = 8;
    const int FarSides = 12;

    readonly UploadedMesh[] _units = new UploadedMesh[5];
    readonly Dictionary<int, UploadedMesh> _capsules = [];
    readonly ConditionalWeakTable<HeightFieldAsset, UploadedGroundChunk[]> _grounds = new();
    readonly List<UploadedMesh> _all = [];
    readonly GroundKeeping<HeightFieldAsset> _groundUse = new();
    readonly List<HeightFieldAsset> _unused = [];
    MadeGround? _making;

    /// <summary>Meshes uploaded so far.</summary>
    public int Count => _all.Count;

    /// <summary>Stopwatch ticks spent making and uploading meshes so far.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>The unit mesh of <paramref name="shape"/> (not for height fields), capsules proportioned by <paramref name="size"/>.</summary>
    public UploadedMesh Get(MeshShape shape, Vector3 size)
    {
        if (shape == MeshShape.Capsule)
        {
            // A capsule keeps round ends however it is stretched: one mesh per height-to-width ratio, in steps of 5 %.
            var width = Math.Max(1e-3f, Math.Max(MathF.Abs(size.X), MathF.Abs(size.Z)));
            var ratio = Math.Clamp((int)MathF.Round(MathF.Abs(size.Y) / width * 20f), 20, 400);
            if (!_capsules.TryGetValue(ratio, out var capsule))
            {
                capsule = Upload(Geometry.Capsule(0.5f, ratio / 20f)) with { FarData = Geometry.Capsule(0.5f, ratio / 20f, FarRings, FarSides) };
                _capsules[ratio] = capsule;
            }
            return capsule;
        }
        var index = shape switch
        {
            MeshShape.Sphere => 1,
            MeshShape.Cylinder => 2,
            MeshShape.Plane => 3,
            _ => 0,
        };
        return _units[index] ??= index switch
        {
            1 => Upload(Geometry.Sphere()) with { FarData = Geometry.Sphere(FarRings, FarSides) },
            2 => Upload(Geometry.Cylinder()) with { FarData = Geometry.Cylinder(FarSides) },
            3 => Upload(Geometry.Plane()),
            _ => Upload(Geometry.Box()),
        };
    }

    /// <summary>The chunks of <paramref name="ground"/>, uploaded the first time; null when the field is broken.</summary>
    public UploadedGroundChunk[]? Ground(HeightFieldAsset ground)
    {
        if (_grounds.TryGetValue(ground, out var chunks))
        {
            _groundUse.Used(ground);
            return chunks;
        }
        if (ground.Problem() is not null)
            return null;
        // A ground begun ahead is finished here, not made again.
        var making = _making?.Ground == ground ? _making : Begin(ground);
        while (!MakeChunk(making))
        {
        }
        if (making == _making)
            _making = null;
        return making.Chunks;
    }

    /// <summary>
    /// Makes and uploads one more chunk of <paramref name="ground"/> ahead of its first draw; true once all of it is
    /// there (or it is broken). Another ground asked for ahead meanwhile starts over.
    /// </summary>
    public bool GroundAhead(HeightFieldAsset ground)
    {
        if (_grounds.TryGetValue(ground, out _))
        {
            _groundUse.Used(ground);
            return true;
        }
        if (ground.Problem() is not null)
            return true;
        if (_making?.Ground != ground)
            _making = Begin(ground);
        if (!MakeChunk(_making))
            return false;
        _making = null;
        return true;
    }

    static MadeGround Begin(HeightFieldAsset ground)
    {
        var plan = GroundChunks.Plan(ground.Columns, ground.Rows);
        return new MadeGround(ground, plan, new UploadedGroundChunk[plan.Count]);
    }

    // One chunk more; true once the ground is whole, and kept.
    bool MakeChunk(MadeGround making)
    {
        if (making.Done < making.Chunks.Length)
        {
            var ground = making.Ground;
            var chunk = making.Plan[making.Done];
            var levels = GroundChunks.Levels(ground.Columns, ground.Rows, ground.CellSize, ground.Heights, chunk);
            making.Chunks[making.Done++] = new UploadedGroundChunk(chunk, Array.ConvertAll(levels, level => Upload(level, keepData: false)));
        }
        if (making.Done < making.Chunks.Length)
            return false;
        _grounds.Add(making.Ground, making.Chunks);
        _groundUse.Used(making.Ground);
        return true;
    }

    /// <summary>The scene shown changed: grounds only the scenes before it drew can go at <see cref="ReleaseUnusedGrounds"/>.</summary>
    public void Switched() => _groundUse.Switched();

    /// <summary>
    /// Unloads every ground neither drawn nor made ahead since the last switch, telling <paramref name="recorder"/>
    /// (its mesh names may be given out again); the meshes freed.
    /// </summary>
    public int ReleaseUnusedGrounds(DrawRecorder? recorder)
    {
        _unused.Clear();
        _groundUse.TakeUnused(_unused);
        var freed = 0;
        foreach (var ground in _unused)
        {
            if (!_grounds.TryGetValue(ground, out var chunks))
                continue;
            _grounds.Remove(ground);
            foreach (var chunk in chunks)
            {
                foreach (var level in chunk.Levels)
                {
                    recorder?.Forget(level.Mesh);
                    Raylib.UnloadMesh(level.Mesh);
                    _all.Remove(level);
                    freed++;
                }
            }
        }
        _unused.Clear();
        return freed;
    }

    public void Dispose()
    {
        foreach (var mesh in _all)
            Raylib.UnloadMesh(mesh.Mesh);
        _all.Clear();
        _capsules.Clear();
        _grounds.Clear();
        _making = null;
        Array.Clear(_units);
    }

    UploadedMesh Upload(MeshData data, bool keepData = true)
    {
        var started = Stopwatch.GetTimestamp();
        var uploaded = new UploadedMesh(UploadStatic(data, []), data.Centre, data.Radius) { Data = keepData ? data : null };
        _all.Add(uploaded);
        UploadTicks += Stopwatch.GetTimestamp() - started;
        return uploaded;
    }

    /// <summary>
    /// Puts <paramref name="data"/> on the graphics card as a mesh that never changes, with <paramref name="pattern"/>
    /// (when given, one per vertex) in the tangent slot, and frees raylib's copies of the vertex arrays: drawing
    /// reads only the card's buffers. The indices stay, as raylib draws a mesh indexed only while it has them.
    /// </summary>
    public static Mesh UploadStatic(MeshData data, ReadOnlySpan<Vector3> pattern)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        if (!pattern.IsEmpty)
        {
            mesh.AllocTangents();
            var tangents = mesh.TangentsAs<Vector4>();
            for (var i = 0; i < pattern.Length; i++)
                tangents[i] = new Vector4(pattern[i], 1f);
        }
        Raylib.UploadMesh(ref mesh, false);
        FreeVertexCopies(ref mesh);
        return mesh;
    }

    static void FreeVertexCopies(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Tangents);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Tangents = null;
    }

    /// <summary>A ground being made a chunk at a time.</summary>
    sealed class MadeGround(HeightFieldAsset ground, List<GroundChunk> plan, UploadedGroundChunk[] chunks)
    {
        public HeightFieldAsset Ground { get; } = ground;
        public List<GroundChunk> Plan { get; } = plan;
        public UploadedGroundChunk[] Chunks { get; } = chunks;
        public int Done { get; set; }
    }
}
