/*
 * Builds car templates by number and inspects the resulting object trees; no test here steps a
 * frame. Three theories take their car numbers from Modes.Cars and find parts by component type or
 * by tag, while the last test compares cars 0 to 8 with one another. The host comes from a class
 * fixture, which xUnit creates once for the class, so it must not be disposed or left altered by a
 * single case.
 */
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>What the car's components and level play's tyre choice need of each car template.</summary>
[Collection(ContentCollection.Name)]
public sealed class CarContractTests(SharedContent shared) : IClassFixture<SharedContent>
{
    HeadlessHost T => shared.Content;

    static string Template(int car) => $"car{car}";

    [Theory]
    [MemberData(nameof(Modes.Cars), MemberType = typeof(Modes))]
    public void A_car_carries_its_body_drive_flags_and_engine_sound(int car)
    {
        var root = T.Build(Template(car));
        Assert.Equal("Player", root.Tag);
        var body = root.GetComponent<PhysicsBody>();
        Assert.NotNull(body);
        Assert.InRange(body.Mass, 1200f, 2200f);
        Assert.True(root.GetComponent<SoundSource>() is { Clip: not null, Loop: true }, "the car's first audio source is its engine loop");
        var flags = root.GetComponent<JeeepBehavior>();
        Assert.True(flags is { Particle_Effect: not null, ParticleSound: not null, WonCelebration: not null, coincollected: not null });

        var drive = root.GetComponent<OffroadCarController>();
        Assert.NotNull(drive);
        Assert.True(drive.Wheels.Length >= 4);
        // IsAlive comes first, so the tag is read only from a collider that exists.
        Assert.All(drive.Wheels, w => Assert.True(w.wheelCollider.IsAlive() && w.wheelCollider!.Object.CompareTag("wheels")));
        // Order matters: entries 0 and 1 must steer and 2 and 3 must not. Wheels past the fourth
        // are not compared.
        Assert.Equal([true, true, false, false], drive.Wheels.Take(4).Select(w => w.Steering));
        Assert.True(drive.EnginePower > 0f && drive.MaxSpeed > 0f && drive.SteeringAngle > 0f && drive.BrakingTorque > 0f);
        Assert.True(drive.CenterOfMass.IsAlive());
        Assert.NotNull(drive.BrakeAudioClip);
        // The length is tested because All is true for an empty array, which would let a car
        // without lamps pass.
        foreach (var lamps in new[] { drive.Headlight, drive.Brakelight, drive.Reverselight })
            Assert.True(lamps.Length > 0 && lamps.All(l => l.IsAlive() && !l.ActiveSelf), "lamps are stored switched off");
        Assert.Empty(T.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.Cars), MemberType = typeof(Modes))]
    public void Only_the_chassis_is_solid_and_only_the_coin_sensor_is_a_trigger(int car)
    {
        var root = T.Build(Template(car));
        var colliders = Geometry.All<Collider>(root).ToList();
        // Together the two Single calls allow exactly two colliders in the tree, one solid and one
        // trigger; a third of either sort fails.
        var solid = Assert.Single(colliders, c => !c.IsTrigger);
        Assert.IsType<ColliderBox>(solid);
        Assert.Equal("car", solid.Object.Tag);
        var sensor = Assert.Single(colliders, c => c.IsTrigger);
        Assert.Equal("coin", sensor.Object.Tag);
    }

    [Theory]
    [MemberData(nameof(Modes.Cars), MemberType = typeof(Modes))]
    public void Each_wheel_has_six_tyre_slots_holding_their_tyre_and_each_dust_carrier_its_particles(int car)
    {
        var root = T.Build(Template(car));
        var wheels = Geometry.Tree(root).Count(o => o.CompareTag("wheels"));
        Assert.Equal(4, wheels);
        for (var kind = 1; kind <= 6; kind++)
        {
            // With four wheels, each of the tags tyre1 to tyre6 must occur four times, 24 slots in
            // all.
            var slots = Geometry.Tree(root).Where(o => o.CompareTag($"tyre{kind}")).ToList();
            Assert.Equal(wheels, slots.Count);
            Assert.All(slots, s => Assert.True(s.Transform.ChildCount > 0 && s.Transform.GetChild(0).Object.GetComponent<MeshVisual>() is not null));
        }
        var dust = Geometry.All<OnGround>(root).ToList();
        Assert.NotEmpty(dust);
        // The particles are looked up by position, so the emitter must stay the carrier's first
        // child.
        Assert.All(dust, d => Assert.NotNull(d.Transform.GetChild(0).Object.GetComponent<ParticleEmitter>()));
    }

    [Fact]
    public void Dearer_cars_are_stronger_and_faster()
    {
        // The list index equals the car number, so a rising number stands for a rising price.
        // Equal values fail too.
        var drives = Enumerable.Range(0, 9).Select(c => T.Build(Template(c)).GetComponent<OffroadCarController>()!).ToList();
        for (var i = 1; i < drives.Count; i++)
        {
            Assert.True(drives[i].EnginePower > drives[i - 1].EnginePower, $"car {i} is no stronger than car {i - 1}");
            Assert.True(drives[i].MaxSpeed > drives[i - 1].MaxSpeed, $"car {i} is no faster than car {i - 1}");
        }
    }
}
