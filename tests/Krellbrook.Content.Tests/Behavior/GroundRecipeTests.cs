/*
 * Checks the two ways of reading a GroundRecipe against each other and against heights worked out
 * by hand: HeightAt for one point, BuildHeights for the whole grid. The tests start from the
 * Canyon recipe and change only what they are about. The last groups cover the limits: Problem
 * returns null for a recipe that can be built and otherwise a text naming the fault, and
 * BuildHeights throws for the refused ones.
 */
using System.Numerics;
using Krellbrook.Game.Content;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>The ground recipe: the road keeps its own profile whatever the land around it does.</summary>
public sealed class GroundRecipeTests
{
    /// <summary>
    /// Each call makes a new recipe with its own road and bumps, so a test can change it without
    /// touching another. The grid covers 80 m by 120 m: 40 by 60 cells of 2 m.
    /// </summary>
    static GroundRecipe Canyon(int seed = 5) => new()
    {
        Name = "canyon",
        Columns = 41,
        Rows = 61,
        CellSize = 2f,
        Seed = seed,
        HillHeight = 3f,
        RoughHeight = 0.5f,
        DuneHeight = 2f,
        WallHeight = 10f,
        WallDistance = 9f,
        WallWidth = 6f,
        Road = [new(40f, 0f, 0f), new(36f, 2f, 40f), new(44f, 1f, 80f), new(40f, 0f, 120f)],
        RoadHalfWidth = 4f,
        Shoulder = 4f,
        Bumps = [new GroundBump { At = 60f, Length = 10f, Height = 1f }],
    };

    [Fact]
    public void Within_the_road_the_ground_is_the_road_profile_and_its_bumps_whatever_the_land_around_does()
    {
        var recipe = Canyon();
        // Straight across the first segment, 10 m along it: the road's own height there is 0.5.
        var a = recipe.Road[0];
        var b = recipe.Road[1];
        var along = Vector3.Normalize(b - a);
        // A quarter turn on the ground gives the sideways direction; offsets up to 3.5 m stay
        // inside the 4 m half width.
        var across = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
        foreach (var side in new[] { -3.5f, -1f, 0f, 2f, 3.5f })
        {
            var p = a + along * 10f + across * side;
            // The road climbs evenly over ground distance: 2 * 10 / 40.2 is about 0.50. As along
            // also points slightly upwards, p lies a little under 10 m along the ground, a
            // difference of about 0.001 in height.
            Assert.Equal(a.Y + (b.Y - a.Y) * 10f / Vector3.Distance(new(a.X, 0f, a.Z), new(b.X, 0f, b.Z)), recipe.HeightAt(p.X, p.Z), 0.05f);
        }
    }

    [Fact]
    public void A_bump_rises_to_its_height_halfway_along_it()
    {
        var recipe = Canyon();
        var flat = Canyon();
        // The same land without bumps is the baseline, so the difference is the bump alone,
        // whatever the road's slope there.
        flat.Bumps = [];
        // 65 m along the road is the middle of the bump (60 m to 70 m); the first segment is about 40.2 m long.
        var point = PointAlong(recipe.Road, 65f);
        Assert.Equal(flat.HeightAt(point.X, point.Z) + 1f, recipe.HeightAt(point.X, point.Z), 0.02f);
    }

    [Fact]
    public void Far_from_the_road_the_canyon_walls_rise()
    {
        var recipe = Canyon();
        // (38, 20) is the middle of the first road segment, at height 1; (2, 20) is 36 m to its
        // side.
        Assert.True(recipe.HeightAt(2f, 20f) > recipe.HeightAt(38f, 20f) + 8f);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_grid_and_another_seed_another_land()
    {
        var first = Canyon().BuildHeights();
        Assert.Equal(first, Canyon().BuildHeights());
        Assert.NotEqual(first, Canyon(seed: 6).BuildHeights());
    }

    [Fact]
    public void The_grid_holds_the_recipe_heights_at_its_points()
    {
        var recipe = Canyon();
        var heights = recipe.BuildHeights();
        Assert.Equal(recipe.Columns * recipe.Rows, heights.Length);
        // Rows follow one another in the array, so column 7 of row 13 is at 13 * 41 + 7 = 540 and
        // stands for the point x = 14, z = 26.
        Assert.Equal(recipe.HeightAt(7 * 2f, 13 * 2f), heights[13 * recipe.Columns + 7]);
    }

    public static TheoryData<string, Vector3[]> Roads => new()
    {
        // Up the grid, the way the levels run.
        { "winding", [new(40f, 0f, 0f), new(36f, 2f, 40f), new(44f, 1f, 80f), new(40f, 0f, 120f)] },
        // Doubling back: along a row the nearest stretch jumps between the two legs.
        { "hairpin", [new(20f, 0f, 0f), new(24f, 1f, 100f), new(40f, 2f, 112f), new(56f, 1f, 100f), new(60f, 0f, 0f)] },
        // Across the grid: every row meets many stretches.
        { "across", [new(0f, 0f, 30f), new(20f, 1f, 60f), new(40f, 0f, 30f), new(60f, 1f, 60f), new(80f, 0f, 30f)] },
        // A point given twice and a symmetric bend, so some points are as near to two stretches.
        { "ties", [new(0f, 0f, 60f), new(40f, 1f, 20f), new(40f, 1f, 20f), new(80f, 0f, 60f)] },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_point_of_the_grid_is_the_recipe_height_there_to_the_last_bit(string name, Vector3[] road)
    {
        var recipe = Canyon();
        recipe.Name = name;
        recipe.Road = road;
        var heights = recipe.BuildHeights();
        for (var r = 0; r < recipe.Rows; r++)
            for (var c = 0; c < recipe.Columns; c++)
            {
                var expected = recipe.HeightAt(c * recipe.CellSize, r * recipe.CellSize);
                var actual = heights[r * recipe.Columns + c];
                // Comparing bits allows no tolerance at all and even tells 0 from -0, so a faster
                // way of filling the grid must round exactly as HeightAt does.
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"point ({c}, {r}): {actual}, not {expected}");
            }
    }

    [Fact]
    public void A_recipe_without_a_road_cannot_be_made()
    {
        var recipe = Canyon();
        // A single point has no stretch to follow, so it does not count as a road.
        recipe.Road = [new(1f, 0f, 1f)];
        Assert.NotNull(recipe.Problem());
        Assert.Throws<InvalidOperationException>(recipe.BuildHeights);
    }

    /// <summary>
    /// Each row pairs a piece of the expected Problem text with one change to a fresh Canyon. The
    /// texts with 257 points and 65 bumps also pin those limits at 256 and 64. The "too much work"
    /// row keeps points, sides and road each within its own limit and is refused for their
    /// combination.
    /// </summary>
    public static TheoryData<string, Action<GroundRecipe>> TooMuch => new()
    {
        { "too many points", r => (r.Columns, r.Rows) = (2_000, 2_000) },
        { "too many points", r => (r.Columns, r.Rows) = (GroundRecipe.MaxSide + 1, 2) },
        { "too many points", r => (r.Columns, r.Rows) = (GroundRecipe.MaxPoints / 100 + 1, 100) },
        { "cell size", r => r.CellSize = GroundRecipe.MaxCellSize * 2f },
        { "a road of 257 points", r => r.Road = Straight(GroundRecipe.MaxRoadPoints + 1) },
        { "road point beyond", r => r.Road[1].X = 1e30f },
        { "road point beyond", r => r.Road[2].Y = float.NaN },
        { "positive widths", r => r.Shoulder = float.PositiveInfinity },
        { "positive widths", r => r.HillSize = 1e9f },
        { "positive widths", r => r.WallDistance = -1e9f },
        { "height beyond", r => r.WallHeight = -1e6f },
        { "height beyond", r => r.HillHeight = GroundRecipe.MaxHeight + 1f },
        { "65 bumps", r => r.Bumps = new GroundBump[GroundRecipe.MaxBumps + 1] },
        { "too much work", r => (r.Columns, r.Rows, r.Road) = (GroundRecipe.MaxPoints / GroundRecipe.MaxSide, GroundRecipe.MaxSide, Straight(GroundRecipe.MaxRoadPoints)) },
        { "bump", r => r.Bumps = [new GroundBump { At = 1e20f, Length = 5f, Height = 1f }] },
        { "bump", r => r.Bumps = [new GroundBump { At = 10f, Length = 5f, Height = 1e20f }] },
    };

    [Theory]
    [MemberData(nameof(TooMuch))]
    public void A_recipe_asking_for_more_than_a_level_needs_is_refused_before_any_work(string fault, Action<GroundRecipe> change)
    {
        var recipe = Canyon();
        change(recipe);
        Assert.Contains(fault, recipe.Problem(), StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(recipe.BuildHeights);
    }

    /// <summary>
    /// The rows reach different limits: the full point count with the most bumps, the longest side
    /// with the longest road, and a middling grid of 16,900 points with the longest road.
    /// </summary>
    [Theory]
    [InlineData(GroundRecipe.MaxPoints / GroundRecipe.MaxSide, GroundRecipe.MaxSide, 11, GroundRecipe.MaxBumps)]
    [InlineData(GroundRecipe.MaxSide, 2, GroundRecipe.MaxRoadPoints, GroundRecipe.MaxBumps)]
    [InlineData(130, 130, GroundRecipe.MaxRoadPoints, 10)]
    public void A_recipe_at_its_limits_is_made(int columns, int rows, int roadPoints, int bumps)
    {
        var recipe = Canyon();
        (recipe.Columns, recipe.Rows, recipe.CellSize) = (columns, rows, 1f);
        recipe.Road = Straight(roadPoints);
        // With 64 bumps the last runs from 630 m to 635 m, while a road of 11 points is only 40 m
        // long, so bumps past the road's end must be accepted too.
        recipe.Bumps = [.. Enumerable.Range(0, bumps).Select(i => new GroundBump { At = i * 10f, Length = 5f, Height = GroundRecipe.MaxHeight })];
        recipe.WallHeight = -GroundRecipe.MaxHeight;
        Assert.Null(recipe.Problem());
        Assert.All(recipe.BuildHeights(), h => Assert.True(float.IsFinite(h)));
    }

    /// <summary>A road of <paramref name="count"/> points 4 m apart up the middle of the grid.</summary>
    static Vector3[] Straight(int count) => [.. Enumerable.Range(0, count).Select(i => new Vector3(40f, 0f, i * 4f))];

    /// <summary>
    /// Walks the road by ground distance, taking off each segment's length until the rest falls
    /// inside one: 65 - 40.2 leaves about 24.8 m on the second. The result has height 0, except
    /// past the end, where the last point is returned as given.
    /// </summary>
    static Vector3 PointAlong(Vector3[] road, float distance)
    {
        for (var i = 0; i + 1 < road.Length; i++)
        {
            var a = new Vector3(road[i].X, 0f, road[i].Z);
            var b = new Vector3(road[i + 1].X, 0f, road[i + 1].Z);
            var length = Vector3.Distance(a, b);
            if (distance <= length)
                return a + (b - a) * (distance / length);
            distance -= length;
        }
        return road[^1];
    }
}
