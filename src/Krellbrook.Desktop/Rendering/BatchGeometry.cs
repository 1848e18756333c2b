using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The meshes of one batch of solids that stay put, merged in world space: the near one from each solid's
/// own unit mesh, and, where some solid has a unit mesh of fewer triangles for far copies, a far one from
/// those. A pure function of its parts: safe on any thread.
/// </summary>
public static class BatchGeometry
{
    /// <summary>One solid of a batch: its unit mesh, the far copy of that unit (null when it has none), where it stands and its size.</summary>
    public readonly record struct Part(MeshData Unit, MeshData? Far, Matrix4x4 World, Vector3 Size);

    /// <summary>A batch's meshes, each with its pattern coordinates; <see cref="Count"/> parts were taken into them.</summary>
    public sealed record Merged(MeshData Near, Vector3[] NearPattern, MeshData? Far, Vector3[]? FarPattern, int Count);

    /// <summary>
    /// Merges <paramref name="parts"/> from <paramref name="start"/> on until the next would pass the 16-bit vertex
    /// limit; <see cref="Merged.Count"/> is 0 only when the part at <paramref name="start"/> alone passes it.
    /// </summary>
    public static Merged Build(IReadOnlyList<Part> parts, int start) => Build(parts, start, new MergedMeshBuilder(), new MergedMeshBuilder());

    /// <summary>
    /// As <see cref="Build(IReadOnlyList{Part}, int)"/>, in the caller's <paramref name="near"/> and <paramref name="far"/>
    /// builders (cleared first), so a caller merging again and again keeps their buffers.
    /// </summary>
    public static Merged Build(IReadOnlyList<Part> parts, int start, MergedMeshBuilder near, MergedMeshBuilder far)
    {
        near.Clear();
        far.Clear();
        var coarser = false;
        var end = start;
        for (; end < parts.Count; end++)
        {
            var part = parts[end];
            if (!near.TryAdd(part.Unit, part.World, part.Size))
                break;
            // The far unit has no more vertices than the near one, so it fits wherever that did.
            far.TryAdd(part.Far ?? part.Unit, part.World, part.Size);
            coarser |= part.Far is not null;
        }
        var nearMesh = near.Build(out var nearPattern);
        if (!coarser)
            return new Merged(nearMesh, nearPattern, null, null, end - start);
        var farMesh = far.Build(out var farPattern);
        return new Merged(nearMesh, nearPattern, farMesh, farPattern, end - start);
    }
}
