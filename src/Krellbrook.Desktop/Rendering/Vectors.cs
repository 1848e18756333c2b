using System.Numerics;

namespace Krellbrook.Desktop.Rendering;

/// <summary>Small vector helpers the passes share.</summary>
static class Vectors
{
    /// <summary><paramref name="v"/> made unit length, or <paramref name="fallback"/> when it has no usable length.</summary>
    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return length > 1e-6f && float.IsFinite(length) ? v / length : fallback;
    }

    /// <summary>The largest of the absolute components.</summary>
    public static float MaxAbs(Vector3 v) => Math.Max(MathF.Abs(v.X), Math.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>The smallest of the absolute components.</summary>
    public static float MinAbs(Vector3 v) => Math.Min(MathF.Abs(v.X), Math.Min(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
