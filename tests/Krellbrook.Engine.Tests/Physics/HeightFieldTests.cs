/*
 * Checks the height field on its own and as ground in the physics world. The first tests cover
 * construction and sampling without any scene; the later ones put a field into the rig and compare
 * ray hits or a resting crate with it. TrySampleHeight serves as the reference for the ray tests,
 * so the sampling tests need to hold for those to mean anything.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class HeightFieldTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The values are columns, rows, cell size and number of heights. Each row breaks one rule: at
    /// least two points each way, a positive and finite cell size, and columns × rows heights, so 2
    /// × 2 with 3 is refused.
    /// </summary>
    public static TheoryData<int, int, float, int> BadShapes => new()
    {
        { 1, 2, 1f, 2 },
        { 2, 1, 1f, 2 },
        { 2, 2, 0f, 4 },
        { 2, 2, float.NaN, 4 },
        { 2, 2, 1f, 3 },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_field_of_the_wrong_shape_is_refused(int columns, int rows, float cell, int heights)
    {
        Assert.ThrowsAny<ArgumentException>(() => new HeightField(columns, rows, cell, new float[heights]));
    }

    [Fact]
    public void A_height_that_is_not_a_number_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new HeightField(2, 2, 1f, [0f, 0f, float.NaN, 0f]));
    }

    [Fact]
    public void Heights_are_copied_so_the_caller_cannot_change_the_ground_later()
    {
        var heights = new float[] { 0f, 1f, 2f, 3f };
        var field = new HeightField(2, 2, 1f, heights);
        heights[3] = 100f;
        Assert.Equal(3f, field.HeightAt(1, 1));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 5f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(7.25f, 1.75f)]
    [InlineData(8f, 8f)]
    public void Sampling_a_tilted_plane_gives_the_plane(float x, float z)
    {
        // The field has 4 cells of 2 each way, so (8, 8) is its last corner and still counts as
        // inside. The origin's 3 is added to the height: at (2.5, 2.5) that is 3 + 1.25 - 0.625 +
        // 1 = 4.625.
        var field = HeightField.FromFunction(5, 5, 2f, (px, pz) => 0.5f * px - 0.25f * pz + 1f, new Vector3(0f, 3f, 0f));
        Assert.True(field.TrySampleHeight(x, z, out var height));
        Assert.Equal(3f + 0.5f * x - 0.25f * z + 1f, height, 4);
    }

    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(1f, 8.1f)]
    public void Sampling_outside_the_field_finds_nothing(float x, float z)
    {
        var field = HeightField.Flat(8f, 8f, 2f);
        // A flat field is centred on zero, so subtracting 4 turns -0.1 into -4.1 and 8.1 into 4.1,
        // each just past an edge at ±4.
        Assert.False(field.TrySampleHeight(x - 4f, z - 4f, out _));
    }

    [Fact]
    public void Sampling_follows_the_diagonal_that_splits_each_cell()
    {
        // One raised corner at (1, 0): the diagonal from (0, 0) to (1, 1) puts it in one triangle only.
        var field = new HeightField(2, 2, 1f, [0f, 1f, 0f, 0f]);
        Assert.True(field.TrySampleHeight(0.75f, 0.25f, out var nearCorner));
        Assert.True(field.TrySampleHeight(0.25f, 0.75f, out var farSide));
        // In the raised triangle the height is x - z, here 0.75 - 0.25 = 0.5, and the other
        // triangle stays at 0. Blending all four corners would give 0.5625 and 0.0625 instead.
        Assert.Equal(0.5f, nearCorner, 5);
        Assert.Equal(0f, farSide, 5);
    }

    public static TheoryData<float, float> RayPoints => new()
    {
        { 0f, 0f },         // a grid point
        { 2f, 2f },         // where four cells meet
        { 1f, 1f },         // on a cell's diagonal
        { 1f, 0f },         // on a cell's edge
        { 3.3f, -7.9f },    // inside a cell
        { -9.999f, 9.999f },// at the rim
    };

    [Theory]
    [MemberData(nameof(RayPoints))]
    public void Vertical_rays_meet_the_ground_everywhere_seams_included(float x, float z)
    {
        var field = HeightField.FromFunction(11, 11, 2f, (px, pz) => 0.1f * px + 0.05f * pz * pz / 10f, new Vector3(-10f, 0f, -10f));
        _rig.Ground(field);
        Assert.True(field.TrySampleHeight(x, z, out var surface));
        Assert.True(_rig.Physics.RayCast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit));
        // The expected height comes from the sampled triangles and not from the curved function,
        // which differs between grid points.
        Assert.Equal(20f - surface, hit.Distance, 3);
        Assert.Equal(surface, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.9f);
    }

    [Fact]
    public void Slanted_rays_meet_a_moved_and_turned_ground_where_its_surface_is()
    {
        var field = HeightField.FromFunction(21, 21, 1f, (px, pz) => MathF.Sin(px * 0.5f) * 0.5f, new Vector3(-10f, 0f, -10f));
        var ground = _rig.Ground(field, new Vector3(5f, 2f, -3f));
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var origin = new Vector3(6f, 12f, -2f);
        var direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

        Assert.True(_rig.Physics.RayCast(origin, direction, out var hit));

        // Undoes the pose in reverse, position first and then rotation, to bring the hit into the
        // field's own coordinates. The turn is about Y only, so heights remain vertical.
        var local = Vector3.Transform(hit.Point - ground.Transform.Position, Quaternion.Inverse(ground.Transform.Rotation));
        Assert.True(field.TrySampleHeight(local.X, local.Z, out var surface));
        Assert.Equal(surface, local.Y, 3);
        Assert.Equal(Vector3.Distance(origin, hit.Point), hit.Distance, 3);
    }

    [Fact]
    public void The_ground_is_solid_from_above_only()
    {
        _rig.Ground(HeightField.Flat(20f, 20f, 2f));
        // The ray goes up through the surface from behind and must miss; the same spot is hit from
        // above.
        Assert.False(_rig.Physics.RayCast(new Vector3(0.3f, -5f, 0.3f), Vector3.UnitY, out _));
        Assert.True(_rig.Physics.RayCast(new Vector3(0.3f, 5f, 0.3f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_crate_comes_to_rest_on_the_ground_at_its_surface()
    {
        var field = HeightField.FromFunction(11, 11, 2f, (px, pz) => 1.5f, new Vector3(-10f, 0f, -10f));
        _rig.Ground(field);
        var crate = _rig.Crate("crate", new Vector3(0.5f, 3f, 0.5f));
        _rig.Seconds(2f);
        // The surface at 1.5 plus half the crate's height of 1 gives 2. The speed check tells
        // resting from merely passing that height.
        Assert.Equal(2f, crate.Transform.Position.Y, 1);
        Assert.True(crate.Velocity.Length() < 0.05f);
    }
}
