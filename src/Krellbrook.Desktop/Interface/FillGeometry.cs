using System.Numerics;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Interface;

/// <summary>
/// The part of an image that its fill shows: a strip for horizontal and vertical fills, a wedge about the
/// centre for radial ones. Angles are in degrees as raylib draws them on screen: 0 points right and
/// angles grow clockwise (screen y grows downwards).
/// </summary>
public static class FillGeometry
{
    /// <summary>Points a radial fan can have: the centre, both ends and the four corners between them.</summary>
    public const int MaxFanPoints = 8;

    /// <summary>The strip of a horizontal fill: the left (or right) <paramref name="amount"/> of the width.</summary>
    public static ScreenRect Horizontal(ScreenRect rect, float amount, FillOrigin origin)
    {
        var width = rect.Width * Math.Clamp(amount, 0f, 1f);
        return origin == FillOrigin.Right ? rect with { X = rect.Right - width, Width = width } : rect with { Width = width };
    }

    /// <summary>The strip of a vertical fill: the bottom (or top) <paramref name="amount"/> of the height.</summary>
    public static ScreenRect Vertical(ScreenRect rect, float amount, FillOrigin origin)
    {
        var height = rect.Height * Math.Clamp(amount, 0f, 1f);
        return origin == FillOrigin.Top ? rect with { Height = height } : rect with { Y = rect.Bottom - height, Height = height };
    }

    /// <summary>The screen angle a radial fill starts from: the middle of its origin side.</summary>
    public static float OriginAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Bottom => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>The wedge of a radial fill from <paramref name="start"/> to <paramref name="end"/> degrees, start not above end.</summary>
    public static void RadialAngles(FillOrigin origin, bool clockwise, float amount, out float start, out float end)
    {
        var sweep = 360f * Math.Clamp(amount, 0f, 1f);
        var from = OriginAngle(origin);
        if (clockwise)
        {
            start = from;
            end = from + sweep;
        }
        else
        {
            start = from - sweep;
            end = from;
        }
    }

    /// <summary>
    /// The wedge of a radial fill over a rectangle as a triangle fan: the centre, then the points where the
    /// wedge's edges meet the rectangle's outline, with the corners between them, in clockwise order.
    /// Returns how many points were written (0 for an empty fill).
    /// </summary>
    public static int RadialFan(ScreenRect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < MaxFanPoints)
            throw new ArgumentException($"A fan needs room for {MaxFanPoints} points.", nameof(points));
        RadialAngles(origin, clockwise, amount, out var start, out var end);
        if (end - start <= 0f)
            return 0;
        var centre = rect.Centre;
        var count = 0;
        points[count++] = centre;
        points[count++] = OnOutline(rect, start);
        // Corner angles, measured from the start and going round clockwise.
        Span<float> corners = stackalloc float[4];
        var halfW = rect.Width * 0.5f;
        var halfH = rect.Height * 0.5f;
        corners[0] = Degrees(MathF.Atan2(halfH, halfW));
        corners[1] = Degrees(MathF.Atan2(halfH, -halfW));
        corners[2] = Degrees(MathF.Atan2(-halfH, -halfW));
        corners[3] = Degrees(MathF.Atan2(-halfH, halfW));
        Span<float> ahead = stackalloc float[4];
        for (var i = 0; i < 4; i++)
            ahead[i] = Wrap(corners[i] - start);
        ahead.Sort();
        var sweep = end - start;
        foreach (var offset in ahead)
            if (offset > 1e-4f && offset < sweep - 1e-4f)
                points[count++] = OnOutline(rect, start + offset);
        points[count++] = OnOutline(rect, end);
        return count;
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="degrees"/> leaves it.</summary>
    public static Vector2 OnOutline(ScreenRect rect, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var halfW = rect.Width * 0.5f;
        var halfH = rect.Height * 0.5f;
        var tx = MathF.Abs(direction.X) > 1e-6f ? halfW / MathF.Abs(direction.X) : float.PositiveInfinity;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? halfH / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return rect.Centre + direction * Math.Min(tx, ty);
    }

    static float Degrees(float radians) => radians * (180f / MathF.PI);

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
