/*
 * Builds level templates, and each mode's obstacle, in one shared headless host and measures them
 * without stepping a frame. Placement tests turn the LevelRoute waypoints into a world-space line,
 * then sample the ground under it or measure how far colliders and mines lie from it. Others look
 * up tagged objects and check the components they carry. The hazard test goes through levels 1 to
 * 25 of a mode and adds up what it finds, so a single level may lack a kind of hazard.
 */
using System.Numerics;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>
/// Every level template, built on its own: what level play and the car need of it, and that its route can
/// be driven: gentle slopes along the line, hazards off it, scenery clear of the road.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class LevelContractTests(SharedContent shared) : IClassFixture<SharedContent>
{
    /// <summary>Half a car's width and a little more: nothing solid may come nearer the line than this.</summary>
    const float CarHalfWidth = 1.1f;

    /// <summary>Horizontal reach of a wheel from the car's middle line, plus the mine's trigger distance.</summary>
    const float MineReach = 1f + 1.5f;

    /// <summary>The car's coin sensor reaches this high above the ground; level triggers must start above it.</summary>
    const float SensorTop = 0.7f;

    /// <summary>
    /// xUnit makes a new test object for each case but one fixture for the class, so whatever the
    /// fixture holds outlives a case.
    /// </summary>
    HeadlessHost T => shared.Content;

    [Theory]
    [MemberData(nameof(Modes.Levels), MemberType = typeof(Modes))]
    public void A_level_has_its_start_finish_coins_and_ground_on_the_ground_layer(int mode, int level)
    {
        var root = T.Build(Modes.LevelTemplate(mode, level));
        var tree = Geometry.Tree(root).ToList();

        // Exactly one start may exist, and its parents must be active as well, which
        // ActiveInHierarchy covers.
        var starts = tree.Where(o => o.CompareTag("startpos")).ToList();
        Assert.Single(starts);
        Assert.True(starts[0].ActiveInHierarchy);

        var finish = Assert.Single(tree, o => o.CompareTag("finish"));
        var gate = finish.GetComponent<ColliderBox>();
        Assert.NotNull(gate);
        Assert.True(gate.IsTrigger);

        var coins = tree.Where(o => o.CompareTag("coin")).ToList();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.True(c.GetComponent<ColliderSphere>() is { IsTrigger: true }, $"coin '{c.Name}' needs a sphere trigger"));

        var ground = Assert.Single(Geometry.All<ColliderHeightField>(root));
        Assert.Equal(Layers.Ground, ground.Object.Layer);
        Assert.NotNull(ground.Field);
        var drawn = ground.GetComponent<MeshVisual>();
        Assert.True(drawn is { Shape: MeshShape.HeightField, Ground: not null }, "the ground is drawn from its height field");
        // Compares only the grid's dimensions: a drawn ground with other columns, rows or cell
        // size would not line up with the surface the car drives on.
        Assert.Equal((ground.Field.Columns, ground.Field.Rows, ground.Field.CellSize), (drawn!.Ground!.Columns, drawn.Ground.Rows, drawn.Ground.CellSize));
        Assert.Empty(T.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.Levels), MemberType = typeof(Modes))]
    public void The_route_runs_from_the_start_into_the_finish_over_gentle_ground(int mode, int level)
    {
        var root = T.Build(Modes.LevelTemplate(mode, level));
        var route = root.GetComponent<LevelRoute>();
        Assert.NotNull(route);
        // Waypoints in driving order, in world space: the first is held against the start and the
        // last against the finish. At least two are needed, since the first leg gives the
        // direction.
        var line = Enumerable.Range(0, route.Waypoints.Length).Select(route.WorldWaypoint).ToList();
        Assert.True(line.Count >= 2);
        var start = Geometry.Tree(root).Single(o => o.CompareTag("startpos")).Transform;
        // Height is left out, so the start may stand above or below the first waypoint as long as
        // it is within 1 m across the ground.
        Assert.True(Vector2.Distance(new(start.Position.X, start.Position.Z), new(line[0].X, line[0].Z)) < 1f, "the route begins at the start position");
        // The dot product of two unit vectors is the cosine of their angle; 0.95 allows about 18
        // degrees between the car's facing and the first leg.
        Assert.True(Vector3.Dot(start.Forward, Vector3.Normalize(line[1] - line[0])) > 0.95f, "the car starts facing along the route");
        var finish = Geometry.Tree(root).Single(o => o.CompareTag("finish")).GetComponent<ColliderBox>()!;
        // Taken into the finish's own space and made relative to the box centre, so half sizes can
        // be compared however the gate is turned. Height is not checked.
        var end = finish.Transform.InverseTransformPoint(line[^1]) - finish.Centre;
        Assert.True(MathF.Abs(end.X) <= finish.Size.X / 2f && MathF.Abs(end.Z) <= finish.Size.Z / 2f, "the route ends inside the finish");

        var ground = Geometry.All<ColliderHeightField>(root).Single();
        // Carried over from leg to leg, so the ground is followed without a gap at the waypoints.
        var previous = Geometry.GroundAt(ground, line[0].X, line[0].Z);
        var steepest = 0f;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            // Rounding up keeps samples at most 1 m apart: a leg of 7.5 m gives 8 steps of about
            // 0.94 m. Two equal waypoints give no steps, so nothing is divided by zero.
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b));
            for (var k = 1; k <= steps; k++)
            {
                // Starts at k = 1 because the height at the leg's beginning is already in
                // previous.
                var p = Vector3.Lerp(a, b, k / (float)steps);
                var height = Geometry.GroundAt(ground, p.X, p.Z);
                // Rise divided by step length; the absolute value makes descents count like
                // climbs. A change of 0.3 m over a 0.94 m step gives about 0.32, under the limit.
                steepest = Math.Max(steepest, MathF.Abs(height - previous) / (Vector3.Distance(a, b) / steps));
                previous = height;
            }
        }
        // Road hills stay near 0.13; ramps and bumps reach up to about 0.3 over a metre or two.
        Assert.True(steepest < 0.36f, $"the route climbs {steepest:0.00} m per metre somewhere");
        Assert.Empty(T.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.Levels), MemberType = typeof(Modes))]
    public void Obstacles_mines_and_scenery_stay_off_the_route(int mode, int level)
    {
        var root = T.Build(Modes.LevelTemplate(mode, level));
        var route = root.GetComponent<LevelRoute>()!;
        var line = Enumerable.Range(0, route.Waypoints.Length).Select(route.WorldWaypoint).ToList();
        // The loops below measure against the route's own clearances, so these are first held to
        // fixed minimums: 1.6 m for obstacles and 3 m for mines. Without this, a route declaring
        // tiny clearances would pass.
        Assert.True(route.ObstacleClearance >= CarHalfWidth + 0.5f && route.MineClearance >= MineReach + 0.5f, "the route's clearances leave the car room");

        // The course's edge walls are long and far off; their own test measures them.
        foreach (var collider in Geometry.All<ColliderBox>(root).Where(c => !c.IsTrigger && c.Transform.Parent?.Object.Name != "Edges"))
        {
            // The collider's reach is taken off the distance of its middle, leaving the free space
            // between its outside and the line.
            var gap = Geometry.DistanceToLine(Geometry.Middle(collider), line) - Geometry.Reach(collider);
            // The Hit tag decides the rule: obstacles may stand as near as the route's clearance,
            // less 5 cm of tolerance, while other solid boxes must keep 2 m beyond the half lane.
            // A lane 6 m wide puts scenery at least 5 m from the line.
            if (collider.Object.CompareTag("Hit"))
                Assert.True(gap >= route.ObstacleClearance - 0.05f, $"obstacle at {Geometry.Middle(collider)} is {gap:0.00} m from the line");
            else
                Assert.True(gap >= route.LaneWidth / 2f + 2f, $"scenery '{collider.Object.Name}' at {Geometry.Middle(collider)} stands {gap:0.00} m from the line");
        }
        foreach (var mine in Geometry.All<MineExplosion>(root))
        {
            // No reach is subtracted here, because the trigger distance is already part of
            // MineReach, which the clearance has to exceed.
            var gap = Geometry.DistanceToLine(mine.Transform.Position, line);
            Assert.True(gap >= route.MineClearance - 0.05f, $"mine at {mine.Transform.Position} is {gap:0.00} m from the line");
        }
        Assert.Empty(T.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.All), MemberType = typeof(Modes))]
    public void An_obstacle_that_ends_the_level_wears_warning_stripes_and_a_lit_red_beacon(int mode)
    {
        var root = T.Build($"mode{mode}/obstacle");
        Assert.True(root.CompareTag("Hit"));
        // Only visible parts with a material count, so a hidden beacon or stripe does not satisfy
        // the checks.
        var looks = Geometry.All<MeshVisual>(root).Where(m => m.Object.ActiveInHierarchy && m.Material is not null).Select(m => m.Material!).ToList();

        static bool Yellow(Color c) => c.R > 0.85f && c.G > 0.65f && c.B < 0.3f;
        static bool Black(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 0.15f;
        // Either colour may be the base and the other the second, but both must belong to one
        // striped material.
        Assert.Contains(looks, m => m.Pattern == SurfacePattern.Stripes && ((Yellow(m.Color) && Black(m.SecondColor)) || (Black(m.Color) && Yellow(m.SecondColor))));
        Assert.Contains(looks, m => m.Glow >= 0.8f && m.Color.R > 0.8f && m.Color.G < 0.3f && m.Color.B < 0.3f);
        Assert.Empty(T.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.Levels), MemberType = typeof(Modes))]
    public void Level_triggers_start_above_the_cars_coin_sensor(int mode, int level)
    {
        var root = T.Build(Modes.LevelTemplate(mode, level));
        var ground = Geometry.All<ColliderHeightField>(root).Single();
        foreach (var obj in Geometry.Tree(root).Where(o => o.CompareTag("finish") || o.CompareTag("coin")))
        {
            // A box is used where there is one, otherwise the sphere; half the box's height or the
            // sphere's radius then leads from the middle down to the lowest point.
            var (middle, halfHeight) = obj.GetComponent<ColliderBox>() is { } box
                ? (Geometry.Middle(box), box.Size.Y / 2f)
                : (Geometry.Middle(obj.GetComponent<ColliderSphere>()!), obj.GetComponent<ColliderSphere>()!.Radius);
            // Height above the ground directly below the middle. A coin of radius 0.5 m centred
            // 1.5 m up has its bottom at 1 m and passes; centred 1.1 m up it reaches down to 0.6 m
            // and fails.
            var bottom = middle.Y - halfHeight - Geometry.GroundAt(ground, middle.X, middle.Z);
            Assert.True(bottom > SensorTop, $"'{obj.Name}' at {middle} reaches down to {bottom:0.00} m above the ground");
        }
    }

    [Theory]
    [MemberData(nameof(Modes.All), MemberType = typeof(Modes))]
    public void The_hazards_and_props_of_a_mode_have_what_their_components_need(int mode)
    {
        // Totals for the whole mode, tested after the loop. They also keep the inner checks from
        // passing merely because there was nothing to loop over.
        var mines = 0;
        var platforms = 0;
        var pickups = 0;
        var turbines = 0;
        for (var level = 1; level <= 25; level++)
        {
            var root = T.Build(Modes.LevelTemplate(mode, level));
            foreach (var mine in Geometry.All<MineExplosion>(root))
            {
                mines++;
                Assert.NotNull(mine.MineExplosionEffect);
                // Found by sibling order: the first child of the mine's parent must be the drawn
                // light, so reordering the template breaks this.
                var light = mine.Transform.Parent!.GetChild(0).Object;
                Assert.NotNull(light.GetComponent<MeshVisual>());
            }
            foreach (var platform in Geometry.All<CicleRotate>(root))
            {
                platforms++;
                Assert.True(platform.GetComponent<ColliderBox>() is { IsTrigger: true }, "a rotating platform is its own box trigger");
            }
            foreach (var pickup in Geometry.All<GRCamRotate>(root))
            {
                pickups++;
                Assert.NotNull(pickup.Coin);
                // Take(18) on a shorter array just yields fewer items, so the length has to be
                // tested separately. Points after the eighteenth are not examined.
                Assert.True(pickup.CoinPOsition.Length >= 18 && pickup.CoinPOsition.Take(18).All(p => p.IsAlive()), "a pickup needs 18 coin points");
                Assert.NotNull(pickup.Transform.Parent);
                Assert.True(pickup.GetComponent<Collider>() is { IsTrigger: true });
            }
            // Counts only components on objects named Hub; the same component elsewhere adds
            // nothing to the total.
            turbines += Geometry.All<turbinerotate>(root).Count(t => t.Object.Name == "Hub");
        }
        Assert.True(mines > 0 && platforms > 0 && pickups > 0 && turbines > 0, $"mode {mode}: {mines} mines, {platforms} platforms, {pickups} pickups, {turbines} turbines");
        Assert.Empty(T.Errors());
    }
}
