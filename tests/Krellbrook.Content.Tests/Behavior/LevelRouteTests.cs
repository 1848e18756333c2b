/*
 * Checks LevelRoute in both directions: Locate turns a world point into distance along and offset
 * aside, and PointAlong turns a distance back into a world point. Cases are written in the level's
 * own space and converted by World, so mixing up the two spaces shows as a failure.
 */
using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Game.Content;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>Finding one's place on a level's route, as an autopilot does, on a route that bends and a level that is turned.</summary>
[Collection(ContentCollection.Name)]
public sealed class LevelRouteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every case, so each gets its own host and route.
    /// </summary>
    readonly HeadlessHost _t = HeadlessHost.Builder().WithContent(load: false).Build();
    readonly LevelRoute _route;

    public LevelRouteTests()
    {
        // An L: 10 m along +z, then 10 m along +x, in a level turned 90° to the right and moved.
        var level = _t.Host.CreateObject("level");
        level.Transform.SetPose(new Vector3(100f, 5f, 50f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        _route = level.AddComponent<LevelRoute>();
        _route.Waypoints = [new(0f, 0f, 0f), new(0f, 2f, 10f), new(10f, 2f, 10f)];
    }

    public void Dispose() => _t.Dispose();

    Vector3 World(float x, float y, float z) => _route.Transform.TransformPoint(new Vector3(x, y, z));

    /// <summary>
    /// Aside is positive to the right of travel, and height is ignored. For (5, 2, 12) the second
    /// leg is nearest: 10 + 5 = 15 along, and 2 m to the left gives -2.
    /// </summary>
    public static TheoryData<Vector3, float, float> Places => new()
    {
        { new(0f, 0f, 0f), 0f, 0f },
        { new(1f, 0f, 4f), 4f, 1f },
        { new(-2f, 3f, 6f), 6f, -2f },
        { new(5f, 2f, 12f), 15f, -2f },
        { new(8f, 0f, 9f), 18f, 1f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_point_is_located_by_its_distance_along_the_line_and_its_side(Vector3 local, float along, float aside)
    {
        var (a, s) = _route.Locate(World(local.X, local.Y, local.Z));
        Assert.Equal(along, a, 0.01f);
        Assert.Equal(aside, s, 0.01f);
    }

    /// <summary>
    /// Distances before the start or past the end give the end points; 5 m is halfway up the first
    /// leg, so its height is 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 0f)]
    [InlineData(5f, 0f, 1f, 5f)]
    [InlineData(15f, 5f, 2f, 10f)]
    [InlineData(40f, 10f, 2f, 10f)]
    public void The_point_along_the_line_is_in_world_space_and_stays_on_the_line(float along, float x, float y, float z)
    {
        var point = _route.PointAlong(along);
        var expected = World(x, y, z);
        Assert.True(Vector3.Distance(expected, point) < 0.01f, $"{point} is not {expected}");
    }

    [Fact]
    public void The_length_runs_across_the_ground()
    {
        // Measured with the 2 m climb, the length would be about 20.2.
        Assert.Equal(20f, _route.Length, 0.001f);
    }
}
