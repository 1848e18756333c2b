/*
 * Enters each mode's scene with a stored car, lets 300 frames pass without any input, and then
 * checks the car's place, wheels and tilt.
 */
using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>A level of each mode with one of the cars, run headless for a few seconds: no errors, and the car sits on its wheels at the start.</summary>
[Collection(ContentCollection.Name)]
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Mode, level and car index; the mode also gives the scene its name.
    /// </summary>
    public static TheoryData<int, int, int> Runs => new()
    {
        { 1, 1, 0 },
        { 2, 8, 3 },
        { 3, 13, 5 },
        { 4, 18, 2 },
        { 5, 22, 8 },
        { 6, 25, 7 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_level_with_its_car_runs_without_errors_and_the_car_settles_on_its_wheels(int mode, int level, int car)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt("car", car);
        // These are static and outlive a single run, so both are set anew before the scene is
        // entered.
        GameManager.Level_Number = level;
        GameManager.modename = $"mode{mode}";
        t.Enter($"mode{mode}");
        t.Frames(300);

        Assert.Empty(t.Errors());
        var player = t.Host.FindWithTag("Player");
        Assert.NotNull(player);
        var start = t.Host.FindWithTag("startpos")!.Transform.Position;
        var position = player.Transform.Position;
        // Only the distance over the ground counts, since the car's height may change as it
        // settles.
        Assert.True(Vector2.Distance(new(position.X, position.Z), new(start.X, start.Z)) < 1.5f, $"the car drifted to {position} from {start}");
        var wheels = Geometry.All<RayWheel>(player).ToList();
        Assert.All(wheels, w => Assert.True(w.IsGrounded, $"{w.Object.Name} is off the ground"));
        // A dot product of 0.95 allows a tilt of about 18 degrees.
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.95f, "the car stands upright");
    }
}
