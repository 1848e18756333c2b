/*
 * Checks how FillGeometry cuts a partly filled rectangle: strips for horizontal and vertical
 * fills, angles and a triangle fan for radial ones. Y grows downwards, so Top is at y 0. The fan
 * tests hand RadialFan a buffer of MaxFanPoints and read only as many points as it returns.
 * FanArea turns those points into an area, and AssertNear compares single points with a small
 * tolerance.
 */
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Tests.Interface;

public class FillGeometryTests
{
    static readonly ScreenRect Square = new(0f, 0f, 100f, 100f);

    /// <summary>
    /// The amount is held between 0 and 1: 1.5 fills the full 100 and -1 leaves a width of 0 at the
    /// left edge. From the right, a quarter of 100 is 25 wide and starts at 100 - 25 = 75.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, 0f, 25f)]
    [InlineData(FillOrigin.Right, 0.25f, 75f, 25f)]
    [InlineData(FillOrigin.Left, 1.5f, 0f, 100f)]
    [InlineData(FillOrigin.Left, -1f, 0f, 0f)]
    public void A_horizontal_fill_is_a_strip_from_its_side(FillOrigin origin, float amount, float x, float width)
    {
        var part = FillGeometry.Horizontal(new ScreenRect(0f, 10f, 100f, 20f), amount, origin);

        Assert.Equal(new ScreenRect(x, 10f, width, 20f), part);
    }

    /// <summary>
    /// From the bottom, 0.3 of 100 is 30 high and starts at y 100 - 30 = 70. From the top it starts
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Bottom, 0.3f, 70f, 30f)]
    [InlineData(FillOrigin.Top, 0.3f, 0f, 30f)]
    public void A_vertical_fill_is_a_strip_from_its_side(FillOrigin origin, float amount, float y, float height)
    {
        var part = FillGeometry.Vertical(Square, amount, origin);

        Assert.Equal(y, part.Y, 3);
        Assert.Equal(height, part.Height, 3);
        Assert.Equal(100f, part.Width);
    }

    /// <summary>
    /// Angles are degrees growing clockwise on screen: Right 0, Bottom 90, Left 180, Top 270. The
    /// start is never above the end in these cases, so a clockwise fill begins at its origin's
    /// angle and a counter-clockwise one ends there. A full turn back from Right therefore runs
    /// from -360 to 0.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 360f)]
    [InlineData(FillOrigin.Top, false, 0.25f, 180f, 270f)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, 90f, 270f)]
    [InlineData(FillOrigin.Right, false, 1f, -360f, 0f)]
    [InlineData(FillOrigin.Left, true, 0f, 180f, 180f)]
    public void A_radial_fill_turns_from_the_middle_of_its_origin_side(FillOrigin origin, bool clockwise, float amount, float start, float end)
    {
        FillGeometry.RadialAngles(origin, clockwise, amount, out var from, out var to);

        Assert.Equal(start, from, 3);
        Assert.Equal(end, to, 3);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 0.125f)]
    [InlineData(FillOrigin.Top, true, 0.25f)]
    [InlineData(FillOrigin.Top, false, 0.5f)]
    [InlineData(FillOrigin.Bottom, true, 0.75f)]
    [InlineData(FillOrigin.Left, false, 0.375f)]
    [InlineData(FillOrigin.Right, true, 1f)]
    public void A_radial_wedge_over_a_square_covers_its_share_at_every_eighth(FillOrigin origin, bool clockwise, float amount)
    {
        var points = new Vector2[FillGeometry.MaxFanPoints];

        var count = FillGeometry.RadialFan(Square, origin, clockwise, amount, points);

        // Area follows the angle exactly only at eighths of a turn: centre, middle of a side and
        // corner form a triangle of 50 * 50 / 2 = 1250, an eighth of the square. In between, equal
        // angles cut unequal areas, so other amounts would fail here.
        Assert.Equal(amount * 100f * 100f, FanArea(points.AsSpan(0, count)), 1);
        Assert.All(points[..count], p =>
        {
            Assert.InRange(p.X, -0.01f, 100.01f);
            Assert.InRange(p.Y, -0.01f, 100.01f);
        });
    }

    [Fact]
    public void A_quarter_clockwise_from_the_top_runs_to_the_top_right_corner_then_down_to_the_right_side()
    {
        var points = new Vector2[FillGeometry.MaxFanPoints];

        var count = FillGeometry.RadialFan(Square, FillOrigin.Top, clockwise: true, 0.25f, points);

        // The corner needs its own point. A straight edge from (50, 0) to (100, 50) would cut it
        // off and leave 1250 of the quarter's 2500.
        Assert.Equal(4, count);
        AssertNear(new Vector2(50f, 50f), points[0]);
        AssertNear(new Vector2(50f, 0f), points[1]);
        AssertNear(new Vector2(100f, 0f), points[2]);
        AssertNear(new Vector2(100f, 50f), points[3]);
    }

    [Fact]
    public void An_empty_fill_makes_no_wedge() =>
        Assert.Equal(0, FillGeometry.RadialFan(Square, FillOrigin.Top, true, 0f, new Vector2[FillGeometry.MaxFanPoints]));

    /// <summary>
    /// Adds up the triangles that share the first point, each half the cross product of two edges.
    /// Fewer than three points give 0. The absolute value makes the winding irrelevant, and
    /// overlapping triangles add up instead of cancelling.
    /// </summary>
    static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
