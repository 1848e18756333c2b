/*
 * Puts a car into obstacles, a finish and coins and checks the flags, cash and sounds that follow.
 * Most tests share one path: Hanging builds a car without gravity 100 m up and lets it start, then
 * DropInto writes the speed, moves the car and runs one step, so the collision happens at a chosen
 * speed. The flags are static on JeeepBehavior, so a test that looks for a second event first
 * resets the flag it watches. The speed measurement is tested apart, on a bare object whose
 * transform is moved between frames.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>The car's flag component: its speed measurement and what its collisions and triggers raise.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CarFlagTests : IDisposable
{
    /// <summary>
    /// One frame at this rate lasts 1 / 50 = 0.02 s, which the tests count as one physics step.
    /// </summary>
    const float StepFps = 50f;
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A car hanging in the air high above everything; <see cref="DropInto"/> puts it into a collider, so the
    /// touch begins in the next step with the speed a test chose.
    /// </summary>
    GameCar Hanging()
    {
        var car = new GameCar(_rig, new Vector3(0f, 100f, 0f), gravity: false);
        // This gives the car a second collider below the chassis. The sphere reaches from -0.5 to
        // 0.1 and the chassis box from 0.1 to 0.9, so one drop can make two colliders enter the
        // same target.
        var sensor = _rig.Create("CoinSensor", car.Root.Transform);
        sensor.Tag = "coin";
        sensor.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var sphere = sensor.AddComponent<ColliderSphere>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        // The component's start sets HitForce to 0, so it has to run here, before DropInto writes
        // a speed.
        _rig.Frames(2, StepFps);
        return car;
    }

    /// <summary>Moves the car so that its chassis and its coin sensor both overlap <paramref name="target"/>, then runs one step.</summary>
    void DropInto(GameCar car, Vector3 target, float speed)
    {
        // The collision must read this value and not the jump itself: nearly 100 m in 0.02 s would
        // measure as about 5000 m/s and land in the top band.
        JeeepBehavior.HitForce = speed;
        car.Root.Transform.Position = target;
        _rig.Frames(1, StepFps);
    }

    /// <summary>
    /// The band edges are exclusive: 2, 4 and 6 raise no damage flag, while 3, 4.5 and 6.1 fall
    /// into bands 1, 2 and 3. A Hit obstacle sets hit and levelfail whatever the speed, so at 1 m/s
    /// the run fails without damage.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0, "Untagged")]
    [InlineData(2f, 0, "Untagged")]
    [InlineData(3f, 1, "Untagged")]
    [InlineData(4f, 0, "Untagged")]
    [InlineData(4.5f, 2, "Untagged")]
    [InlineData(6f, 0, "Untagged")]
    [InlineData(6.1f, 3, "Untagged")]
    [InlineData(5f, 2, "Hit")]
    [InlineData(1f, 0, "Hit")]
    public void A_collision_raises_the_damage_flag_of_the_speed_band_and_a_Hit_obstacle_the_fail_flags(float speed, int band, string tag)
    {
        var car = Hanging();
        // The box top is at 0.5. With the car at 0.3 the chassis bottom is at 0.4, which gives an
        // overlap of 0.1.
        _rig.Box("obstacle", Vector3.Zero, new Vector3(6f, 1f, 6f), tag);
        DropInto(car, new Vector3(0f, 0.3f, 0f), speed);

        // Comparing the three flags together also proves that the other bands stay clear.
        Assert.Equal((band == 1, band == 2, band == 3), (JeeepBehavior.Damage1, JeeepBehavior.Damage2, JeeepBehavior.Damage3));
        Assert.Equal((tag == "Hit", tag == "Hit"), (JeeepBehavior.hit, JeeepBehavior.levelfail));
    }

    [Fact]
    public void A_second_Hit_obstacle_before_the_failure_is_handled_raises_nothing_more()
    {
        var car = Hanging();
        _rig.Box("first", Vector3.Zero, new Vector3(6f, 1f, 6f), "Hit");
        _rig.Box("second", new Vector3(50f, 0f, 0f), new Vector3(6f, 1f, 6f), "Hit");
        DropInto(car, new Vector3(0f, 0.3f, 0f), 1f);
        Assert.True(JeeepBehavior.levelfail);

        // Only levelfail is reset. With hit still set, touching the second box, 50 m away, must
        // leave levelfail false.
        JeeepBehavior.levelfail = false;
        DropInto(car, new Vector3(50f, 0.3f, 0f), 1f);
        Assert.False(JeeepBehavior.levelfail);
        Assert.True(JeeepBehavior.hit);
    }

    [Fact]
    public void The_car_s_start_clears_its_flags_but_not_the_mine_damage()
    {
        (JeeepBehavior.HitForce, JeeepBehavior.Level_Complete, JeeepBehavior.levelfail, JeeepBehavior.hit) = (3f, true, true, true);
        (JeeepBehavior.Damage1, JeeepBehavior.Damage2, JeeepBehavior.Damage3, JeeepBehavior.Damage4) = (true, true, true, true);
        // The flags are set before the component exists, because its start in the next frame is
        // what clears them. Damage4 is raised by mines and must survive.
        _rig.Create("car").AddComponent<JeeepBehavior>();
        _rig.Frames(1);

        Assert.Equal((0f, false, false, false), (JeeepBehavior.HitForce, JeeepBehavior.Level_Complete, JeeepBehavior.levelfail, JeeepBehavior.hit));
        Assert.Equal((false, false, false, true), (JeeepBehavior.Damage1, JeeepBehavior.Damage2, JeeepBehavior.Damage3, JeeepBehavior.Damage4));
    }

    /// <summary>
    /// A move of 0.1 m per frame reads as 6 m/s at 60 fps and 3 m/s at 30 fps. The 20 frames
    /// without a move must not pull the value down to 0.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void An_object_moved_by_game_code_reads_its_move_over_the_frame_time_and_keeps_it_when_it_stops(float fps)
    {
        var car = _rig.Create("car");
        car.AddComponent<JeeepBehavior>();
        _rig.Frames(1, fps);
        for (var frame = 0; frame < 10; frame++)
        {
            car.Transform.Position += new Vector3(0f, 0f, 0.1f);
            _rig.Frames(1, fps);
        }
        Assert.Equal(0.1f * fps, JeeepBehavior.HitForce, 2);

        _rig.Frames(20, fps);
        Assert.Equal(0.1f * fps, JeeepBehavior.HitForce, 2);
    }

    [Fact]
    public void A_move_in_a_frame_without_game_time_is_measured_in_the_next_frame_that_has_time()
    {
        var car = _rig.Create("car");
        car.AddComponent<JeeepBehavior>();
        _rig.Frames(1);
        // With no game time there is nothing to divide the move by, so HitForce stays 0 and the 1
        // m is kept for the next timed frame: 1 m in 1/60 s gives 60.
        _rig.Host.Time.TimeScale = 0f;
        car.Transform.Position = new Vector3(0f, 0f, 1f);
        _rig.Frames(1);
        Assert.Equal(0f, JeeepBehavior.HitForce);

        _rig.Host.Time.TimeScale = 1f;
        _rig.Frames(1);
        Assert.Equal(60f, JeeepBehavior.HitForce, 2);
    }

    [Fact]
    public void The_finish_fires_once_per_run_with_its_effect_sounds_and_the_car_frozen_a_second_later()
    {
        var car = Hanging();
        var finish = _rig.Box("finish", new Vector3(0f, 0f, 20f), new Vector3(8f, 4f, 4f), "finish", trigger: true);
        car.Flags!.Particle_Effect = new Template("finish effect", new ObjectData { Name = "Sparks", Tag = "effect" }, "test");
        var effects = new List<SceneObject>();

        DropInto(car, new Vector3(0f, 0f, 20f), 5f);
        Assert.True(JeeepBehavior.Level_Complete);
        Assert.False(finish.Enabled);
        Assert.Equal(2, car.Engine.OneShotCount);
        _rig.Host.FindAllWithTag("effect", effects);
        var effect = Assert.Single(effects);
        // Car and finish both stand at (0, 0, 20), so the effect is expected 5 m above and 2 m
        // beyond that point.
        Assert.Equal(new Vector3(0f, 5f, 22f), effect.Transform.Position);

        // Clearing the flag and leaving for one step makes the second visit a fresh one, so a
        // repeated finish would show.
        JeeepBehavior.Level_Complete = false;
        car.Root.Transform.Position = new Vector3(0f, 100f, 0f);
        _rig.Frames(1, StepFps);
        DropInto(car, new Vector3(0f, 0f, 20f), 5f);
        Assert.False(JeeepBehavior.Level_Complete);

        _rig.Seconds(1f, StepFps);
        Assert.True(car.Body.IsKinematic);
        Assert.False(car.Drive.Enabled);
        // By now about 8 s have passed since the finish fired, and the effect must be gone.
        _rig.Seconds(7f, StepFps);
        Assert.False(effect.IsAlive());

        // A restart arms the finish again.
        car.Body.IsKinematic = false;
        // The car leaves for a step first, so that its return begins a new touch.
        car.Root.Transform.Position = new Vector3(0f, 100f, 0f);
        finish.Enabled = true;
        _rig.Frames(1, StepFps);
        DropInto(car, new Vector3(0f, 0f, 20f), 5f);
        Assert.True(JeeepBehavior.Level_Complete);
    }

    [Fact]
    public void A_coin_pays_100_once_though_two_of_the_car_s_colliders_enter_it_in_the_same_step()
    {
        _rig.Host.Settings.SetInt(SettingKeys.Cash, 250);
        var car = Hanging();
        var coin = Coin(new Vector3(0f, 0f, 30f));
        var other = Coin(new Vector3(0f, 0f, 60f));

        DropInto(car, new Vector3(0f, 0f, 30f), 8f);
        Assert.Equal(350, CashBalance.Get(_rig.Host.Settings));
        Assert.Equal(1, car.Engine.OneShotCount);
        // The collider goes off in the step that pays, while the object itself disappears within
        // the next three steps.
        Assert.False(coin.GetComponent<ColliderSphere>()!.Enabled);

        _rig.Frames(3, StepFps);
        Assert.False(coin.IsAlive());
        Assert.Equal(350, CashBalance.Get(_rig.Host.Settings));

        // Paying once holds per coin: the second one raises 350 to 450. It is still alive right
        // after its step because removal comes later.
        DropInto(car, new Vector3(0f, 0f, 60f), 8f);
        Assert.Equal(450, CashBalance.Get(_rig.Host.Settings));
        Assert.True(other.IsAlive());
    }

    SceneObject Coin(Vector3 position)
    {
        var coin = _rig.Create("coin");
        coin.Tag = "coin";
        coin.Transform.Position = position;
        var sphere = coin.AddComponent<ColliderSphere>();
        // A radius of 2 m around the car's position takes in both the chassis and the sensor.
        sphere.Radius = 2f;
        sphere.IsTrigger = true;
        return coin;
    }
}
