using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Solids that keep moving but look alike (a level's spinning coins): each frame the ones in view that share
/// a look and a shape are placed on the CPU into one mesh and drawn with one call instead of one each.
/// Each vertex keeps its pattern coordinate in its own object, as in <see cref="StaticBatches"/>.
/// </summary>
public sealed unsafe class MovingBatches : IDisposable
{
    /// <summary>Fewer alike solids than this in view are drawn one by one.</summary>
    public const int MinMembers = 4;

    readonly Dictionary<Key, Group> _groups = [];
    readonly List<Group> _filled = new(8);
    int _prepared = -1;

    /// <summary>
    /// Collects one solid in view, placed from its unit's far copy when <paramref name="far"/> and it has one;
    /// false when it has no kept mesh to merge and is to be drawn on its own.
    /// </summary>
    public bool Add(MeshVisual visual, UploadedMesh unit, Matrix4x4 world, Vector3 size, bool far = false)
    {
        if (unit.Data is null)
            return false;
        var group = GroupOf(StaticBatches.LookOf(visual), unit, far);
        if (group.Members.Count == 0)
            _filled.Add(group);
        group.Members.Add(new Placed(visual, unit, world, size));
        return true;
    }

    /// <summary>
    /// Makes the groups of every solid among <paramref name="visuals"/> ahead of its first sight, whenever the
    /// list's length changes, so that a look first met mid-level (a prop coming near the view) allocates nothing.
    /// </summary>
    public void Prepare(IReadOnlyList<Visual> visuals, MeshLibrary meshes)
    {
        if (visuals.Count == _prepared)
            return;
        _prepared = visuals.Count;
        PrepareAhead(visuals, meshes);
    }

    /// <summary>Makes the groups of every solid among <paramref name="visuals"/> now, whatever was prepared before (a scene not shown yet).</summary>
    public void PrepareAhead(IReadOnlyList<Visual> visuals, MeshLibrary meshes)
    {
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual { IsDestroyed: false } mesh || mesh.Shape == MeshShape.HeightField)
                continue;
            SolidPlacement.UnitMatrix(mesh, meshes, out var unit, out _, out _);
            if (unit.Data is not null)
                GroupOf(StaticBatches.LookOf(mesh), unit, far: false);
        }
    }

    // The near and the far group of a look are made together, so a solid crossing the far line mid-level
    // finds its group there.
    Group GroupOf(StaticBatches.Look look, UploadedMesh unit, bool far)
    {
        var data = far && unit.FarData is { } coarse ? coarse : unit.Data!;
        if (_groups.TryGetValue(new Key(look, data), out var group))
            return group;
        _groups[new Key(look, unit.Data!)] = new Group(look, unit.Data!);
        if (unit.FarData is { } farData)
            _groups[new Key(look, farData)] = new Group(look, farData);
        return _groups[new Key(look, data)];
    }

    /// <summary>The groups collected since the last <see cref="Clear"/>, each with its members in view.</summary>
    public IReadOnlyList<Group> Filled => _filled;

    public void Clear()
    {
        foreach (var group in _filled)
            group.Members.Clear();
        _filled.Clear();
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            group.Release();
        _groups.Clear();
        _filled.Clear();
    }

    /// <summary>A look and a unit mesh (one object per shape and size, so compared as the same object).</summary>
    readonly record struct Key(StaticBatches.Look Look, MeshData Unit);

    /// <summary>One solid in view as drawn this frame.</summary>
    public readonly record struct Placed(MeshVisual Visual, UploadedMesh Unit, Matrix4x4 World, Vector3 Size);

    /// <summary>Alike solids and the mesh they are merged into, kept and refilled frame after frame.</summary>
    public sealed class Group
    {
        readonly MeshData _unit;
        Mesh _mesh;
        int _capacity;

        internal Group(StaticBatches.Look look, MeshData unit)
        {
            Look = look;
            _unit = unit;
        }

        public StaticBatches.Look Look { get; }

        public List<Placed> Members { get; } = new(16);

        /// <summary>How many of the members fit one mesh of 16-bit indices.</summary>
        public int MaxMembers => MeshData.MaxVertices / Math.Max(1, _unit.VertexCount);

        /// <summary>The merged mesh of the first <paramref name="count"/> members, placed in world space.</summary>
        public Mesh Fill(int count)
        {
            Ensure(count);
            var positions = _mesh.VerticesAs<Vector3>();
            var normals = _mesh.NormalsAs<Vector3>();
            var tangents = _mesh.TangentsAs<Vector4>();
            var vertices = _unit.VertexCount;
            for (var m = 0; m < count; m++)
            {
                var (_, _, world, size) = Members[m];
                var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
                var start = m * vertices;
                for (var i = 0; i < vertices; i++)
                {
                    var position = _unit.Positions[i];
                    positions[start + i] = Vector3.Transform(position, world);
                    var normal = Vector3.TransformNormal(_unit.Normals[i], normalMatrix);
                    var length = normal.Length();
                    normals[start + i] = length > 1e-12f ? normal / length : Vector3.UnitY;
                    tangents[start + i] = new Vector4(position * size, 1f);
                }
            }
            var used = count * vertices;
            Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, used * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, used * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 4, _mesh.Tangents, used * sizeof(Vector4), 0);
            var drawn = _mesh;
            drawn.VertexCount = used;
            drawn.TriangleCount = count * _unit.TriangleCount;
            return drawn;
        }

        internal void Release()
        {
            if (_capacity > 0)
                Raylib.UnloadMesh(_mesh);
            _mesh = default;
            _capacity = 0;
        }

        void Ensure(int count)
        {
            if (count <= _capacity)
                return;
            Release();
            var capacity = Math.Min(MaxMembers, Math.Max(count, _capacity * 2));
            var vertices = _unit.VertexCount;
            var mesh = new Mesh(capacity * vertices, capacity * _unit.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTangents();
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            var unitIndices = _unit.Indices;
            for (var m = 0; m < capacity; m++)
                for (var i = 0; i < unitIndices.Length; i++)
                    indices[m * unitIndices.Length + i] = (ushort)(m * vertices + unitIndices[i]);
            Raylib.UploadMesh(ref mesh, true);
            _mesh = mesh;
            _capacity = capacity;
        }
    }
}
