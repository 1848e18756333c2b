/*
 * Tests the static flags and readings that AeroPlaneBehavior publishes. Aircraft builds a plane
 * with a body, a collider and a ray point one unit below it, and Tagged makes colliders with a
 * given tag. The trigger tests hand such colliders straight to the plane's contact methods, while
 * the crash tests let the plane fall onto real boxes or ground. Because the flags are static, a
 * test can read them without the plane and a second aircraft meets what the first one left.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>The aircraft's class-wide flags: contacts by tag, the two ray distances and its speed.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AircraftFlagTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    (AeroPlaneBehavior Plane, PhysicsBody Body) Aircraft(Vector3 position, bool gravity = false)
    {
        var obj = _rig.Create("aircraft");
        obj.Transform.Position = position;
        obj.AddComponent<ColliderBox>();
        var body = obj.AddComponent(new PhysicsBody { UsesGravity = gravity });
        var point = _rig.Create("ray point", obj.Transform);
        // Rays start one unit below the aircraft's position, which has to be subtracted in the
        // expected distances.
        point.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        return (obj.AddComponent(new AeroPlaneBehavior { Raycastpoint = point }), body);
    }

    Collider Tagged(string tag, string name = "thing")
    {
        var obj = _rig.Create(name);
        obj.Tag = tag;
        // Keeps the collider far below the aircraft, so the only contact is the one the test
        // reports by hand.
        obj.Transform.Position = new Vector3(0f, -500f, 0f);
        return obj.AddComponent<ColliderBox>();
    }

    [Fact]
    public void Each_trigger_tag_raises_its_flags()
    {
        // PlayOnStart is off, so a playing emitter can only come from the "Sphere" contact. The
        // emitter and its tag exist before the aircraft's first frame.
        var star = _rig.Create("star").AddComponent(new ParticleEmitter { PlayOnStart = false });
        star.Object.Tag = "star";
        var (plane, _) = Aircraft(new Vector3(0f, 100f, 0f));
        _rig.Frames(1);
        var contacts = (IContactListener)plane;

        contacts.OnTriggerBegin(Tagged("coin"));
        // Compares two flags at once: the coin raises its own flag and leaves ObjClear down until
        // the sphere is touched.
        Assert.Equal((true, false), (AeroPlaneBehavior.CoinCollect, AeroPlaneBehavior.ObjClear));
        contacts.OnTriggerBegin(Tagged("Sphere"));
        Assert.True(AeroPlaneBehavior.ObjClear);
        Assert.True(star.IsPlaying);
        contacts.OnTriggerBegin(Tagged("attachmagnet"));
        Assert.Equal((true, false), (AeroPlaneBehavior.Attachmag, AeroPlaneBehavior.AttachObj));
        contacts.OnTriggerBegin(Tagged("attachobj"));
        Assert.True(AeroPlaneBehavior.AttachObj);
        contacts.OnTriggerBegin(Tagged("iceberg", "Iceberg 7"));
        // The tag chooses the flag, but the published name is the object's own, "Iceberg 7".
        Assert.Equal((true, "Iceberg 7"), (AeroPlaneBehavior.IceBerg, AeroPlaneBehavior.IcebergName));

        var finish = Tagged("finish");
        contacts.OnTriggerBegin(finish);
        Assert.True(AeroPlaneBehavior.L_com);
        // Unlike the flags above, this one is lowered again as soon as the contact ends.
        contacts.OnTriggerEnd(finish);
        Assert.False(AeroPlaneBehavior.L_com);
    }

    [Fact]
    public void Once_touched_the_fuel_flag_stays_for_the_process_across_starts()
    {
        var (first, _) = Aircraft(new Vector3(0f, 100f, 0f));
        _rig.Frames(1);
        ((IContactListener)first).OnTriggerContinue(Tagged("fuel"));
        Assert.True(AeroPlaneBehavior.Fuel_Colide);
        ((IContactListener)first).OnTriggerBegin(Tagged("coin"));

        // Retires the first aircraft, so the flags read below come from the start of the second.
        // That start clears CoinCollect, which makes the surviving fuel flag an exception and not
        // a start that did nothing.
        first.Object.SetActive(false);
        Aircraft(new Vector3(50f, 100f, 0f));
        _rig.Frames(1);
        Assert.True(AeroPlaneBehavior.Fuel_Colide);
        Assert.False(AeroPlaneBehavior.CoinCollect);
    }

    [Theory]
    [InlineData("car", false)]
    [InlineData("attachobj", false)]
    [InlineData("Untagged", true)]
    [InlineData("Hit", true)]
    public void Touching_anything_but_a_car_or_an_attachable_object_fails_the_flight(string tag, bool fails)
    {
        // Here the physics produces the contact: under gravity the aircraft drops from just above
        // the block and touches it well within the second. The tag of the block alone decides the
        // outcome.
        _rig.Box("block", Vector3.Zero, new Vector3(10f, 1f, 10f), tag);
        Aircraft(new Vector3(0f, 1.5f, 0f), gravity: true);
        _rig.Seconds(1f);

        Assert.Equal(fails, AeroPlaneBehavior.Level_Fail);
    }

    [Fact]
    public void The_ground_fails_the_flight_too()
    {
        _rig.Ground(size: 40f);
        Aircraft(new Vector3(0f, 1f, 0f), gravity: true);
        _rig.Seconds(1f);

        Assert.True(AeroPlaneBehavior.Level_Fail);
    }

    [Fact]
    public void The_distance_below_keeps_its_last_hit_and_the_runway_distance_reads_100000_off_the_runway()
    {
        var (plane, body) = Aircraft(new Vector3(500f, 100f, 0f));
        _rig.Frames(1);
        // Nothing lies below at x = 500, so Distance still shows its starting 2 and Distance1 the
        // value for no runway.
        Assert.Equal((2f, 100000f), (AeroPlaneBehavior.Distance, AeroPlaneBehavior.Distance1));

        _rig.Box("hill", new Vector3(0f, 0f, 0f), new Vector3(20f, 2f, 20f));
        var runway = _rig.Box("runway", new Vector3(40f, 0f, 0f), new Vector3(20f, 2f, 20f));
        runway.Object.Layer = Layers.AirPort;
        plane.Transform.Position = new Vector3(0f, 10f, 0f);
        _rig.Frames(1);
        // The hill is 2 high and centred on 0, so its top is at 1. The ray starts at 10 - 1 = 9
        // and measures 9 - 1 = 8. The hill is not on the AirPort layer, so Distance1 stays at
        // 100000.
        Assert.Equal((8f, 100000f), (AeroPlaneBehavior.Distance, AeroPlaneBehavior.Distance1));

        plane.Transform.Position = new Vector3(40f, 20f, 0f);
        _rig.Frames(1);
        // Over the runway both rays hit the same top: 20 - 1 - 1 = 18.
        Assert.Equal((18f, 18f), (AeroPlaneBehavior.Distance, AeroPlaneBehavior.Distance1));

        plane.Transform.Position = new Vector3(500f, 30f, 0f);
        body.Velocity = new Vector3(3f, 4f, 0f);
        _rig.Frames(1);
        // Back over nothing, Distance keeps the 18 of its last hit, while Distance1 falls back to
        // 100000 at once.
        Assert.Equal((18f, 100000f), (AeroPlaneBehavior.Distance, AeroPlaneBehavior.Distance1));
        // The speed is the length of the velocity: the square root of 3 * 3 + 4 * 4 is 5. The last
        // argument is a number of decimal places.
        Assert.Equal(5f, AeroPlaneBehavior.speed, 3);
    }
}
