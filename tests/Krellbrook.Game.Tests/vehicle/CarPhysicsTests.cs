/*
 * Drives the complete test car on ground, slopes and into walls and checks speed, braking, wheel
 * direction and damage. OnFlatGround lays the ground and lets the car settle; the tests then set
 * the axis or the brake key and advance the rig by seconds or single frames. Cases run at 60 and
 * 30 fps, so a result that depends on the frame rate fails one of them. Loops that wait for an
 * event carry a time limit, so a missing event ends in a failed assertion and not in an endless
 * run.
 */
using System.Numerics;
using Krellbrook.Engine.Input;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>The game's car on real ground, driven through the input axes and the brake key as a player drives it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CarPhysicsTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<float> FrameRates => new() { 60f, 30f };

    /// <summary>
    /// The car faces +Z, so starting at -250 leaves a long run ahead. The second of waiting lets it
    /// drop onto its wheels before any input.
    /// </summary>
    GameCar OnFlatGround(float maxSpeed = 10f, float z = -250f)
    {
        _rig.Ground();
        var car = new GameCar(_rig, new Vector3(0.3f, 0.6f, z), maxSpeed: maxSpeed);
        _rig.Seconds(1f);
        return car;
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Full_throttle_reaches_the_top_speed_by_the_car_s_own_fade_and_holds_it(float fps)
    {
        var car = OnFlatGround();
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Seconds(12f, fps);

        // The extremes are taken over every frame of 5 s, 300 at 60 fps, so a single frame above
        // 10 or below 9.5 fails. The start values give way to the first sample, and a car that
        // never moves leaves fastest at 0.
        var slowest = float.MaxValue;
        var fastest = 0f;
        for (var frame = 0; frame < (int)(5f * fps); frame++)
        {
            _rig.Frames(1, fps);
            slowest = Math.Min(slowest, car.ForwardSpeed);
            fastest = Math.Max(fastest, car.ForwardSpeed);
        }
        Assert.InRange(slowest, 9.5f, 10f);
        Assert.InRange(fastest, 9.5f, 10f);
        // HitForce is measured from the car's movement, so it has to agree with the body's
        // velocity.
        Assert.InRange(JeeepBehavior.HitForce, 9.5f, 10f);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_brake_key_stops_the_car_and_one_and_a_half_seconds_into_the_rest_the_body_is_frozen(float fps)
    {
        var car = OnFlatGround();
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Seconds(8f, fps);
        Assert.True(car.ForwardSpeed > 9f);

        _rig.Axis(AxisNames.Vertical, 0f);
        _rig.BrakeKey(true);
        var start = car.Position;
        var seconds = 0f;
        // The drive sets braking once the car has come to rest, which marks the start of the wait
        // for the freeze.
        while (!car.Drive.braking && seconds < 5f)
        {
            _rig.Frames(1, fps);
            seconds += 1f / fps;
        }
        Assert.True(car.Drive.braking, "the car never came to rest under the brake key");
        Assert.True(Vector3.Distance(start, car.Position) < 10f, $"stopped after {Vector3.Distance(start, car.Position)} m");
        var restStart = _rig.Host.Time.Now;
        while (!car.Body.IsKinematic && _rig.Host.Time.Now - restStart < 3.0)
            _rig.Frames(1, fps);

        Assert.True(car.Body.IsKinematic);
        // The freeze can only show at a frame's end, so it may come up to one frame late: at 30
        // fps at most 1.5 + 0.033 s.
        Assert.InRange(_rig.Host.Time.Now - restStart, 1.5 - 1e-4, 1.5 + 1.0 / fps);
        var frozenAt = car.Position;
        _rig.Seconds(3f, fps);
        Assert.True(car.Body.IsKinematic);
        Assert.True(Vector3.Distance(frozenAt, car.Position) < 1e-4f);
        Assert.Empty(_rig.T.Errors());
    }

    /// <summary>
    /// Headings 0 and 180 point the car in opposite directions on the slope, so the hold is tested
    /// both ways.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 180f)]
    [InlineData(30f, 180f)]
    public void Under_the_brake_key_the_car_stays_at_rest_on_a_15_degree_slope(float fps, float heading)
    {
        _rig.Slope(15f);
        var car = new GameCar(_rig, new Vector3(0.3f, 0.75f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        // The brake is held from the first frame, so the car gets no chance to roll before it
        // settles.
        _rig.BrakeKey(true);
        _rig.Seconds(1f, fps);
        var settled = car.Position;

        _rig.Seconds(5f, fps);
        Assert.True(Vector3.Distance(settled, car.Position) < 0.02f, $"crept {Vector3.Distance(settled, car.Position)} m");
        Assert.True(car.Body.IsKinematic);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(30f, 1f)]
    [InlineData(60f, -1f)]
    [InlineData(30f, -1f)]
    public void The_wheels_rpm_has_the_sign_of_the_direction_the_car_rolls(float fps, float throttle)
    {
        // Reversing moves the car towards -Z, so it starts at the opposite end to have the same
        // room.
        var car = OnFlatGround(z: throttle > 0f ? -250f : 250f);
        _rig.Axis(AxisNames.Vertical, throttle);
        _rig.Seconds(4f, fps);

        Assert.Equal(MathF.Sign(throttle), MathF.Sign(car.ForwardSpeed));
        // A clear speed is required so that the signs compared here are not those of jitter around
        // 0.
        Assert.True(MathF.Abs(car.ForwardSpeed) > 3f);
        Assert.All(car.Wheels, w => Assert.Equal(MathF.Sign(throttle), MathF.Sign(w.Rpm)));
        // Throttle the way the wheels roll never brakes.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
    }

    /// <summary>
    /// The top speed chooses the band: the car covers about 27 m to the wall and arrives just below
    /// that limit, so 5.5 lands between 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(60f, 3f, "Untagged", 1)]
    [InlineData(60f, 5.5f, "Untagged", 2)]
    [InlineData(30f, 5.5f, "Untagged", 2)]
    [InlineData(30f, 3.5f, "Untagged", 1)]
    [InlineData(60f, 8f, "Untagged", 3)]
    [InlineData(60f, 5f, "Hit", 2)]
    public void Driving_into_a_box_at_speed_raises_the_damage_flag_of_the_speed_band(float fps, float topSpeed, string tag, int band)
    {
        var car = OnFlatGround(maxSpeed: topSpeed);
        _rig.Box("wall", new Vector3(0f, 1.5f, -220f), new Vector3(8f, 3f, 1f), tag);
        _rig.Axis(AxisNames.Vertical, 1f);
        var seconds = 0f;
        while (!(JeeepBehavior.Damage1 || JeeepBehavior.Damage2 || JeeepBehavior.Damage3) && seconds < 40f)
        {
            _rig.Frames(1, fps);
            seconds += 1f / fps;
        }

        Assert.Equal((band == 1, band == 2, band == 3), (JeeepBehavior.Damage1, JeeepBehavior.Damage2, JeeepBehavior.Damage3));
        Assert.Equal(tag == "Hit", JeeepBehavior.hit);
        Assert.Equal(tag == "Hit", JeeepBehavior.levelfail);
        // The wall's near face is at -220.5 and the chassis reaches 2 m ahead of the car's
        // position, so a stopped car stands near -222.5. A value beyond -221 would mean it went
        // through.
        Assert.True(car.Position.Z < -221f);
    }
}
