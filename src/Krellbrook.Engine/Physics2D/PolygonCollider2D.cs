using System.Numerics;

namespace Krellbrook.Engine.Physics2D;

/// <summary>A convex 2-D collider of 3 to 8 points, in either winding (a wheel's sector, say).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> Points = [];

    internal override IReadOnlyList<Vector2>? Outline()
    {
        var points = new Vector2[Points.Count];
        for (var i = 0; i < points.Length; i++)
            points[i] = Points[i] + Offset;
        return points;
    }
}
