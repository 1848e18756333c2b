/*
 * Checks CicleRotate, a platform that takes the player as a child when it starts, turns at 10
 * degrees a second after the car touches it, and lets the player go at TurningAngle. Platform
 * builds one and runs its first frame, CarEnters reports the contact, and the tests then step time
 * and read the angle through Turned. The player's parent is the sign of release: it is the
 * platform's transform during the ride and null afterwards.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>The turning platform: what the car's contact starts, where each flag's stop test ends the turn, and the rider.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RotatingPlatformTests : IDisposable
{
    readonly VehicleRig _rig = new();
    readonly SceneObject _player;
    readonly ColliderBox _carBody;

    /// <summary>
    /// The car is two objects: the root tagged Player is what rides the platform, and its child
    /// tagged car holds the collider whose contact starts the turn.
    /// </summary>
    public RotatingPlatformTests()
    {
        _player = _rig.Create("car");
        _player.Tag = "Player";
        var body = _rig.Create("Body", _player.Transform);
        body.Tag = "car";
        _carBody = body.AddComponent<ColliderBox>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A platform lying at (-90, 0, <paramref name="startAngle"/>), where its Euler y angle reads the start angle.</summary>
    CicleRotate Platform(bool left, bool right, float turningAngle, float startAngle = 0f)
    {
        var obj = _rig.Create("platform");
        obj.Transform.Rotation = Rotation.FromEuler(-90f, 0f, startAngle);
        obj.AddComponent(new ColliderBox { IsTrigger = true });
        var platform = obj.AddComponent(new CicleRotate { left = left, right = right, TurningAngle = turningAngle });
        // The first frame lets the platform start, which is when it becomes the player's parent.
        // Tests can therefore send the contact right after this returns.
        _rig.Frames(1);
        return platform;
    }

    /// <summary>
    /// Calls the listener directly, so no test has to move the car into the trigger or depend on
    /// physics steps.
    /// </summary>
    void CarEnters(CicleRotate platform) => ((IContactListener)platform).OnTriggerBegin(_carBody);

    float Turned(CicleRotate platform) => platform.Transform.EulerAngles.Y;

    [Fact]
    public void The_player_rides_the_platform_from_its_start_and_only_the_car_starts_the_turn_once()
    {
        var platform = Platform(left: true, right: false, turningAngle: 30f);
        Assert.Same(platform.Transform, _player.Transform.Parent);

        var other = _rig.Create("crate").AddComponent<ColliderBox>();
        ((IContactListener)platform).OnTriggerBegin(other);
        Assert.False(platform.trigerenter);

        CarEnters(platform);
        Assert.True(platform.trigerenter);
        // The platform switches its own trigger off on the first car contact, which keeps physics
        // from reporting a second one.
        Assert.False(platform.GetComponent<ColliderBox>()!.Enabled);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void Turning_left_at_10_degrees_a_second_releases_the_player_in_the_frame_the_angle_is_reached(float fps)
    {
        var platform = Platform(left: true, right: false, turningAngle: 30f);
        CarEnters(platform);
        var frames = 0;
        // The limit of ten seconds' worth of frames ends the loop even if the player is not
        // released, and the frame count below then fails.
        while (_player.Transform.Parent is not null && frames < 10 * (int)fps)
        {
            _rig.Frames(1, fps);
            frames++;
        }

        // 30 degrees at 10 a second take 3 seconds: 180 frames at 60 a second or 90 at 30, give or
        // take one for rounding.
        Assert.Equal(3f * fps, frames, 1f);
        Assert.Equal(30f, Turned(platform), 3);
        Assert.False(platform.trigerenter);
        _rig.Seconds(2f, fps);
        Assert.Equal(30f, Turned(platform), 3);
    }

    [Fact]
    public void Turning_right_stops_once_the_angle_falls_to_the_goal()
    {
        var platform = Platform(left: false, right: true, turningAngle: 45f, startAngle: 90f);
        CarEnters(platform);
        // From 90 down to 45 takes 4.5 seconds, so the player must still ride at 4.4 and be free
        // at 4.6.
        _rig.Seconds(4.4f);
        Assert.NotNull(_player.Transform.Parent);
        _rig.Seconds(0.2f);

        Assert.Null(_player.Transform.Parent);
        Assert.Equal(45f, Turned(platform), 3);
    }

    [Fact]
    public void With_both_flags_one_stop_test_always_holds_so_it_turns_one_frame_and_lets_go()
    {
        var platform = Platform(left: true, right: true, turningAngle: 30f);
        CarEnters(platform);
        _rig.Frames(1);

        Assert.Null(_player.Transform.Parent);
        // At 0 degrees the angle is already below the goal of 30, which satisfies the stop test
        // for turning right. One step of 10/60 degree is made before the turn ends.
        Assert.Equal(10f / 60f, Turned(platform), 3);
        _rig.Seconds(1f);
        Assert.Equal(10f / 60f, Turned(platform), 3);
    }

    [Fact]
    public void With_neither_flag_the_contact_arms_it_but_it_never_turns_or_lets_go()
    {
        var platform = Platform(left: false, right: false, turningAngle: 30f);
        CarEnters(platform);
        _rig.Seconds(5f);

        Assert.True(platform.trigerenter);
        Assert.Equal(0f, Turned(platform), 3);
        Assert.NotNull(_player.Transform.Parent);
    }

    [Fact]
    public void Turning_left_to_360_or_more_reaches_the_goal_but_never_lets_go()
    {
        var platform = Platform(left: true, right: false, turningAngle: 360f, startAngle: 350f);
        CarEnters(platform);
        _rig.Seconds(3f);

        Assert.True(platform.trigerenter);
        // The goal lies 10 degrees on and is reached after one second; the other two do not carry
        // the platform past it. Whole rotations are compared, since 360 degrees and 0 are the same
        // orientation.
        Assert.True(Rotation.Angle(Rotation.FromEuler(-90f, 0f, 360f), platform.Transform.Rotation) < 1e-3f);
        Assert.NotNull(_player.Transform.Parent);
    }

    [Fact]
    public void The_platform_stands_still_while_the_time_scale_is_0()
    {
        var platform = Platform(left: true, right: false, turningAngle: 30f);
        CarEnters(platform);
        _rig.Host.Time.TimeScale = 0f;
        // The rig still runs 120 frames here; only the scaled time within them is zero.
        _rig.Seconds(2f);

        Assert.Equal(0f, Turned(platform), 3);
        Assert.NotNull(_player.Transform.Parent);
    }
}
