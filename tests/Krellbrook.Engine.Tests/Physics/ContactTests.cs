/*
 * Runs small physics scenes and checks the begin, continue and end calls that listeners get for
 * solid touches and trigger overlaps. A test places bodies or static boxes over a shared ground,
 * attaches recorders, advances the rig by seconds or fixed steps of 0.02 s, then reads the
 * recorders' call names and collision data. xUnit builds a new instance for each test, so the rig
 * and ground start fresh and `Dispose` releases the rig afterwards. Recorders must be attached
 * before the steps they are to witness, since they log calls only as these arrive.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    readonly PhysicsRig _rig = new();
    readonly ColliderHeightField _ground;

    /// <summary>
    /// The surface lies at y = 0, so a 1 m crate rests with its centre at y = 0.5 and the heights
    /// in the tests can be read as drops.
    /// </summary>
    public ContactTests() => _ground = _rig.Ground(HeightField.Flat(60f, 60f, 2f));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Takes a body or a collider alike, because the recorder goes on the object that owns it. Each
    /// call adds another recorder, so one object can carry several.
    /// </summary>
    ContactRecorder Listen(Component on) => on.Object.AddComponent<ContactRecorder>();

    [Fact]
    public void A_landing_begins_once_continues_while_resting_and_ends_when_lifted_off()
    {
        var crate = _rig.Crate("crate", new Vector3(0.3f, 1.5f, 0.2f));
        crate.CanSleep = false;
        var log = Listen(crate);
        // The crate's underside starts 1 m up and lands after about 0.45 s, or 23 of the 75 steps.
        // That leaves some 50 resting steps, enough for the bound of 40 below.
        _rig.Seconds(1.5f);

        Assert.Equal("begin ground", log.Calls[0]);
        Assert.Equal(1, log.Count("begin ground"));
        Assert.True(log.Count("continue ground") > 40);
        Assert.DoesNotContain("end ground", log.Calls);

        // Lifting by transform breaks the touch without a bounce, and `Stop` keeps leftover motion
        // out of it. Two steps of falling from 10 m cannot bring the crate back to the ground.
        crate.Transform.Position = new Vector3(0.3f, 10f, 0.2f);
        crate.Stop();
        _rig.Steps(2);
        Assert.Equal("end ground", log.Calls[^1]);
        Assert.Equal(1, log.Count("end ground"));
    }

    [Fact]
    public void The_first_touch_reports_the_speed_of_impact_the_push_direction_and_the_points()
    {
        var crate = _rig.Crate("crate", new Vector3(0.3f, 5.5f, 0.2f));
        var log = Listen(crate);
        _rig.Seconds(1.5f);

        var hit = log.Collisions[0];
        Assert.Same(_ground, hit.Other);
        Assert.Equal("ground", hit.OtherObject.Name);
        Assert.Null(hit.OtherBody);
        // Falling 5 m: about √(2 g h) = 9.9 m/s, downwards.
        Assert.InRange(hit.RelativeSpeed, 9.4f, 10.4f);
        Assert.True(hit.RelativeVelocity.Y < -9f);
        // The normal is seen from the listener's side: it points the way the listener is pushed,
        // so up for the crate that lands.
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.InRange(hit.PointCount, 1, CollisionContact.MaxPoints);
        for (var i = 0; i < hit.PointCount; i++)
            Assert.InRange(hit.GetPoint(i).Y, -0.2f, 0.2f);
        Assert.True(hit.Impulse > 0f);
        // Valid point indices run from 0 to `PointCount` - 1, so the count itself is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => hit.GetPoint(hit.PointCount));
    }

    [Fact]
    public void Both_sides_hear_of_the_touch_each_seeing_the_other()
    {
        var anvil = _rig.StaticBox("anvil", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        var anvilLog = Listen(anvil);
        var crate = _rig.Crate("crate", new Vector3(0.3f, 3f, 0.2f));
        var crateLog = Listen(crate);
        _rig.Seconds(1f);

        Assert.Equal("begin crate", anvilLog.Calls[0]);
        Assert.Equal("begin anvil", crateLog.Calls[0]);
        // The anvil is pushed down by the same touch, so its normal is the reverse of the crate's.
        // The relative velocities must be exact negatives, with no tolerance.
        Assert.True(anvilLog.Collisions[0].Normal.Y < -0.99f);
        Assert.Equal(-crateLog.Collisions[0].RelativeVelocity, anvilLog.Collisions[0].RelativeVelocity);
        Assert.Same(crate, anvilLog.Collisions[0].OtherBody);
    }

    [Fact]
    public void A_touch_between_two_bodies_is_reported_once_per_step_to_each()
    {
        // The lower crate's top and the upper one's underside both start at y = 1, so the pair
        // touches from the outset and the first 20 steps only let it settle.
        var bottom = _rig.Crate("bottom", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var top = _rig.Crate("top", new Vector3(0f, 1.5f, 0f));
        bottom.CanSleep = false;
        top.CanSleep = false;
        var bottomLog = Listen(bottom);
        var topLog = Listen(top);
        _rig.Steps(20);
        var before = (bottomLog.Count("continue top"), topLog.Count("continue bottom"));
        _rig.Steps(10);
        // Exactly 10 more calls on each side in 10 steps: a pair handled once per body would add
        // 20, and a skipped step would leave fewer.
        Assert.Equal((before.Item1 + 10, before.Item2 + 10), (bottomLog.Count("continue top"), topLog.Count("continue bottom")));
        Assert.Equal(1, bottomLog.Count("begin top"));
        Assert.True(topLog.Collisions[^1].Normal.Y > 0.99f);
        Assert.Same(bottom, topLog.Collisions[^1].OtherBody);
        // Holding up 10 kg takes m·g·dt of push per step, counted once.
        Assert.Equal(10f * 9.81f * 0.02f, topLog.Collisions[^1].Impulse, 0.2f);
    }

    [Fact]
    public void The_body_object_hears_of_its_child_colliders_and_so_does_the_child()
    {
        var cart = _rig.T.Create("cart");
        cart.Transform.Position = new Vector3(0f, 2f, 0f);
        // The cart has a body but no collider of its own, so whatever its recorder hears must come
        // through the leg.
        cart.AddComponent<PhysicsBody>().Mass = 20f;
        var leg = _rig.T.Create("leg", cart.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        leg.AddComponent<ColliderBox>();
        var cartLog = cart.AddComponent<ContactRecorder>();
        var legLog = leg.AddComponent<ContactRecorder>();
        _rig.Seconds(1f);

        Assert.Equal("begin ground", cartLog.Calls[0]);
        Assert.Equal("begin ground", legLog.Calls[0]);
        Assert.Equal(cartLog.Calls, legLog.Calls);
    }

    [Fact]
    public void A_trigger_reports_entry_each_step_inside_and_exit_without_pushing()
    {
        var gate = _rig.StaticBox("gate", new Vector3(0f, 20f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var gateLog = Listen(gate);
        var crate = _rig.Crate("crate", new Vector3(0f, 30f, 0f));
        var crateLog = Listen(crate);
        var steps = 0;
        // The gate spans y = 19 to 21, so the 1 m crate overlaps it while its centre is between
        // 21.5 and 18.5. Running on to 15 makes sure the exit has been reported.
        while (crate.Transform.Position.Y > 15f)
        {
            _rig.Steps(1);
            steps++;
        }

        // The crate fell freely all the way through.
        Assert.Equal(-9.81f * 0.02f * steps, crate.Velocity.Y, 2);
        Assert.Equal(1, crateLog.Count("trigger-begin gate"));
        Assert.Equal(1, crateLog.Count("trigger-end gate"));
        Assert.True(crateLog.Count("trigger-continue gate") >= 3);
        // With the partner's name replaced by x, both logs must match call for call, in the same
        // order.
        Assert.Equal(crateLog.Calls.Select(c => c.Replace("gate", "x")), gateLog.Calls.Select(c => c.Replace("crate", "x")));
        Assert.Empty(crateLog.Collisions);
    }

    [Fact]
    public void A_trigger_that_is_switched_off_inside_ends_its_overlap_at_the_next_step_once()
    {
        var coin = _rig.StaticBox("coin", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        var crate = _rig.Crate("crate", new Vector3(0f, 0.5f, 0f));
        crate.CanSleep = false;
        var log = Listen(crate);
        _rig.Steps(3);
        Assert.Equal("trigger-begin coin", log.Calls[0]);

        coin.Enabled = false;
        _rig.Steps(1);
        // The crate also rests on the ground and logs that touch, so only the coin's calls are
        // looked at.
        Assert.Equal("trigger-end coin", log.Calls.Last(c => c.Contains("coin")));
        _rig.Steps(5);
        Assert.Equal(1, log.Count("trigger-end coin"));
        Assert.Equal(1, log.Count("trigger-begin coin"));
    }

    [Fact]
    public void A_body_moved_by_its_transform_enters_and_leaves_a_trigger_while_kinematic()
    {
        var finish = _rig.StaticBox("finish", new Vector3(0f, 5f, 10f), new Vector3(4f, 4f, 1f), trigger: true);
        var log = Listen(finish);
        var crate = _rig.Crate("crate", new Vector3(0f, 5f, 0f));
        crate.IsKinematic = true;
        // The gate's near and far faces are at z = 9.5 and 10.5, so a 1 m crate overlaps for z
        // between 9 and 11. The positions 9.25, 9.75, 10.25 and 10.75 give one begin and three
        // continues, and 11.25 gives the end. Starting at 0.25 avoids the exact limits 9 and 11,
        // where faces would only just meet.
        for (var z = 0.25f; z < 20f; z += 0.5f)
        {
            crate.Transform.Position = new Vector3(0f, 5f, z);
            _rig.Steps(1);
        }
        Assert.Equal(["trigger-begin crate", "trigger-continue crate", "trigger-continue crate", "trigger-continue crate", "trigger-end crate"],
            log.Calls.Where(c => c.Contains("crate")));
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        var zone = _rig.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 4f, 6f), trigger: true);
        var log = Listen(zone);
        var crate = _rig.Crate("crate", new Vector3(0f, 0.5f, 0f));
        _rig.Seconds(4f);
        Assert.True(crate.IsSleeping);
        Assert.Equal(1, log.Count("trigger-begin crate"));
        Assert.Equal(0, log.Count("trigger-end crate"));
        var before = log.Count("trigger-continue crate");
        _rig.Steps(10);
        // Sleep does not pause the overlap: the zone still hears one continue per step.
        Assert.Equal(before + 10, log.Count("trigger-continue crate"));
    }

    [Fact]
    public void A_collider_destroyed_during_a_touch_ends_it_for_the_side_that_remains()
    {
        var anvil = _rig.StaticBox("anvil", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        var crate = _rig.Crate("crate", new Vector3(0.3f, 1.6f, 0.2f));
        crate.CanSleep = false;
        var log = Listen(crate);
        _rig.Seconds(1f);
        Assert.Equal(1, log.Count("begin anvil"));

        _rig.Host.Destroy(anvil.Object);
        // The end must reach the crate although its partner is gone, and still carry the partner's
        // name.
        _rig.Steps(2);
        Assert.Equal(1, log.Count("end anvil"));
        Assert.Equal("end anvil", log.Calls.Last(c => c.Contains("anvil")));
    }

    [Fact]
    public void Listeners_that_are_switched_off_hear_nothing_and_one_added_later_is_found()
    {
        var crate = _rig.Crate("crate", new Vector3(0.3f, 0.6f, 0.2f));
        crate.CanSleep = false;
        var quiet = Listen(crate);
        quiet.Enabled = false;
        _rig.Steps(30);
        Assert.Empty(quiet.Calls);

        var late = Listen(crate);
        _rig.Steps(1);
        // Begin belongs to the touch and not to the listener: the crate is already resting, so a
        // newcomer's first call is a continue.
        Assert.Equal(["continue ground"], late.Calls);
        Assert.Empty(quiet.Calls);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var crate = _rig.Crate("crate", new Vector3(0.3f, 0.6f, 0.2f));
        // The failing recorder is attached ahead of the calm one, and its exception must not cost
        // the calm one its calls.
        Listen(crate).Throw = true;
        var calm = Listen(crate);
        _rig.Steps(30);
        Assert.Contains("begin ground", calm.Calls);
        Assert.Contains(_rig.T.Errors(), e => e.Contains("listener failure"));
    }

    [Fact]
    public void Steady_contacts_allocate_nothing()
    {
        var anvil = _rig.StaticBox("anvil", new Vector3(5f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        var gate = _rig.StaticBox("gate", new Vector3(-5f, 1f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        var onAnvil = _rig.Crate("on anvil", new Vector3(5f, 1.55f, 0f));
        var inGate = _rig.Crate("in gate", new Vector3(-5f, 0.55f, 0f));
        onAnvil.CanSleep = false;
        inGate.CanSleep = false;
        // The cast gives the mixed array of colliders and bodies a common element type. Counters
        // stand in for recorders, whose growing logs would allocate during the measurement.
        var counters = new[] { anvil, gate, (Component)onAnvil, inGate }.Select(c => c.Object.AddComponent<ContactCounter>()).ToArray();
        // Lets the crates land and first-use allocations happen before measuring.
        _rig.Seconds(2f);

        var allocated = Allocations.Of(() => _rig.Steps(1), 100);

        Assert.Equal(0, allocated);
        // Guards against an empty success: zero allocation proves nothing unless calls were
        // arriving.
        Assert.All(counters, c => Assert.True(c.Collisions + c.Triggers >= 100));
    }
}
