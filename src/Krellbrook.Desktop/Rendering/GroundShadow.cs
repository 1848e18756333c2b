using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The footprint of a solid for its low-quality ground shadow, from the box that holds it.</summary>
public static class GroundShadow
{
    /// <summary>Half the extents along world x, y and z of a box of <paramref name="size"/> turned by <paramref name="rotation"/>.</summary>
    public static Vector3 HalfExtents(Vector3 size, Quaternion rotation)
    {
        var half = Vector3.Abs(size) * 0.5f;
        var x = Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation);
        var y = Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation);
        var z = Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation);
        return Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
    }

    /// <summary>The radius of the shadow disc: a little wider than the box's larger half-extent across the ground.</summary>
    public static float Radius(Vector3 size, Quaternion rotation)
    {
        var half = HalfExtents(size, rotation);
        return Math.Max(half.X, half.Z) * 1.15f;
    }

    /// <summary>Half the box's height once turned: how far below its centre its bottom lies.</summary>
    public static float HalfHeight(Vector3 size, Quaternion rotation) => HalfExtents(size, rotation).Y;
}
