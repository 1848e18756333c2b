using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The meshes on the graphics card, each built once: one unit mesh per shape (stretched by the object's
/// size when drawn), capsules by their proportions, and each height field as chunks of at most 65 by 65 points.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    readonly UploadedMesh[] _units = new UploadedMesh[5];
    readonly Dictionary<int, UploadedMesh> _capsules = [];
    readonly ConditionalWeakTable<HeightFieldAsset, UploadedMesh[]> _grounds = new();
    readonly List<UploadedMesh> _all = [];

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
                capsule = Upload(Geometry.Capsule(0.5f, ratio / 20f));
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
        return _units[index] ??= Upload(index switch
        {
            1 => Geometry.Sphere(),
            2 => Geometry.Cylinder(),
            3 => Geometry.Plane(),
            _ => Geometry.Box(),
        });
    }

    /// <summary>The chunks of <paramref name="ground"/>, uploaded the first time; null when the field is broken.</summary>
    public UploadedMesh[]? Ground(HeightFieldAsset ground)
    {
        if (_grounds.TryGetValue(ground, out var chunks))
            return chunks;
        if (ground.Problem() is not null)
            return null;
        var plan = GroundChunks.Plan(ground.Columns, ground.Rows);
        chunks = new UploadedMesh[plan.Count];
        for (var i = 0; i < plan.Count; i++)
            chunks[i] = Upload(Geometry.HeightFieldChunk(ground.Columns, ground.Rows, ground.CellSize, ground.Heights, plan[i]), keepData: false);
        _grounds.Add(ground, chunks);
        return chunks;
    }

    public void Dispose()
    {
        foreach (var mesh in _all)
            Raylib.UnloadMesh(mesh.Mesh);
        _all.Clear();
        _capsules.Clear();
        _grounds.Clear();
        Array.Clear(_units);
    }

    UploadedMesh Upload(MeshData data, bool keepData = true)
    {
        var started = Stopwatch.GetTimestamp();
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        var uploaded = new UploadedMesh(mesh, data.Centre, data.Radius) { Data = keepData ? data : null };
        _all.Add(uploaded);
        UploadTicks += Stopwatch.GetTimestamp() - started;
        return uploaded;
    }
}
