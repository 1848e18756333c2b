/*
 * Tests PhysicsBody in a small world of its own: how it falls, slows, turns, takes forces and
 * sleeps, and how it follows changes to its object. Crates come from PhysicsRig, settings are
 * changed between steps, and the results are compared with hand-worked values for a step of 0.02
 * s. One step of gravity gives -0.1962 m/s, and several tests use that number to show that a body
 * started again from rest. A body joins the world during a step, so some tests run one step before
 * they set or measure anything.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so no bodies or
    /// time carry over, and Dispose ends that one world.
    /// </summary>
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_body_falls_under_gravity_and_its_object_follows()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 100f, 0f));
        // Fifty steps make one second, so the speed reaches -9.81. The fall is 5.003 m, a little
        // more than the 4.905 m of continuous motion, because the speed grows before each move.
        _rig.Steps(50);
        Assert.Equal(-9.81f, crate.Velocity.Y, 2);
        // Each step adds g·dt to the velocity before moving: y = y0 - g·dt²·n(n+1)/2.
        Assert.Equal(100f - 9.81f * 0.0004f * 50 * 51 / 2f, crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_0()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f));
        crate.Velocity = new Vector3(1f, 0f, 0f);
        // Frames still run for a second, but scaled time stands still. The exact comparisons also
        // show that the velocity is kept and not cleared.
        _rig.Host.Time.TimeScale = 0f;
        _rig.Seconds(1f, 60f);
        Assert.Equal(new Vector3(0f, 10f, 0f), crate.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), crate.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(20f)]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_the_step_at_each_step(float drag)
    {
        // A drag of 0.5 divides by 1.01 at each step, which leaves 7.798 m/s after 25. Dividing
        // means that even a drag of 20 slows the body without ever reversing it.
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f));
        crate.UsesGravity = false;
        crate.LinearDrag = drag;
        crate.Velocity = new Vector3(10f, 0f, 0f);
        _rig.Steps(25);
        Assert.Equal(10f / MathF.Pow(1f + drag * 0.02f, 25), crate.Velocity.X, 3);
    }

    [Fact]
    public void Angular_drag_slows_turning_the_same_way()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f));
        crate.UsesGravity = false;
        crate.AngularDrag = 5f;
        // This step brings the body into the world first, so the ten steps counted below start
        // from the angular velocity set next. Each one divides it by 1.1, leaving 0.771 rad/s.
        _rig.Steps(1);
        crate.AngularVelocity = new Vector3(0f, 2f, 0f);
        _rig.Steps(10);
        Assert.Equal(2f / MathF.Pow(1.1f, 10), crate.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_stops_where_it_is_and_falls_again_when_released()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 50f, 0f));
        _rig.Steps(20);
        crate.IsKinematic = true;
        var held = crate.Transform.Position;
        // Zero is expected straight after the switch, without a step in between.
        Assert.Equal(Vector3.Zero, crate.Velocity);
        _rig.Steps(50);
        Assert.Equal(held, crate.Transform.Position);

        crate.IsKinematic = false;
        _rig.Steps(10);
        // Ten steps of gravity from rest make -1.962. Had the 3.924 m/s from before the hold come
        // back, the body would be falling three times as fast.
        Assert.Equal(-1.962f, crate.Velocity.Y, 3);
        Assert.True(crate.Transform.Position.Y < held.Y);
    }

    [Fact]
    public void A_teleported_body_keeps_its_velocity_unless_stopped()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 50f, 0f));
        crate.UsesGravity = false;
        crate.Velocity = new Vector3(3f, 0f, 0f);
        _rig.Steps(5);
        // Writing the transform between steps moves the body itself. The next step adds 3 × 0.02 =
        // 0.06 m from the new place, so x ends at -19.94.
        crate.Transform.Position = new Vector3(-20f, 30f, 0f);
        _rig.Steps(1);
        Assert.Equal(new Vector3(-20f + 3f * 0.02f, 30f, 0f), crate.Transform.Position);
        Assert.Equal(3f, crate.Velocity.X, 4);

        crate.Transform.Position = new Vector3(0f, 30f, 0f);
        // Stop clears the velocity that a teleport would otherwise keep, so three further steps
        // leave the body exactly in place.
        crate.Stop();
        _rig.Steps(3);
        Assert.Equal(new Vector3(0f, 30f, 0f), crate.Transform.Position);
    }

    [Fact]
    public void Teleporting_a_kinematic_body_does_not_fling_it_once_released()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 50f, 0f));
        crate.IsKinematic = true;
        _rig.Steps(2);
        // A speed worked out from this 40 m jump over one 0.02 s step would be 2000 m/s. None of
        // it may be left when the body is released.
        crate.Transform.Position = new Vector3(40f, 50f, 0f);
        _rig.Steps(2);
        crate.IsKinematic = false;
        _rig.Steps(1);
        Assert.Equal(0f, crate.Velocity.X);
        Assert.Equal(-0.1962f, crate.Velocity.Y, 3);
    }

    [Fact]
    public void Switching_the_object_off_takes_the_body_out_and_switching_it_on_puts_it_back_at_rest()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 50f, 0f));
        _rig.Steps(20);
        crate.Object.SetActive(false);
        // The body is checked after a step has run with the object off; from then on gravity no
        // longer moves it.
        _rig.Steps(1);
        Assert.False(crate.IsInWorld);
        var parked = crate.Transform.Position;
        _rig.Steps(20);
        Assert.Equal(parked, crate.Transform.Position);

        // The pose written while the object is off is where the body rejoins. A speed of just one
        // step's gravity shows that the earlier fall was dropped.
        crate.Transform.Position = new Vector3(5f, 80f, 5f);
        crate.Object.SetActive(true);
        _rig.Steps(1);
        Assert.True(crate.IsInWorld);
        Assert.Equal(-0.1962f, crate.Velocity.Y, 3);
        Assert.Equal(5f, crate.Transform.Position.X, 4);
    }

    [Fact]
    public void Off_and_on_again_within_one_frame_also_restarts_the_body_at_rest()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 50f, 0f));
        _rig.Steps(30);
        // No step runs while the object is off, so the restart has to be noticed without one.
        // Otherwise the speed would go on to about -6.08 m/s after 31 steps of gravity.
        crate.Object.SetActive(false);
        crate.Transform.Position = new Vector3(0f, 50f, 0f);
        crate.Object.SetActive(true);
        _rig.Steps(1);
        Assert.Equal(-0.1962f, crate.Velocity.Y, 3);
    }

    [Fact]
    public void Switching_the_body_component_off_also_takes_its_colliders_out()
    {
        _rig.Ground(HeightField.Flat(20f, 20f, 2f));
        var crate = _rig.Crate("crate", new Vector3(0f, 3f, 0f));
        _rig.Steps(1);
        Assert.True(_rig.Physics.RayCast(new Vector3(0.1f, 10f, 0.1f), -Vector3.UnitY, out var before));
        Assert.Same(crate, before.Body);

        crate.Enabled = false;
        // No step runs between switching off and this ray, so queries must stop seeing the crate
        // at once and reach the ground below it.
        Assert.True(_rig.Physics.RayCast(new Vector3(0.1f, 10f, 0.1f), -Vector3.UnitY, out var after));
        Assert.Equal("ground", after.Object.Name);
    }

    [Fact]
    public void The_centre_of_mass_defaults_to_the_middle_of_the_solid_colliders()
    {
        var obj = _rig.T.Create("rod");
        obj.Transform.Position = new Vector3(0f, 10f, 0f);
        // This box has a volume of 8 m³ centred at y = 1, against about 0.0042 m³ for the ball 4 m
        // to the side.
        var heavy = obj.AddComponent<ColliderBox>();
        heavy.Size = new Vector3(2f, 2f, 2f);
        heavy.Centre = new Vector3(0f, 1f, 0f);
        var child = _rig.T.Create("tip", obj.Transform);
        child.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        child.AddComponent<ColliderSphere>().Radius = 0.1f;
        var sensor = obj.AddComponent<ColliderBox>();
        // The trigger is far larger than the solid shapes and sits 20 m down, so counting it by
        // mistake would drag the result well below zero.
        sensor.Size = new Vector3(10f, 10f, 10f);
        sensor.Centre = new Vector3(0f, -20f, 0f);
        sensor.IsTrigger = true;
        var body = obj.AddComponent<PhysicsBody>();
        _rig.Steps(1);

        // The big box outweighs the tiny ball by its volume; the trigger weighs nothing.
        var ball = 4f / 3f * MathF.PI * 0.001f;
        // The volume-weighted mean gives x = 0.0021 and y = 0.9995, relative to the body's object.
        // The last check ties that local point to its world position.
        Assert.Equal(new Vector3(4f * ball / (8f + ball), 1f * 8f / (8f + ball), 0f).X, body.CentreOfMass.X, 4);
        Assert.Equal(8f / (8f + ball), body.CentreOfMass.Y, 4);
        Assert.Equal(body.Transform.TransformPoint(body.CentreOfMass).Y, body.WorldCentreOfMass.Y, 4);
    }

    [Fact]
    public void A_body_turns_about_its_centre_of_mass_not_its_pivot()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f));
        crate.UsesGravity = false;
        // Drag would shorten the turn, and the positions below rely on exactly half a turn: π
        // rad/s for 50 steps of 0.02 s.
        crate.AngularDrag = 0f;
        crate.CentreOfMass = new Vector3(1f, 0f, 0f);
        _rig.Steps(1);
        Assert.Equal(new Vector3(0f, 10f, 0f), crate.Transform.Position);

        crate.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        _rig.Steps(50);

        // Half a turn about the point 1 m to the side: the pivot ends up 2 m away.
        Assert.Equal(1f, crate.WorldCentreOfMass.X, 3);
        Assert.Equal(2f, crate.Transform.Position.X, 2);
        Assert.Equal(0f, crate.Transform.Position.Z, 2);
    }

    [Fact]
    public void Setting_the_centre_of_mass_keeps_the_object_where_it_is()
    {
        var crate = _rig.Crate("crate", new Vector3(3f, 10f, 0f));
        crate.UsesGravity = false;
        _rig.Steps(1);
        // An offset centre changes the point that the simulation moves, so the object's own
        // position has to be worked back from it. A missing correction would shift the object by
        // the offset.
        crate.CentreOfMass = new Vector3(0f, -0.4f, 0.2f);
        _rig.Steps(5);
        Assert.Equal(new Vector3(3f, 10f, 0f), crate.Transform.Position);
        Assert.Equal(new Vector3(0f, -0.4f, 0.2f), crate.CentreOfMass);
        crate.ResetCentreOfMass();
        _rig.Steps(1);
        // The default returns to zero because the crate's box is centred on its object.
        Assert.Equal(Vector3.Zero, crate.CentreOfMass);
        Assert.Equal(new Vector3(3f, 10f, 0f), crate.Transform.Position);
    }

    [Fact]
    public void Colliders_on_child_objects_are_part_of_the_parent_body()
    {
        _rig.Ground(HeightField.Flat(40f, 40f, 2f));
        var obj = _rig.T.Create("cart");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        // The body is added before the leg exists and has no collider on its own object, so the
        // shape must be picked up from a child that arrives later.
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = 50f;
        var leg = _rig.T.Create("leg", obj.Transform);
        // The leg is 1 m high with its middle 1 m below the pivot, so its bottom is 1.5 m below.
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.AddComponent<ColliderBox>().Size = new Vector3(2f, 1f, 2f);
        _rig.Seconds(3f);

        Assert.Same(body, leg.GetComponent<ColliderBox>()!.Body);
        // The leg's bottom rests on the ground: the cart's pivot sits 1.5 m up.
        Assert.Equal(1.5f, obj.Transform.Position.Y, 1);
    }

    [Fact]
    public void Forces_act_during_the_step_they_are_given_for()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f), mass: 4f);
        crate.UsesGravity = false;
        // 8 N on 4 kg gives 2 m/s² and so 2 m/s after one second. A force that lingered beyond its
        // own step would add up and give more.
        crate.Object.AddComponent(new ForceProbe { Body = crate, Force = new Vector3(8f, 0f, 0f) });
        _rig.Steps(50);
        Assert.Equal(2f, crate.Velocity.X, 3);
    }

    [Fact]
    public void A_force_off_the_centre_turns_the_body_as_well()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f), mass: 6f);
        crate.UsesGravity = false;
        crate.AngularDrag = 0f;
        _rig.Steps(1);
        // At is a world position, half a metre along +x from the crate's centre. A push along +z
        // there has the moment (0.5, 0, 0) × (0, 0, 6) = (0, -3, 0), hence the negative turn.
        crate.Object.AddComponent(new ForceProbe { Body = crate, Force = new Vector3(0f, 0f, 6f), At = new Vector3(0.5f, 10f, 0f) });
        _rig.Steps(1);
        // Torque about y of 0.5 × 6 = 3 N·m against the box's inertia m(1² + 1²)/12 = 1 kg·m².
        Assert.Equal(1f * 0.02f, crate.Velocity.Z, 4);
        Assert.Equal(-3f * 0.02f, crate.AngularVelocity.Y, 3);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_and_the_point_velocity_adds_the_turning()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f), mass: 2f);
        crate.UsesGravity = false;
        _rig.Steps(1);
        // An impulse is divided by the mass, 4 / 2 = 2 m/s, and shows in the velocity before
        // another step runs.
        crate.ApplyImpulse(new Vector3(4f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 0f, 0f), crate.Velocity);

        crate.Velocity = Vector3.Zero;
        crate.AngularVelocity = new Vector3(0f, 1f, 0f);
        // The turning part is ω × r: (0, 1, 0) × (2, 0, 0) = (0, 0, -2).
        Assert.Equal(new Vector3(0f, 0f, -2f), crate.PointVelocity(crate.WorldCentreOfMass + new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void Impulses_and_forces_do_not_move_a_kinematic_body()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f));
        crate.IsKinematic = true;
        crate.ApplyImpulse(Vector3.UnitX * 100f);
        crate.ApplyForce(Vector3.UnitX * 100f);
        _rig.Steps(5);
        Assert.Equal(new Vector3(0f, 10f, 0f), crate.Transform.Position);
    }

    [Fact]
    public void Values_set_before_the_body_joins_the_world_are_kept()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 10f, 0f), mass: 3f);
        crate.UsesGravity = false;
        // Nothing has stepped yet, so these values must be held for the body until it joins. The
        // impulse adds 3 / 3 = 1 m/s along x to the velocity already set, instead of replacing it.
        crate.Velocity = new Vector3(0f, 0f, 5f);
        crate.ApplyImpulse(new Vector3(3f, 0f, 0f));
        _rig.Steps(1);
        Assert.Equal(new Vector3(1f, 0f, 5f), crate.Velocity);
        Assert.Equal(3f, crate.Mass);
    }

    /// <summary>
    /// One setter or call per row, each with a value out of range or not finite. A NaN that got in
    /// would spread through the simulation, so it has to be stopped at the door.
    /// </summary>
    public static TheoryData<Action<PhysicsBody>> BadValues => new()
    {
        b => b.Mass = 0f,
        b => b.Mass = float.NaN,
        b => b.LinearDrag = -1f,
        b => b.AngularDrag = float.PositiveInfinity,
        b => b.Velocity = new Vector3(float.NaN, 0f, 0f),
        b => b.ApplyForce(new Vector3(0f, float.NegativeInfinity, 0f)),
        b => b.CentreOfMass = new Vector3(0f, 0f, float.NaN),
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_that_make_no_sense_are_refused(Action<PhysicsBody> set)
    {
        // No step is run, so the refusal has to come from the call itself. ThrowsAny also accepts
        // types derived from ArgumentException.
        var crate = _rig.Crate("crate", Vector3.Zero);
        Assert.ThrowsAny<ArgumentException>(() => set(crate));
    }

    [Fact]
    public void A_body_that_is_still_goes_to_sleep_and_one_that_may_not_stays_awake()
    {
        _rig.Ground(HeightField.Flat(40f, 40f, 2f));
        // The crates are 1 m boxes whose bottoms start 0.1 m above the ground, so both drop a
        // little and then lie still. CanSleep is the only setting that differs.
        var sleeper = _rig.Crate("sleeper", new Vector3(-5f, 0.6f, 0f));
        var waker = _rig.Crate("waker", new Vector3(5f, 0.6f, 0f));
        waker.CanSleep = false;
        _rig.Seconds(3f);
        Assert.True(sleeper.IsSleeping);
        Assert.False(waker.IsSleeping);

        // A sleeping body must wake for an impulse, or the push would be lost; the height shows
        // that it really moved.
        sleeper.ApplyImpulse(new Vector3(0f, 50f, 0f));
        _rig.Steps(2);
        Assert.False(sleeper.IsSleeping);
        Assert.True(sleeper.Transform.Position.Y > 0.6f);
    }
}
