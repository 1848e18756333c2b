/*
 * Checks how boxes behave on a height-field ground, and that the ground's triangles agree with a
 * Jitter2 mesh built from the same grid. The behavioural tests set a ground in the rig, drop or
 * push a crate, advance time and compare its position with the plane's formula or with a ray cast.
 * The last test runs no bodies: it walks the cells and compares vertices, normals and neighbours
 * one triangle at a time. xUnit creates a new instance, and so a new rig, for each test and each
 * theory row.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>Bodies meeting a height-field ground: resting, sliding over its seams, a moved or switched ground, triggers.</summary>
public sealed class GroundContactTests : IDisposable
{
    // Gentle enough that a box with the default friction stays where it lands.
    const float SlopeX = 0.15f;
    /// <summary>
    /// Unlike `SlopeX`, so swapping the two axes would change the heights and be noticed.
    /// </summary>
    const float SlopeZ = 0.05f;

    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The 21 points per side make 20 cells, and the origin of -10 cells centres them: with 2 m
    /// cells the ground spans -20 to 20. `SlopeHeight` adds that 20 back, so it fits only the
    /// default cell size.
    /// </summary>
    static HeightField Slope(float cell = 2f) =>
        HeightField.FromFunction(21, 21, cell, (x, z) => SlopeX * x + SlopeZ * z, new Vector3(-10f * cell, 0f, -10f * cell));

    // The slope's plane in the ground's own space: height at (x, z), and its upward unit normal.
    static float SlopeHeight(float x, float z) => SlopeX * (x + 20f) + SlopeZ * (z + 20f);

    /// <summary>
    /// A plane y = ax + bz has the normal (-a, 1, -b) before scaling to unit length.
    /// </summary>
    static readonly Vector3 SlopeNormal = Vector3.Normalize(new Vector3(-SlopeX, 1f, -SlopeZ));

    public static TheoryData<float, float> Spots => new()
    {
        { 0f, 0f },         // a grid point, where four cells meet
        { 1f, 1f },         // on a cell's diagonal
        { 2f, 1f },         // on the edge between two cells
        { 3.3f, -7.1f },    // inside a cell
        { -18.8f, 18.8f },  // by the rim
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_box_dropped_on_a_slope_comes_to_rest_on_it_wherever_it_lands(float x, float z)
    {
        _rig.Ground(Slope());
        // Raised 1.5 m over the surface, a 1 m crate drops about 1 m before it meets the slope.
        var crate = _rig.Crate("crate", new Vector3(x, SlopeHeight(x, z) + 1.5f, z));
        _rig.Seconds(2f);
        var settled = crate.Transform.Position;
        _rig.Seconds(1f);

        var centre = crate.Transform.Position;
        // Projecting on the normal gives the distance from the plane whichever of its points is
        // subtracted, so a small sideways slip on landing does not matter. Half the crate's 1 m
        // height is expected.
        var aboveSurface = Vector3.Dot(centre - new Vector3(x, SlopeHeight(x, z), z), SlopeNormal);
        Assert.InRange(aboveSurface, 0.45f, 0.55f);
        Assert.True(Vector3.Distance(settled, centre) < 0.05f, $"the crate crept from {settled} to {centre}");
        // The slope normal's own Y is 1/√1.025, about 0.988, so a crate that stayed level instead
        // of tilting with the ground would fail the 0.99 bound.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation), SlopeNormal) > 0.99f, "the crate does not lie flat on the slope");
    }

    public static TheoryData<float, float> Directions => new()
    {
        { 1f, 0f },
        { 0f, 1f },
        { 1f, 1f },     // along the cells' diagonals
        { 1f, -1f },    // across them
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_box_sliding_over_flat_ground_crosses_the_seams_of_its_cells_without_snagging(float dx, float dz)
    {
        _rig.Ground(HeightField.Flat(60f, 60f, 1f));
        var crate = _rig.Crate("crate", new Vector3(-10.3f, 0.25f, -0.3f), new Vector3(1f, 0.5f, 1f));
        // The crate starts with its underside at y = 0; ten steps let the contact settle so that
        // settling is not mistaken for a snag.
        _rig.Seconds(0.2f);
        // Normalised so that the diagonal runs also start at 6 m/s.
        var direction = Vector3.Normalize(new Vector3(dx, 0f, dz));
        crate.Velocity = direction * 6f;
        var start = crate.Transform.Position;

        var steepest = 0f;
        var fastestTurn = 0f;
        // Peaks are taken after each of the 25 steps, since a hop at a seam could be over before
        // the end.
        for (var step = 0; step < 25; step++)
        {
            _rig.Steps(1);
            steepest = MathF.Max(steepest, MathF.Abs(crate.Velocity.Y));
            fastestTurn = MathF.Max(fastestTurn, crate.AngularVelocity.Length());
        }

        Assert.True(steepest < 0.2f, $"the crate bounced at {steepest} m/s");
        Assert.True(fastestTurn < 0.3f, $"the crate tipped at {fastestTurn} rad/s");
        var travelled = crate.Transform.Position - start;
        Assert.True(Vector3.Dot(travelled, direction) > 2f, $"the crate was held back: {travelled}");
        // Taking away the part along the direction leaves only the sideways drift.
        Assert.True((travelled - Vector3.Dot(travelled, direction) * direction).Length() < 0.1f, $"the crate was turned aside: {travelled}");
        // Friction alone slows it: 6 m/s less about 0.5 × 9.81 m/s² over 0.5 s.
        Assert.InRange(crate.Velocity.Length(), 3f, 4.2f);
    }

    [Fact]
    public void A_moved_turned_and_scaled_ground_holds_bodies_where_its_surface_is_also_once_moved_far_away()
    {
        var ground = _rig.Ground(Slope(1f), new Vector3(4f, -2f, 3f));
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // At the ground's centre the unscaled height is 0.15 × 10 + 0.05 × 10 = 2; halved by the
        // scale and lowered by 2 it lies at y = -1, well below the crate's start.
        ground.Transform.LocalScale = new Vector3(2f, 0.5f, 1.5f);
        var first = _rig.Crate("first", new Vector3(5f, 3f, 4f));
        _rig.Seconds(2f);
        AssertOnSurface(first);

        // Clear of where it was: a body over its new place finds it there.
        ground.Transform.Position += new Vector3(80f, -1f, 0f);
        // The ground now stands at (84, -3, 3), so this crate has the same offset from it, (1, 5,
        // 1), as the first one had and should land on the same spot of the surface.
        var second = _rig.Crate("second", new Vector3(85f, 2f, 4f));
        _rig.Seconds(2f);
        AssertOnSurface(second);
    }

    // The exact ray cast of the ground, down through the crate's centre, gives where the surface is.
    void AssertOnSurface(PhysicsBody crate)
    {
        var centre = crate.Transform.Position;
        // The ray starts above the crate and passes through it, so the mask limits the cast to the
        // ground's layer.
        Assert.True(_rig.Physics.RayCast(centre + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, layerMask: 1 << Layers.Ground), $"no ground under the crate at {centre}");
        var aboveSurface = Vector3.Dot(centre - hit.Point, hit.Normal);
        Assert.InRange(aboveSurface, 0.45f, 0.56f);
        Assert.True(crate.Velocity.Length() < 0.1f, $"the crate still moves at {crate.Velocity}");
    }

    [Fact]
    public void A_ground_switched_off_lets_bodies_through_and_holds_them_again_once_back_on()
    {
        var ground = _rig.Ground(HeightField.Flat(40f, 40f, 2f));
        var crate = _rig.Crate("crate", new Vector3(0.5f, 1f, 0.5f));
        // With sleep off, the fall does not depend on whether removing the ground wakes the crate.
        crate.CanSleep = false;
        _rig.Seconds(1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        ground.Object.SetActive(false);
        _rig.Seconds(0.5f);
        // In 0.5 s of free fall the crate drops about 1.2 m, from 0.5 to roughly -0.7.
        Assert.True(crate.Transform.Position.Y < -0.5f, "the crate is still held by a ground that is switched off");

        // Put back above the surface before the ground returns; otherwise the crate would begin
        // underneath it.
        crate.Transform.Position = new Vector3(0.5f, 1f, 0.5f);
        crate.Stop();
        ground.Object.SetActive(true);
        _rig.Seconds(1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_trigger_carried_into_the_ground_reports_it_and_its_leaving()
    {
        _rig.Ground(HeightField.Flat(40f, 40f, 2f));
        var crate = _rig.Crate("crate", new Vector3(0.5f, 1f, 0.5f));
        crate.CanSleep = false;
        // A sensor reaching 0.2 m below the crate's underside.
        var sensor = _rig.T.Create("sensor", crate.Transform);
        // The box spans 0.3 to 0.7 m below the crate's centre. It starts clear of the ground with
        // the crate at y = 1, first reaches it at 0.7 and stays 0.2 m deep once the crate rests at
        // 0.5.
        sensor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var box = sensor.AddComponent<ColliderBox>();
        box.Size = new Vector3(0.5f, 0.4f, 0.5f);
        box.IsTrigger = true;
        var log = sensor.AddComponent<ContactRecorder>();
        _rig.Seconds(1f);

        Assert.Equal(1, log.Count("trigger-begin ground"));
        Assert.True(log.Count("trigger-continue ground") > 10);

        crate.Transform.Position = new Vector3(0.5f, 6f, 0.5f);
        crate.Stop();
        _rig.Steps(2);
        Assert.Equal(1, log.Count("trigger-end ground"));
    }

    [Fact]
    public void A_ground_is_one_entry_of_the_broad_phase_and_static_colliders_start_asleep()
    {
        _rig.Ground(HeightField.Flat(60f, 60f, 1f));
        var wall = _rig.StaticBox("wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f));
        _rig.Steps(1);

        var world = _rig.Physics.ActiveWorld!;
        // One proxy for the wall and one for the whole ground, however many cells it has.
        Assert.Equal(2, world.Native.DynamicTree.Proxies.Count);
        Assert.Equal(0, world.Native.DynamicTree.Proxies.ActiveCount);
        Assert.False(wall.StaticNative!.IsActive);
    }

    [Fact]
    public void The_grounds_triangles_and_their_neighbours_are_those_of_a_library_mesh_of_the_same_grid()
    {
        // Uneven heights, so every triangle has a normal of its own.
        var field = HeightField.FromFunction(6, 5, 1.5f, (x, z) => MathF.Sin(x * 1.3f) + 0.4f * MathF.Cos(z * 2.1f) + 0.01f * x * z, new Vector3(-3f, 0.5f, -2f));
        var ground = _rig.Ground(field);
        _rig.Steps(1);
        var proxy = ground.Proxy!;

        var vertices = new JVector[field.Columns * field.Rows];
        // Vertices are stored row by row, so point (c, r) has index r × `Columns` + c.
        for (var r = 0; r < field.Rows; r++)
            for (var c = 0; c < field.Columns; c++)
                vertices[r * field.Columns + c] = new JVector(field.PointAt(c, r).X, field.PointAt(c, r).Y, field.PointAt(c, r).Z);
        var indices = new List<int>();
        for (var r = 0; r < field.Rows - 1; r++)
            for (var c = 0; c < field.Columns - 1; c++)
            {
                var v00 = r * field.Columns + c;
                // Both triangles share the diagonal from v00 to the opposite corner. With 6
                // columns the first cell gives 0, 7, 1 and 0, 6, 7. The order of cells and of the
                // two triangles must follow `TriangleIndex`, which is used below to look triangles
                // up in the mesh.
                indices.AddRange([v00, v00 + field.Columns + 1, v00 + 1, v00, v00 + field.Columns, v00 + field.Columns + 1]);
            }
        var mesh = new TriangleMesh(vertices, indices.ToArray());

        for (var r = 0; r < field.Rows - 1; r++)
            for (var c = 0; c < field.Columns - 1; c++)
                for (var kind = 0; kind < 2; kind++)
                {
                    var ours = proxy.Triangle(c, r, kind);
                    var theirs = mesh.Indices[proxy.TriangleIndex(c, r, kind)];
                    Assert.Equal(mesh.Vertices[theirs.IndexA], ours.A);
                    Assert.Equal(mesh.Vertices[theirs.IndexB], ours.B);
                    Assert.Equal(mesh.Vertices[theirs.IndexC], ours.C);
                    Assert.Equal(theirs.Normal, ours.Normal);
                    // The mesh names a neighbour after the vertex opposite the shared edge, so
                    // `NeighborC` lies across AB, `NeighborB` across AC and `NeighborA` across BC.
                    Assert.Equal(theirs.NeighborC, Neighbour(proxy, c, r, kind, GroundProxy.TriangleEdge.AB));
                    Assert.Equal(theirs.NeighborB, Neighbour(proxy, c, r, kind, GroundProxy.TriangleEdge.AC));
                    Assert.Equal(theirs.NeighborA, Neighbour(proxy, c, r, kind, GroundProxy.TriangleEdge.BC));
                }
    }

    /// <summary>
    /// Turns the proxy's answer into the mesh's form: a triangle index, or -1 where an edge on the
    /// rim has nothing beyond it.
    /// </summary>
    static int Neighbour(GroundProxy proxy, int column, int row, int kind, GroundProxy.TriangleEdge edge) =>
        proxy.TryNeighbour(column, row, kind, edge, out var c, out var r, out var k) ? proxy.TriangleIndex(c, r, k) : -1;
}
