/*
 * Casts rays at a flat ground whose top is at y = 0 and at the few boxes each test adds. xunit
 * builds a new instance for each test case, so the constructor gives each case its own host and
 * ground, and Dispose ends them. Most casts start at y = 10 and go straight down, and hits are
 * told apart by object name, which the rig's builders set. The last test builds a second, bare rig
 * because the shared one already holds a collider.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class RayCastTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public RayCastTests() => _rig.Ground(HeightField.Flat(100f, 100f, 2f));

    public void Dispose() => _rig.Dispose();

    static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void The_first_collider_along_the_ray_is_reported_with_where_and_how_it_was_met()
    {
        // Size is the full edge, so this box spans y = 0 to 2 and the next one 4 to 6. The ray
        // from y = 10 meets the upper top after 4. The lower box is created first, so order of
        // creation cannot give the right answer.
        _rig.StaticBox("low", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        _rig.StaticBox("high", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f));

        Assert.True(_rig.Physics.RayCast(new Vector3(0.2f, 10f, 0.3f), Down, out var hit));

        Assert.Equal("high", hit.Object.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.2f, 6f, 0.3f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // StaticBox adds a collider and no PhysicsBody, so the hit has no body to name.
        Assert.Null(hit.Body);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it_to_the_next()
    {
        _rig.StaticBox("box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));

        // The origin is the height of the box's centre. Its bottom face at y = 0 must not count as
        // a hit, which leaves the ground, 1 below.
        Assert.True(_rig.Physics.RayCast(new Vector3(0.2f, 1f, 0.3f), Down, out var hit));

        Assert.Equal("ground", hit.Object.Name);
        Assert.Equal(1f, hit.Distance, 3);
    }

    [Fact]
    public void Layers_outside_the_mask_are_passed_through_and_the_default_mask_skips_ignore_rays()
    {
        var hidden = _rig.StaticBox("hidden", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        hidden.Object.Layer = Layers.IgnoreRays;
        var port = _rig.StaticBox("port", new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 2f));
        port.Object.Layer = Layers.AirPort;
        var from = new Vector3(0.2f, 10f, 0.3f);

        // The port spans y = 2.75 to 3.25 and is met first, which shows that the default mask lets
        // AirPort through.
        Assert.True(_rig.Physics.RayCast(from, Down, out var any));
        Assert.Equal("port", any.Object.Name);
        // A mask holds one bit per layer, so a layer number has to be shifted into place before it
        // is passed.
        Assert.True(_rig.Physics.RayCast(from, Down, out var ground, layerMask: 1 << Layers.Ground));
        Assert.Equal("ground", ground.Object.Name);
        // Starting at y = 2.5 puts the ray under the port and above the hidden box's top at 2, so
        // only the hidden box stands between it and the ground.
        Assert.True(_rig.Physics.RayCast(new Vector3(0.2f, 2.5f, 0.3f), Down, out var below));
        Assert.Equal("ground", below.Object.Name);
        Assert.False(_rig.Physics.RayCast(from, Down, out _, layerMask: 1 << Layers.Interface));
    }

    [Fact]
    public void Triggers_are_passed_through_unless_asked_for()
    {
        _rig.StaticBox("finish", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        var from = new Vector3(0.2f, 10f, 0.3f);

        Assert.True(_rig.Physics.RayCast(from, Down, out var solid));
        Assert.Equal("ground", solid.Object.Name);
        Assert.True(_rig.Physics.RayCast(from, Down, out var trigger, hitTriggers: true));
        Assert.Equal("finish", trigger.Object.Name);
    }

    [Fact]
    public void The_colliders_of_an_ignored_body_are_passed_through()
    {
        var crate = _rig.Crate("crate", new Vector3(0f, 3f, 0f), new Vector3(2f, 2f, 2f));
        var from = new Vector3(0.2f, 10f, 0.3f);

        Assert.True(_rig.Physics.RayCast(from, Down, out var hit));
        // No step has run since the crate was created, so the cast itself has to take in new
        // colliders.
        Assert.Same(crate, hit.Body);
        Assert.True(_rig.Physics.RayCast(from, Down, out var past, ignoreBody: crate));
        Assert.Equal("ground", past.Object.Name);
    }

    [Fact]
    public void The_length_limits_the_ray_and_an_unlimited_one_reaches_far()
    {
        _rig.StaticBox("far", new Vector3(0f, 5f, 3000f), new Vector3(10f, 10f, 10f));
        var from = new Vector3(0f, 5f, 0f);

        // The box's near face is at z = 3000 - 10 / 2 = 2995, beyond this limit. At height 5 the
        // ray runs level above the ground and meets nothing else.
        Assert.False(_rig.Physics.RayCast(from, Vector3.UnitZ, out _, maxDistance: 2000f));
        Assert.True(_rig.Physics.RayCast(from, Vector3.UnitZ, out var hit));
        Assert.Equal(2995f, hit.Distance, 1);
        // The direction has length 7, yet the distance must stay in world units. Counted in
        // multiples of the direction it would be about 428 instead of 2995.
        Assert.True(_rig.Physics.RayCast(from, new Vector3(0f, 0f, 7f), out var unnormalised));
        Assert.Equal(hit.Distance, unnormalised.Distance, 3);
    }

    [Fact]
    public void Colliders_switched_on_or_off_count_for_rays_in_the_same_frame()
    {
        var box = _rig.StaticBox("box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var from = new Vector3(0.2f, 10f, 0.3f);
        Assert.True(_rig.Physics.RayCast(from, Down, out var first));
        Assert.Equal("box", first.Object.Name);

        // No frame runs between the switch and the next cast, so the change cannot wait for a
        // step.
        box.Enabled = false;
        Assert.True(_rig.Physics.RayCast(from, Down, out var second));
        Assert.Equal("ground", second.Object.Name);

        box.Enabled = true;
        Assert.True(_rig.Physics.RayCast(from, Down, out var third));
        Assert.Equal("box", third.Object.Name);
    }

    [Fact]
    public void A_static_collider_moved_by_game_code_is_met_where_it_now_is_after_the_next_step()
    {
        var box = _rig.StaticBox("box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        box.Transform.Position = new Vector3(20f, 1f, 0f);
        // Unlike switching a collider, moving one through its transform is only promised to show
        // after a step, so one runs before the cast.
        _rig.Steps(1);
        Assert.True(_rig.Physics.RayCast(new Vector3(20.2f, 10f, 0.3f), Down, out var hit));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// Each row spoils a single argument and keeps the others valid, so a refusal can only come
    /// from that one.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { new Vector3(float.NaN, 0f, 0f), Down, 10f },
        { Vector3.Zero, Vector3.Zero, 10f },
        { Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f), 10f },
        { Vector3.Zero, Down, -1f },
        { Vector3.Zero, Down, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void A_ray_that_makes_no_sense_is_refused(Vector3 origin, Vector3 direction, float length)
    {
        // ThrowsAny also accepts subclasses, so ArgumentOutOfRangeException passes as well.
        Assert.ThrowsAny<ArgumentException>(() => _rig.Physics.RayCast(origin, direction, out _, length));
    }

    [Fact]
    public void Casting_allocates_nothing()
    {
        _rig.StaticBox("box", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var crate = _rig.Crate("crate", new Vector3(5f, 3f, 0f));
        // The step brings the new colliders into the world first, so that work is not counted as
        // part of casting.
        _rig.Steps(1);
        var i = 0;
        Assert.Equal(0, Allocations.Of(Cast, 1000));

        void Cast()
        {
            i++;
            // x runs from -3 to 3.3 in steps of 0.7, so some casts meet the box, which spans -1 to
            // 1, and others pass on to the ground.
            _rig.Physics.RayCast(new Vector3(i % 10 * 0.7f - 3f, 10f, 0.3f), Down, out _);
            _rig.Physics.RayCast(new Vector3(5f, 10f, 0f), Down, out _, 50f, Layers.DefaultRayMask, true, crate);
        }
    }

    [Fact]
    public void Without_any_collider_there_is_no_world_and_no_hit()
    {
        using var empty = new PhysicsRig();
        Assert.False(empty.Physics.RayCast(Vector3.Zero, Down, out _));
        // The count is read after the cast, so it also shows that a query does not create a world.
        Assert.Equal(0, empty.Physics.WorldCount);
    }
}
