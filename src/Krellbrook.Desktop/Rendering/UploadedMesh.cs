using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>A mesh on the graphics card with the sphere that holds it, in its own space.</summary>
public sealed record UploadedMesh(Mesh Mesh, Vector3 Centre, float Radius)
{
    /// <summary>The mesh as it was uploaded, kept for the shapes that static solids are merged from; null for ground.</summary>
    public MeshData? Data { get; init; }

    /// <summary>The same shape with fewer triangles, for far copies in merged batches; null when it has none.</summary>
    public MeshData? FarData { get; init; }
}
