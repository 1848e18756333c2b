using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// A car driven hard off the route, at full throttle with the fastest car, runs into the course's edge
/// and stays on the ground inside it: it neither leaves the course nor falls off the world.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class CourseEdgeTests
{
    const int FastestCar = 8;
    const float FrameSeconds = 1f / 50f;

    /// <summary>
    /// Mode, level, throttle, and steering held for a while before the car runs straight: off to either
    /// side, backwards out of the start, and far along the route before turning off it.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Runs() => new()
    {
        { 1, 1, 1f, 1f, 1.5f },
        { 1, 1, 1f, -1f, 1.5f },
        { 1, 1, -1f, 0f, 0f },
        { 2, 1, 1f, 0.6f, 2f },
        { 5, 2, 1f, -1f, 1.5f },
        { 6, 1, -1f, 0.4f, 1f },
        { 4, 1, 1f, 1f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_car_driven_off_the_route_is_held_inside_the_course_by_its_edge(int mode, int level, float throttle, float steer, float steerSeconds)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.Car, FastestCar);
        var pilot = Autopilot.Enter(t.Host, mode, level);
        Assert.NotNull(pilot.WaitForDrivingPanel());
        var play = t.Host.FindFirst<GamePlay>()!;
        var car = play.car!;
        var ground = t.Host.FindFirst<ColliderHeightField>()!;
        var (min, max) = GroundRect(ground);
        var input = t.Host.GetSystem<InputService>()!.State;
        input.SetAxis(InputSource.Test, AxisNames.Vertical, throttle);
        input.SetAxis(InputSource.Test, AxisNames.Horizontal, steer);

        var lowest = float.PositiveInfinity;
        // 40 s at the top speed is far more than the way from the route to any edge.
        for (var frame = 0; frame < 40 / FrameSeconds; frame++)
        {
            if (frame * FrameSeconds >= steerSeconds)
                input.SetAxis(InputSource.Test, AxisNames.Horizontal, 0f);
            t.Host.RunFrame(FrameSeconds);
            var p = car.Transform.Position;
            Assert.True(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, $"the car left the course at {p} after {frame * FrameSeconds:0.0} s");
            lowest = Math.Min(lowest, p.Y - Geometry.GroundAt(ground, p.X, p.Z));
        }
        input.Release(InputSource.Test);
        Assert.True(lowest > -1f, $"the car sank {-lowest:0.00} m into the ground");
    }

    static (Vector2 Min, Vector2 Max) GroundRect(ColliderHeightField ground)
    {
        var field = ground.Field!;
        var a = ground.Transform.TransformPoint(Vector3.Zero);
        var b = ground.Transform.TransformPoint(new Vector3((field.Columns - 1) * field.CellSize, 0f, (field.Rows - 1) * field.CellSize));
        return (new Vector2(Math.Min(a.X, b.X), Math.Min(a.Z, b.Z)), new Vector2(Math.Max(a.X, b.X), Math.Max(a.Z, b.Z)));
    }
}
