using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// A mesh on the CPU, ready to upload: positions and normals per vertex and triangles as 16-bit indices,
/// counter-clockwise seen from outside.
/// </summary>
public sealed class MeshData
{
    /// <summary>The most vertices one indexed mesh can have with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public MeshData(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length)
            throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"{positions.Length} vertices do not fit 16-bit indices; split the mesh.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices come in threes.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Centre = positions.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
        Radius = positions.Length == 0 ? 0f : (max - min).Length() * 0.5f;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Middle of the bounding box, in the mesh's own space.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the bounding box's diagonal: a sphere of it about <see cref="Centre"/> holds the mesh.</summary>
    public float Radius { get; }
}
