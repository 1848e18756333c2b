using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// What the level's camera shows, with the real camera following the car: the road ahead with the horizon
/// in the picture, and every obstacle and mine of the route coming into the picture, in the default view
/// clear of the car (the tallest of them), 2 s at the fastest car's top speed before the car reaches it.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class CameraViewTests
{
    const int FastestCar = 8;
    const float TopSpeed = 18f;
    const float LeadSeconds = 2f;
    const float FrameSeconds = 1f / 50f;
    const float Aspect = 16f / 9f;

    /// <summary>Mode, level and view (0 the default, then the ones the camera button steps through): levels 8, 13 and 25 of every mode in the default view, and a level in each other view.</summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        for (var mode = 1; mode <= 6; mode++)
            foreach (var level in new[] { 8, 13, 25 })
                data.Add(mode, level, 0);
        data.Add(2, 19, 1);
        data.Add(5, 14, 2);
        data.Add(1, 25, 3);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_obstacle_and_mine_comes_into_the_picture_two_seconds_before_the_car_reaches_it(int mode, int level, int view)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.Car, FastestCar);
        var pilot = Autopilot.Enter(t.Host, mode, level);
        Assert.NotNull(pilot.WaitForDrivingPanel());
        var camera = SmoothOrbitCam.instance!;
        for (var i = 0; i < view; i++)
            camera.SwitchCam();
        var play = t.Host.FindFirst<GamePlay>()!;
        var car = play.car!;
        var body = car.GetComponent<PhysicsBody>()!;
        var route = t.Host.FindFirst<LevelRoute>()!;
        var lift = car.Transform.Position.Y - route.PointAlong(0f).Y;

        var hazards = new List<(string What, Vector3 At)>();
        foreach (var obj in t.Host.FindAllWithTag("Hit"))
            hazards.Add(($"obstacle '{obj.Name}'", obj.Transform.Position + new Vector3(0f, 0.7f, 0f)));
        var mines = new List<MineExplosion>();
        t.Host.FindAll(mines);
        foreach (var mine in mines)
            hazards.Add(("mine", mine.Transform.Position));
        Assert.NotEmpty(hazards);

        foreach (var (what, at) in hazards)
        {
            var (along, _) = route.Locate(at);
            // The car stands on the ground at points 2 s to 3 s short of the hazard, as it would while
            // driving there (tilted by slopes and ramps); the hazard must be seen clear from one of them.
            var sightings = new List<string>();
            var seenClear = false;
            for (var lead = LeadSeconds; lead <= LeadSeconds + 1f && !seenClear; lead += 0.25f)
            {
                var from = Math.Max(0f, along - TopSpeed * lead);
                Place(car, body, route, from, lift);
                for (var frame = 0; frame < 2f / FrameSeconds; frame++)
                    t.Host.RunFrame(FrameSeconds);
                var eye = camera.CamerasType[camera.CameraNubmer].GetComponent<ViewCamera>()!;
                Assert.True(eye.IsActiveAndEnabled, "the chosen view is not switched on");
                var seen = Project(eye, at);
                var inPicture = seen is { } s && MathF.Abs(s.X) < 0.95f && MathF.Abs(s.Y) < 0.95f;
                // The other views trade some of the view ahead for being near or low; the default one keeps it clear of the car.
                seenClear = inPicture && (view != 0 || !BehindCar(eye, car, seen!.Value));
                sightings.Add($"{along - from:0} m: {(seen is null ? "behind the eye" : seen.Value.ToString("0.00", null))}");
                if (from <= 0f)
                    break;
            }
            Assert.True(seenClear, $"{what} at {at} of mode{mode} level {level} is never seen clear from 2 s to 3 s ahead: {string.Join("; ", sightings)}");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(3, 25)]
    public void The_default_view_shows_the_horizon_above_the_car_and_the_road_ahead_of_it(int mode, int level)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        var pilot = Autopilot.Enter(t.Host, mode, level);
        Assert.NotNull(pilot.WaitForDrivingPanel());
        t.Frames(100, FrameSeconds);
        var camera = SmoothOrbitCam.instance!;
        var eye = camera.CamerasType[0].GetComponent<ViewCamera>()!;
        var car = t.Host.FindFirst<GamePlay>()!.car!;
        var forward = car.Transform.Forward with { Y = 0f };

        // A point on the horizon far ahead, the car, and the road 25 m ahead of it.
        var horizon = Project(eye, eye.Transform.Position + Vector3.Normalize(forward) * 5000f);
        var onCar = Project(eye, car.Transform.Position);
        var road = Project(eye, car.Transform.Position + Vector3.Normalize(forward) * 25f);

        Assert.True(horizon is { Y: > 0.1f and < 0.9f }, $"the horizon is at {horizon}, not in the upper part of the picture");
        Assert.True(onCar is { Y: < -0.1f and > -0.9f }, $"the car is at {onCar}, not in the lower part of the picture");
        Assert.True(road is { } r && r.Y > onCar!.Value.Y && r.Y < horizon!.Value.Y, $"the road ahead is at {road}, not between the car and the horizon");
    }

    /// <summary>Puts the car, at rest, on the route's line at <paramref name="along"/>, facing along it; it then settles on its wheels.</summary>
    static void Place(SceneObject car, PhysicsBody body, LevelRoute route, float along, float lift)
    {
        body.Stop();
        var p = route.PointAlong(along);
        var ahead = route.PointAlong(along + 2f) - p;
        var yaw = MathF.Atan2(ahead.X, ahead.Z);
        car.Transform.SetPose(p + new Vector3(0f, lift, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>Where <paramref name="world"/> falls in the picture, -1 to 1 across and up, or null behind the eye.</summary>
    static Vector2? Project(ViewCamera eye, Vector3 world)
    {
        var t = eye.Transform;
        var d = world - t.Position;
        var z = Vector3.Dot(d, t.Forward);
        if (z <= eye.Near)
            return null;
        var tan = MathF.Tan(eye.FieldOfView * MathF.PI / 360f);
        return new Vector2(Vector3.Dot(d, t.Right) / (z * tan * Aspect), Vector3.Dot(d, t.Up) / (z * tan));
    }

    /// <summary>Whether a picture point lies within the rectangle the car's drawn parts cover in the picture.</summary>
    static bool BehindCar(ViewCamera eye, SceneObject car, Vector2 seen)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var mesh in car.GetComponentsInChildren<MeshVisual>())
        {
            var half = mesh.Size / 2f;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                if (Project(eye, mesh.Transform.TransformPoint(local)) is { } p)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }
        return seen.X > min.X && seen.X < max.X && seen.Y > min.Y && seen.Y < max.Y;
    }
}
