using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Solids merged into one mesh in world space. Each vertex keeps the pattern coordinate it had in its own
/// object (its unit-mesh position times the object's size), so checker, stripes and noise land on the
/// merged mesh exactly where they lay on the separate solids.
/// </summary>
public sealed class MergedMeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector3> _pattern = [];
    readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    /// <summary>Adds <paramref name="unit"/> placed by <paramref name="world"/>; false, adding nothing, when it would pass the 16-bit vertex limit.</summary>
    public bool TryAdd(MeshData unit, Matrix4x4 world, Vector3 patternScale)
    {
        if (VertexCount + unit.VertexCount > MeshData.MaxVertices)
            return false;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var start = VertexCount;
        for (var i = 0; i < unit.VertexCount; i++)
        {
            var position = unit.Positions[i];
            _positions.Add(Vector3.Transform(position, world));
            var normal = Vector3.TransformNormal(unit.Normals[i], normalMatrix);
            var length = normal.Length();
            _normals.Add(length > 1e-12f ? normal / length : Vector3.UnitY);
            _pattern.Add(position * patternScale);
        }
        foreach (var index in unit.Indices)
            _indices.Add((ushort)(start + index));
        return true;
    }

    /// <summary>The merged mesh and, per vertex, its pattern coordinate.</summary>
    public MeshData Build(out Vector3[] pattern)
    {
        pattern = _pattern.ToArray();
        return new MeshData(_positions.ToArray(), _normals.ToArray(), _indices.ToArray());
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _pattern.Clear();
        _indices.Clear();
    }
}
