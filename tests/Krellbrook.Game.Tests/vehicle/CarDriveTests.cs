/*
 * Tests motor torque, braking, steering, sound, lamps and published values of a car's drive
 * component. A test builds a car with Hanging, sets axes, keys or static fields, steps frames
 * through the rig and reads the wheels, body and sound sources. The drive takes part of its input
 * from statics, such as GamePlay.X4by4 for power mode and JeeepBehavior.HitForce for the speed of
 * the rest test. Several results appear a frame after their cause, so the number of frames stepped
 * is part of what is tested.
 */
using System.Numerics;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>
/// The drive's rules frame by frame, on a car hanging in the air without gravity: its wheels touch
/// nothing, so the body keeps whatever velocity a test gives it, and the speed the rest test reads is
/// set by the test (there is no flag component to measure it).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CarDriveTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The x offset lets a test place a second car clear of the first.
    /// </summary>
    GameCar Hanging(float maxSpeed = 10f, float enginePower = 1400f, float x = 0f) =>
        new(_rig, new Vector3(x, 50f, 0f), maxSpeed: maxSpeed, enginePower: enginePower, flags: false, gravity: false);

    /// <summary>
    /// The torque is power * throttle * (1 - speed / top speed), and never less than nothing beyond
    /// the top speed: at 5 of 10, 1400 * 1 * 0.5 = 700. Power mode multiplies it by 2.5, so 1400
    /// becomes 3500 at rest and 1750 at half speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1400f)]
    [InlineData(5f, 1f, false, 700f)]
    [InlineData(10f, 1f, false, 0f)]
    [InlineData(14f, 1f, false, 0f)]
    [InlineData(0f, 0.5f, false, 700f)]
    [InlineData(0f, 1f, true, 3500f)]
    [InlineData(5f, 1f, true, 1750f)]
    [InlineData(10f, 1f, true, 0f)]
    [InlineData(5f, -1f, false, -700f)]
    [InlineData(10f, -1f, false, 0f)]
    public void Motor_torque_fades_with_the_speed_to_nothing_at_the_top_speed(float speed, float throttle, bool powerMode, float torque)
    {
        var car = Hanging();
        // Throttle from the first frame on: a coasting frame would leave drag on the body.
        _rig.Axis(AxisNames.Vertical, throttle);
        _rig.Frames(1);
        GamePlay.X4by4 = powerMode;
        // The velocity points the way the throttle pushes, so the reverse rows test fading in
        // reverse and not braking against the motion.
        car.Body.Velocity = new Vector3(0f, 0f, speed * MathF.Sign(throttle));
        _rig.Frames(1);

        // A float as third argument is a tolerance, here half a newton metre; an int there would
        // mean decimal places.
        Assert.All(car.Wheels, w => Assert.Equal(torque, w.MotorTorque, 0.5f));
    }

    [Fact]
    public void The_engine_pitch_is_1_at_idle_and_2_4_at_1400_newton_metres()
    {
        var car = Hanging();
        _rig.Frames(2);
        // The pitch is 1 plus the torque divided by 1000: 1 + 0 when idle, and 1 + 1.4 = 2.4 at
        // full throttle from rest.
        Assert.Equal(1f, car.Engine.Pitch, 4);

        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(1);
        Assert.Equal(2.4f, car.Engine.Pitch, 4);
    }

    /// <summary>
    /// The pitch follows the torque after the power mode factor: 2600 * 2.5 = 6500 gives 1 + 6.5 =
    /// 7.5.
    /// </summary>
    [Theory]
    [InlineData(1400f, false, 2.4f)]
    [InlineData(2600f, false, 3.6f)]
    [InlineData(1400f, true, 4.5f)]
    [InlineData(2600f, true, 7.5f)]
    public void The_engine_note_reaches_the_sound_output_at_the_pitch_of_the_motor_torque(float enginePower, bool powerMode, float pitch)
    {
        var car = Hanging(enginePower: enginePower);
        car.Engine.Clip = VehicleRig.Clip("engine");
        car.Engine.Loop = true;
        var output = (SilentSoundOutput)_rig.Host.GetSystem<SoundSystem>()!.Output;
        _rig.Frames(1);
        car.Engine.Play();
        GamePlay.X4by4 = powerMode;

        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(2);

        // Reads the settings of the playing voice at the output, which shows that the pitch gets
        // past the source's own property.
        Assert.True(output.TryGetVoice(car.Engine.Voice, out _, out var settings), "the engine note does not play");
        Assert.Equal(pitch, settings.Pitch, 3);
        Assert.True(settings.Loop);
    }

    [Fact]
    public void Under_the_brake_key_every_wheel_brakes_and_keeps_its_last_torque_until_the_key_is_let_go()
    {
        var car = Hanging();
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(1);
        car.Body.Velocity = new Vector3(0f, 0f, 5f);
        _rig.Frames(1);
        Assert.All(car.Wheels, w => Assert.Equal(700f, w.MotorTorque, 0.5f));

        // At rest a newly computed torque would be 1400, so the 700 still read under the brake
        // shows that the old value is kept and not computed again.
        car.Body.Velocity = Vector3.Zero;
        _rig.BrakeKey(true);
        _rig.Frames(3);
        Assert.All(car.Wheels, w => Assert.Equal((700f, 3000f), (MathF.Round(w.MotorTorque), w.BrakeTorque)));

        _rig.BrakeKey(false);
        _rig.Frames(1);
        // One frame after the release the brake is off and the torque is computed again, now for a
        // standing car.
        Assert.All(car.Wheels, w => Assert.Equal((1400f, 0f), (MathF.Round(w.MotorTorque), w.BrakeTorque)));
    }

    /// <summary>
    /// The brake acts when throttle and wheel speed have opposite signs and the wheel turns faster
    /// than 20 rpm; exactly 20 does not count. A wheel turning with the throttle is left alone even
    /// at 300 rpm, and without throttle only the brake key brakes.
    /// </summary>
    [Theory]
    [InlineData(1f, -25f, false, 3000f)]
    [InlineData(1f, -20f, false, 0f)]
    [InlineData(0.1f, -20.5f, false, 3000f)]
    [InlineData(-1f, 25f, false, 3000f)]
    [InlineData(-1f, 20f, false, 0f)]
    [InlineData(-1f, 0f, false, 0f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 300f, false, 0f)]
    [InlineData(-1f, -300f, false, 0f)]
    [InlineData(0f, -300f, false, 0f)]
    [InlineData(0f, 300f, false, 0f)]
    [InlineData(0f, 0f, true, 3000f)]
    [InlineData(1f, 300f, true, 3000f)]
    public void Throttle_against_a_wheel_rolling_back_faster_than_20_rpm_brakes_it_and_the_brake_key_brakes_always(
        float throttle, float rpm, bool brakeKey, float brake)
    {
        Assert.Equal(brake, OffroadCarController.BrakeTorqueFor(throttle, rpm, brakeKey, 3000f));
    }

    /// <summary>
    /// The limit depends on the throttle: up to and including 0.7 without it, but only 0.1 with
    /// full throttle either way. Without the brake key even a standing car is not held.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0.7f, true)]
    [InlineData(0f, true, 0.71f, false)]
    [InlineData(1f, true, 0.1f, true)]
    [InlineData(1f, true, 0.11f, false)]
    [InlineData(-1f, true, 0.1f, true)]
    [InlineData(0.5f, true, 0.5f, false)]
    [InlineData(0f, false, 0f, false)]
    public void The_brake_key_holds_the_car_at_rest_below_walking_pace_or_with_still_wheels(float throttle, bool brakeKey, float speed, bool held)
    {
        var car = Hanging();
        _rig.Axis(AxisNames.Vertical, throttle);
        _rig.BrakeKey(brakeKey);
        JeeepBehavior.HitForce = speed;
        _rig.Frames(2);

        Assert.Equal(held, car.Drive.braking);
        Assert.Equal(held, car.BrakeLightsOn);
        // The brake source's volume follows the hold one frame later than the flag and the lights,
        // hence the extra frame.
        _rig.Frames(1);
        Assert.Equal(held ? 1f : 0f, car.BrakeSource.Volume);
    }

    [Theory]
    [InlineData(60f, 1.4f, false)]
    [InlineData(60f, 1.5f, true)]
    [InlineData(30f, 1.4f, false)]
    [InlineData(30f, 1.5f, true)]
    public void A_braking_run_freezes_the_body_after_one_and_a_half_seconds_and_one_frame_without_it_releases_it(float fps, float seconds, bool frozen)
    {
        var car = Hanging();
        JeeepBehavior.HitForce = 0f;
        _rig.Frames(1, fps);
        _rig.BrakeKey(true);
        // This frame starts the braking run, so the time counted in the loop begins after it.
        _rig.Frames(1, fps);
        Assert.True(car.Drive.braking);

        // Collects the state over the whole loop, because a body that froze early and was released
        // again would look right at the end.
        var everFrozen = false;
        for (var frame = 0; frame < (int)MathF.Round(seconds * fps); frame++)
        {
            _rig.Frames(1, fps);
            everFrozen |= car.Body.IsKinematic;
        }
        Assert.Equal(frozen, car.Body.IsKinematic);
        Assert.Equal(frozen, everFrozen);

        _rig.BrakeKey(false);
        _rig.Frames(1, fps);
        Assert.False(car.Body.IsKinematic);
        // Waits longer than the freeze delay without the key, so a timer that went on counting
        // after the release would show.
        _rig.Seconds(2f, fps);
        Assert.False(car.Body.IsKinematic);
    }

    [Fact]
    public void A_long_braking_run_stays_frozen_and_a_new_run_waits_its_own_one_and_a_half_seconds()
    {
        var car = Hanging();
        _rig.BrakeKey(true);
        _rig.Seconds(5f);
        Assert.True(car.Body.IsKinematic);

        _rig.BrakeKey(false);
        // A single frame without the key ends the run. The next one starts from zero: still free
        // after 1.4 seconds, frozen after 1.6.
        _rig.Frames(1);
        _rig.BrakeKey(true);
        _rig.Seconds(1.4f);
        Assert.False(car.Body.IsKinematic);
        _rig.Seconds(0.2f);
        Assert.True(car.Body.IsKinematic);
    }

    [Fact]
    public void A_restart_with_the_brake_key_still_held_waits_a_fresh_one_and_a_half_seconds()
    {
        var car = Hanging();
        _rig.BrakeKey(true);
        _rig.Seconds(2f);
        Assert.True(car.Body.IsKinematic);

        // Switching the car off and on restarts the drive under a held key, and the test frees the
        // body by hand. If the 2 seconds already counted survived, the body would freeze at once;
        // it must stay free at 1.0 and be frozen at 1.6 seconds.
        car.Root.SetActive(false);
        car.Body.IsKinematic = false;
        car.Root.SetActive(true);
        _rig.Seconds(1f);
        Assert.False(car.Body.IsKinematic);
        _rig.Seconds(0.6f);
        Assert.True(car.Body.IsKinematic);
    }

    /// <summary>
    /// The limit is exclusive: exactly 0.4 plays nothing, though the car is held in both rows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.4f, 0)]
    public void The_brake_one_shot_plays_once_per_braking_run_above_0_4_metres_a_second(float speed, int shots)
    {
        var car = Hanging();
        JeeepBehavior.HitForce = speed;
        _rig.BrakeKey(true);
        // Ten frames under the key are one run, so a sound started on every frame would give a
        // higher count.
        _rig.Frames(10);
        Assert.Equal(shots, car.BrakeSource.OneShotCount);

        // The volume follows the rest test of the frame before.
        _rig.BrakeKey(false);
        _rig.Frames(1);
        Assert.Equal(1f, car.BrakeSource.Volume);
        _rig.Frames(1);
        Assert.Equal(0f, car.BrakeSource.Volume);
        _rig.BrakeKey(true);
        _rig.Frames(10);
        // The second press is a new run and adds the same number again: 2 shots in all above the
        // limit, still 0 at it.
        Assert.Equal(2 * shots, car.BrakeSource.OneShotCount);
    }

    /// <summary>
    /// At 60 frames a second the drag is 20 / 60, about 0.333, and at 30 it doubles to about 0.667.
    /// A throttle of only 0.05 already removes it.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 20f / 60f)]
    [InlineData(30f, 0f, 20f / 30f)]
    [InlineData(60f, 0.05f, 0f)]
    [InlineData(60f, -1f, 0f)]
    public void Coasting_brakes_by_a_drag_of_20_times_the_frame_time(float fps, float throttle, float drag)
    {
        var car = Hanging();
        _rig.Axis(AxisNames.Vertical, throttle);
        _rig.Frames(3, fps);

        Assert.Equal(drag, car.Body.LinearDrag, 5);
    }

    /// <summary>
    /// The full steering angle is 30 degrees: 0.5 * 30 = 15. Only control 2 reads the tilt, where
    /// 0.9 gives 27 and -1.5 gives -45, beyond the full angle. Other numbers, even the unlisted 7,
    /// use the axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.9f, 15f)]
    [InlineData(1, -1f, 0.9f, -30f)]
    [InlineData(7, 0.5f, 0.9f, 15f)]
    [InlineData(2, 0.5f, 0.9f, 27f)]
    [InlineData(2, 0.5f, -1.5f, -45f)]
    public void The_steering_wheels_follow_the_horizontal_axis_or_with_control_2_the_tilt_unclamped(int control, float horizontal, float tilt, float angle)
    {
        _rig.Host.Settings.SetInt(SettingKeys.Control, control);
        var car = Hanging();
        _rig.Axis(AxisNames.Horizontal, horizontal);
        _rig.Input.State.SetAcceleration(InputSource.Test, tilt);
        _rig.Frames(2);

        // The first two wheels steer and the last two stay straight.
        Assert.Equal(new[] { angle, angle, 0f, 0f }, car.Wheels.Select(w => MathF.Round(w.SteerAngle, 3)).ToArray());
    }

    [Fact]
    public void The_lamps_follow_the_level_s_reverse_and_head_light_flags_from_the_next_frame()
    {
        var car = Hanging();
        _rig.Frames(1);
        GamePlay.Reverse = true;
        _rig.Frames(1);
        Assert.Equal((true, false), (car.Reverselight[0].ActiveSelf, car.Headlight[0].ActiveSelf));

        GamePlay.Reverse = false;
        GamePlay.healighton = true;
        _rig.Frames(1);
        Assert.Equal((false, true), (car.Reverselight[0].ActiveSelf, car.Headlight[0].ActiveSelf));
    }

    [Fact]
    public void The_body_s_centre_of_mass_follows_its_marker()
    {
        var car = Hanging();
        _rig.Frames(1);
        // The marker of the rig's car sits at 0.1 above the body's origin.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.1f, 0f), car.Body.CentreOfMass) < 1e-5f);

        // Moving the marker while the car runs must move the centre too, so it cannot be read at
        // the start alone.
        car.Drive.CenterOfMass!.LocalPosition = new Vector3(0f, -0.2f, 0.3f);
        _rig.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0f, -0.2f, 0.3f), car.Body.CentreOfMass) < 1e-5f);
    }

    [Fact]
    public void Each_car_start_publishes_its_template_s_power_and_top_speed_over_what_was_saved()
    {
        _rig.Host.Settings.SetFloat(SettingKeys.Power, 1400f);
        _rig.Host.Settings.SetFloat(SettingKeys.Speed, 10f);
        // The stored values differ from the template's beforehand, so the assertions show that a
        // start overwrites them. The statics carry the same pair for the drive to use.
        Hanging(maxSpeed: 12f, enginePower: 2000f);
        _rig.Frames(1);
        Assert.Equal((2000f, 12f), (_rig.Host.Settings.GetFloat(SettingKeys.Power), _rig.Host.Settings.GetFloat(SettingKeys.Speed)));
        Assert.Equal((2000f, 12f), (OffroadCarController.MotorPower, OffroadCarController.Speed));

        Hanging(maxSpeed: 15f, enginePower: 3000f, x: 20f);
        _rig.Frames(1);
        Assert.Equal((3000f, 15f), (_rig.Host.Settings.GetFloat(SettingKeys.Power), _rig.Host.Settings.GetFloat(SettingKeys.Speed)));
        Assert.Equal((3000f, 15f), (OffroadCarController.MotorPower, OffroadCarController.Speed));
    }

    [Fact]
    public void The_power_and_top_speed_in_use_drive_every_frame_and_replace_the_template_s()
    {
        var car = Hanging();
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(1);
        // Set after the start, since starting the car publishes the template's values over both
        // statics.
        OffroadCarController.MotorPower = 1000f;
        OffroadCarController.Speed = 20f;
        car.Body.Velocity = new Vector3(0f, 0f, 5f);
        _rig.Frames(1);

        Assert.Equal((1000f, 20f), (car.Drive.EnginePower, car.Drive.MaxSpeed));
        // With the replaced values the torque is 1000 * (1 - 5 / 20) = 750; the template's 1400
        // and 10 would give 700.
        Assert.All(car.Wheels, w => Assert.Equal(750f, w.MotorTorque, 0.5f));
    }

    [Fact]
    public void A_wheel_record_without_its_wheel_stops_the_car_driving_but_its_values_are_published_all_the_same()
    {
        var car = Hanging(maxSpeed: 12f, enginePower: 2000f);
        // The wheel is taken away before the first frame, so the drive meets the gap when it
        // starts. It then switches itself off and logs an error, but has published its power and
        // top speed.
        car.Drive.Wheels[2].wheelCollider = null;
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(2);

        Assert.False(car.Drive.Enabled);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Equal((2000f, 12f), (OffroadCarController.MotorPower, OffroadCarController.Speed));
        Assert.Contains(_rig.T.Errors(), e => e.Contains("has no RayWheel", StringComparison.Ordinal));
    }

    /// <summary>
    /// A fade by speed / top speed would be 0 / 0 here. Float division gives NaN for that without
    /// throwing, so the test checks the torque itself as well as the error log.
    /// </summary>
    [Fact]
    public void A_top_speed_of_0_leaves_the_car_without_drive_instead_of_failing_every_frame()
    {
        var car = Hanging(maxSpeed: 0f);
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Frames(3);

        Assert.All(car.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Empty(_rig.T.Errors());
    }
}
