using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The outlines of the sprite shapes in a square from -1 to 1 (y downwards, as on screen and in
/// pictures), and how much of a pixel each one covers, for drawing sprites that have no picture.
/// </summary>
public static class ShapeOutline
{
    /// <summary>How round a rounded rectangle's corners are: the corner radius over half the shorter side.</summary>
    public const float Roundness = 0.35f;

    /// <summary>A ring's inner radius over its outer one.</summary>
    public const float RingInner = 0.62f;

    /// <summary>Star's inner corners' radius over its points' radius.</summary>
    public const float StarInner = 0.45f;

    /// <summary>The corners of the triangle (point up) or the star (five points, one up), clockwise on screen.</summary>
    public static int Polygon(SpriteShape shape, Span<Vector2> points)
    {
        if (shape == SpriteShape.Triangle)
        {
            points[0] = new Vector2(0f, -1f);
            points[1] = new Vector2(1f, 1f);
            points[2] = new Vector2(-1f, 1f);
            return 3;
        }
        if (shape == SpriteShape.Star)
        {
            for (var i = 0; i < 10; i++)
            {
                var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
                var radius = i % 2 == 0 ? 1f : StarInner;
                // The star is a little lower than the square's middle, so it looks centred.
                points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius + 0.1f);
            }
            return 10;
        }
        return 0;
    }

    /// <summary>Signed distance from <paramref name="p"/> to the shape's edge: negative inside.</summary>
    public static float Distance(SpriteShape shape, Vector2 p)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
                return p.Length() - 1f;
            case SpriteShape.Ring:
                return MathF.Abs(p.Length() - (1f + RingInner) * 0.5f) - (1f - RingInner) * 0.5f;
            case SpriteShape.RoundedRectangle:
                var q = Vector2.Abs(p) - new Vector2(1f - Roundness);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Roundness;
            case SpriteShape.Triangle:
            case SpriteShape.Star:
                Span<Vector2> corners = stackalloc Vector2[10];
                return PolygonDistance(corners[..Polygon(shape, corners)], p);
            default:
                return MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - 1f;
        }
    }

    /// <summary>How much of a pixel of <paramref name="pixelSize"/> (in the same units) at <paramref name="p"/> the shape covers, 0 to 1.</summary>
    public static float Coverage(SpriteShape shape, Vector2 p, float pixelSize) =>
        Math.Clamp(0.5f - Distance(shape, p) / pixelSize, 0f, 1f);

    static float PolygonDistance(ReadOnlySpan<Vector2> corners, Vector2 p)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            var edge = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, edge) / edge.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (p - (a + edge * t)).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * edge.X)
                inside = !inside;
        }
        return inside ? -best : best;
    }
}
