/*
 * Measures collider shapes from outside by dropping a ray on them from y = 10 and reading where it
 * lands. Place creates the scaled object, the test adds and sizes a collider, and TopAt turns the
 * hit distance into a height. No ground is laid, so a ray that misses the shape hits nothing.
 * TopAt fails in that case, which is why tests that expect a miss call RayCast themselves.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class ShapeTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    float TopAt(float x, float z)
    {
        Assert.True(_rig.Physics.RayCast(new Vector3(x, 10f, z), -Vector3.UnitY, out var hit));
        return 10f - hit.Distance;
    }

    SceneObject Place(Vector3 position, Vector3? scale = null)
    {
        var obj = _rig.T.Create("shape");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        return obj;
    }

    [Fact]
    public void A_sphere_grows_with_the_largest_scale_of_its_object()
    {
        var sphere = Place(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f)).AddComponent<ColliderSphere>();
        sphere.Radius = 0.75f;
        Assert.Equal(2.5f, TopAt(0f, 0f), 3);
        // The largest scale, 2, makes the radius 1.5. One unit off centre the surface is √(2.25 -
        // 1) ≈ 1.118 above the centre, at about 2.118.
        Assert.Equal(1f + MathF.Sqrt(1.5f * 1.5f - 1f), TopAt(1f, 0f), 3);
    }

    [Theory]
    [InlineData(CapsuleAxis.Y, 0f, 0f, 3f)]
    [InlineData(CapsuleAxis.Z, 0f, 1.4f, 1.5f)]
    [InlineData(CapsuleAxis.Z, 0f, 1.8f, 1.4f)]
    [InlineData(CapsuleAxis.X, 1.4f, 0f, 1.5f)]
    public void A_capsule_lies_along_its_axis_with_round_ends(CapsuleAxis axis, float x, float z, float top)
    {
        var capsule = Place(new Vector3(0f, 1f, 0f)).AddComponent<ColliderCapsule>();
        capsule.Radius = 0.5f;
        // Height includes the round ends: the straight part reaches 2 - 0.5 = 1.5 each way. At z =
        // 1.8 the ray is 0.3 into the cap, where the surface is √(0.25 - 0.09) = 0.4 above the
        // axis, hence 1.4.
        capsule.Height = 4f;
        capsule.Axis = axis;
        Assert.Equal(top, TopAt(x, z), 3);
    }

    [Fact]
    public void A_box_is_sized_by_its_full_edges_times_the_object_scale_around_its_centre()
    {
        var box = Place(new Vector3(0f, 1f, 0f), new Vector3(1f, 3f, 1f)).AddComponent<ColliderBox>();
        box.Size = new Vector3(2f, 1f, 2f);
        box.Centre = new Vector3(0f, 0.5f, 0f);
        // The scale stretches the centre offset too: 1 + 0.5 × 3 for the centre, then half of the
        // scaled height of 3.
        Assert.Equal(1f + 1.5f + 1.5f, TopAt(0.9f, 0.9f), 3);
        Assert.False(_rig.Physics.RayCast(new Vector3(1.1f, 10f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Changing_a_colliders_size_or_trigger_flag_while_it_is_in_the_world_rebuilds_it()
    {
        var box = Place(new Vector3(0f, 1f, 0f)).AddComponent<ColliderBox>();
        Assert.Equal(1.5f, TopAt(0f, 0f), 3);

        box.Size = new Vector3(1f, 3f, 1f);
        Assert.Equal(2.5f, TopAt(0f, 0f), 3);

        box.IsTrigger = true;
        Assert.False(_rig.Physics.RayCast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_size_of_0_is_refused()
    {
        var box = Place(Vector3.Zero).AddComponent<ColliderBox>();
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, 0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Place(Vector3.Zero).AddComponent<ColliderSphere>().Radius = -1f);
    }

    [Fact]
    public void A_collider_without_the_physics_system_says_how_to_add_it()
    {
        using var bare = HeadlessHost.Builder().Build();
        bare.Create("box").AddComponent<ColliderBox>();
        // The missing system is reported through the host's log; adding the component does not
        // throw.
        Assert.Single(bare.Errors(), e => e.Contains("PhysicsSystem.AddTo"));
    }
}
