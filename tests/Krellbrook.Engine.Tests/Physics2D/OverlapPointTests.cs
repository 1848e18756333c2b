/*
 * Compares OverlapPoint with answers worked out by hand for a turned polygon and a scaled circle.
 * The wedge joins the world first, is then hidden and turned with no further frame, so its answer
 * must come from the transform and not from a stepped body. The circle test adds no 2-D system at
 * all.
 */
using System.Numerics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics2D;

/// <summary>A collider's point test follows its object's pose, in the 2-D world or out of it.</summary>
public sealed class OverlapPointTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The wedge reaches atan(0.77 / 1.85) ≈ 22.6° to either side of its middle, so a point
    /// straight up stays inside after a turn of 20° and falls outside after 30°. At 225° the middle
    /// points to 90 + 225 = 315°, and 1.5 along it is (1.06, -1.06).
    /// </summary>
    public static TheoryData<float, float, float, bool> WedgePoints => new()
    {
        // turn of the wheel about z (degrees), point x, point y, inside
        { 0f, 0f, 1.5f, true },
        { 0f, 1.5f, 0f, false },
        { 90f, -1.5f, 0f, true },
        { 90f, 0f, 1.5f, false },
        { 225f, 1.06f, -1.06f, true },
        { 20f, 0f, 1.5f, true },
        { 30f, 0f, 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(WedgePoints))]
    public void A_turned_wedge_holds_the_points_of_its_turned_shape_while_its_object_is_hidden(float turn, float x, float y, bool inside)
    {
        Physics2DSystem.AddTo(_t.Host);
        var wheel = _t.Create("Wheel");
        wheel.AddComponent<Body2D>();
        var sector = _t.Create("Sector", wheel.Transform);
        // A 45° wedge round +y, wound clockwise.
        var wedge = sector.AddComponent<PolygonCollider2D>();
        wedge.IsTrigger = true;
        wedge.Points = [Vector2.Zero, new(-0.77f, 1.85f), new(0f, 2f), new(0.77f, 1.85f)];
        _t.Frames(2, GameTime.FixedDeltaTime);
        Assert.True(wedge.InWorld);

        wheel.SetActive(false);
        wheel.Transform.EulerAngles = new Vector3(0f, 0f, turn);

        Assert.False(wedge.InWorld);
        Assert.Equal(inside, wedge.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(1f, 0.45f, true)]
    [InlineData(1f, 0.55f, false)]
    [InlineData(2f, 0.95f, true)]
    public void A_circle_holds_the_points_within_its_scaled_radius_round_its_offset(float scale, float distance, bool inside)
    {
        var ball = _t.Create("Ball");
        ball.Transform.Position = new Vector3(3f, 1f, 7f);
        ball.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var circle = ball.AddComponent<CircleCollider2D>();
        circle.Offset = new Vector2(0f, 1f);

        // The offset scales with the object, so at scale 2 the origin is (3, 3). The radius is
        // left at its default, which the rows place between 0.45 and 0.55 at scale 1.
        Assert.Equal(new Vector2(3f, 1f + scale), circle.Origin);
        Assert.Equal(inside, circle.OverlapPoint(circle.Origin + new Vector2(distance, 0f)));
    }
}
