/*
 * Checks the plan that lays one noise map over a whole height field, without a graphics card. The
 * first two tests take a plan from the field's size and check its scale, texel spacing and limits.
 * The third walks the map in bands, as a bake spread over frames would, and asks of each row
 * whether the chunks under it are reached. The last bakes the map on the processor with Blotch,
 * reads it back through Bilinear and compares the result with Blotch taken directly at the same
 * point.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class GroundNoiseTests
{
    [Theory]
    [InlineData(2, 2, 2f)]
    [InlineData(61, 101, 2f)]
    [InlineData(90, 281, 2f)]
    [InlineData(130, 900, 2f)]
    [InlineData(33, 17, 0.5f)]
    public void A_map_spans_its_field_once_with_texels_no_wider_than_planned(int columns, int rows, float cellSize)
    {
        var plan = GroundNoise.Plan.For(columns, rows, cellSize);
        // N columns of heights enclose N - 1 cells, so 61 columns 2 m apart span 120 m, not 122.
        // The scale checks below hold only with this count.
        var extent = new Vector2((columns - 1) * cellSize, (rows - 1) * cellSize);

        // Two texels a side is the least that still has two centres, which the step measured below
        // needs.
        Assert.InRange(plan.Width, 2, GroundNoise.MaxSide);
        Assert.InRange(plan.Height, 2, GroundNoise.MaxSide);
        // The field's far corner is the far edge of texture space: the map neither repeats nor stops short.
        Assert.Equal(1f, extent.X * plan.Scale.X, 5);
        Assert.Equal(1f, extent.Y * plan.Scale.Y, 5);
        // Stepping one column and one row at once gives the texel's width in X and its depth in Y
        // from a single subtraction.
        var step = plan.TexelCentre(1, 1) - plan.TexelCentre(0, 0);
        var longest = Math.Max(extent.X, extent.Y);
        // The density is promised only where the longer side fits the largest map at full density.
        // Beyond that the texels grow wider, and the next test covers that case.
        if (longest * GroundNoise.TexelsPerMetre <= GroundNoise.MaxSide)
        {
            Assert.InRange(step.X, 0f, 1f / GroundNoise.TexelsPerMetre + 1e-4f);
            Assert.InRange(step.Y, 0f, 1f / GroundNoise.TexelsPerMetre + 1e-4f);
        }
        // The outermost texel centres sit half a texel inside the field's edges, so the bake draws every texel.
        Assert.Equal(step.X / 2f, plan.TexelCentre(0, 0).X, 1e-4f);
        Assert.Equal(extent.X - step.X / 2f, plan.TexelCentre(plan.Width - 1, 0).X, 1e-3f);
        Assert.Equal(extent.Y - step.Y / 2f, plan.TexelCentre(0, plan.Height - 1).Y, 1e-3f);
    }

    [Fact]
    public void A_field_longer_than_the_largest_map_gets_fewer_texels_per_metre_not_a_repeat()
    {
        // 1601 rows 2 m apart make 1600 cells, or 3200 m. That is the length the scale has to
        // bring to exactly 1 below.
        var plan = GroundNoise.Plan.For(101, 1601, 2f);

        Assert.Equal(GroundNoise.MaxSide, plan.Height);
        Assert.Equal(1f, 3200f * plan.Scale.Y, 5);
    }

    [Theory]
    [InlineData(90, 281)]
    [InlineData(300, 129)]
    [InlineData(65, 1601)]
    public void Drawn_band_by_band_every_row_of_the_map_is_drawn_by_every_chunk_under_it(int columns, int rows)
    {
        const float CellSize = 2f;
        // Uneven heights between -3 and 3 m give the chunk meshes centres and radii that come from
        // rolling ground rather than a flat sheet.
        var heights = new float[columns * rows];
        for (var i = 0; i < heights.Length; i++)
            heights[i] = 3f * MathF.Sin(i * 0.37f);
        var plan = GroundNoise.Plan.For(columns, rows, CellSize);
        var chunks = GroundChunks.Plan(columns, rows)
            .Select(chunk => (Chunk: chunk, Mesh: Geometry.HeightFieldChunk(columns, rows, CellSize, heights, chunk)))
            .ToList();

        // A band keeps to the texels allowed for one frame, except where a single row is already
        // wider than that. Then the band is one row, since a band of none would never get on.
        Assert.InRange(plan.BandRows * plan.Width, 1, Math.Max(plan.Width, GroundNoise.TexelsPerFrame));
        var drawn = new bool[plan.Height];
        for (var first = 0; first < plan.Height; first += plan.BandRows)
        {
            // The last band is cut at the map's height. Bands run from first up to but not
            // including last, so neighbours share no row.
            var last = Math.Min(plan.Height, first + plan.BandRows);
            for (var row = first; row < last; row++)
            {
                drawn[row] = true;
                // TexelCentre answers in ground coordinates, so its Y is the world's z. The column
                // doesn't matter here, as a row has one z along its whole length.
                var z = plan.TexelCentre(0, row).Y;
                foreach (var (chunk, mesh) in chunks)
                {
                    // A chunk whose cells hold the row's centre must be drawn in the row's band.
                    if (z >= chunk.Row * CellSize && z <= chunk.RowEnd * CellSize)
                        Assert.True(plan.Reaches(mesh.Centre, mesh.Radius, first, last), $"row {row}: chunk at row {chunk.Row} left out");
                }
            }
        }
        Assert.All(drawn, Assert.True);
    }

    [Theory]
    [InlineData(90, 281, 11)]
    [InlineData(61, 101, 12)]
    public void Sampling_the_baked_texels_as_the_driver_does_gives_the_blotches_of_the_formula(int columns, int rows, int seed)
    {
        // A sloping, rolling ground, as the bake sees it through the field's own triangles.
        static float Height(float x, float z) => 0.05f * x + 1.5f * MathF.Sin(z * 0.11f) + 0.8f * MathF.Cos(x * 0.23f);
        // Each texel stores the blotch at the ground's height under its centre. The map is flat
        // but the noise is solid, so between centres the blend has to stand in for the change in
        // height as well.
        var plan = GroundNoise.Plan.For(columns, rows, 2f);
        var texels = new float[plan.Width * plan.Height];
        for (var r = 0; r < plan.Height; r++)
        {
            for (var c = 0; c < plan.Width; c++)
            {
                var at = plan.TexelCentre(c, r);
                texels[r * plan.Width + c] = Blotch(new Vector3(at.X, Height(at.X, at.Y), at.Y));
            }
        }
        // A fixed seed per case draws the same 4000 points on every run, so a failure can be
        // repeated.
        var random = new Random(seed);
        var worst = 0f;
        for (var i = 0; i < 4000; i++)
        {
            // Inside the outermost texel centres, where the map blends rather than clamps.
            var x = (0.5f + (float)random.NextDouble() * (plan.Width - 1)) / plan.Width / plan.Scale.X;
            // The random part runs from 0.5 / Height to (Height - 0.5) / Height in texture space,
            // and dividing by the scale turns that into metres. The next line multiplies the scale
            // back in to sample.
            var z = (0.5f + (float)random.NextDouble() * (plan.Height - 1)) / plan.Height / plan.Scale.Y;
            var sampled = Bilinear(texels, plan.Width, plan.Height, new Vector2(x * plan.Scale.X, z * plan.Scale.Y));
            worst = Math.Max(worst, MathF.Abs(sampled - Blotch(new Vector3(x, Height(x, z), z))));
        }

        // Through the pattern's soft step this stays within about a level of 255 between the two colours.
        Assert.InRange(worst, 0f, 0.012f);
    }

    /// <summary>GL's linear filter: texel centres at (i + 0.5) / size, clamped at the edges.</summary>
    static float Bilinear(float[] texels, int width, int height, Vector2 uv)
    {
        // Taking off the half texel puts whole numbers on the centres. With a width of 4, uv.X =
        // 0.5 gives 1.5: column 1, and halfway on to column 2.
        var u = uv.X * width - 0.5f;
        var v = uv.Y * height - 0.5f;
        // Floor, not a plain cast: -0.5 must become column -1 with a fraction of 0.5, while a cast
        // would give column 0 and a negative fraction.
        var c = (int)MathF.Floor(u);
        var r = (int)MathF.Floor(v);
        var fu = u - c;
        var fv = v - r;
        // Both neighbours beyond an edge clamp to the same edge texel, so the blend there gives
        // that texel's value whatever the fraction.
        float At(int column, int row) => texels[Math.Clamp(row, 0, height - 1) * width + Math.Clamp(column, 0, width - 1)];
        var near = At(c, r) + (At(c + 1, r) - At(c, r)) * fu;
        var far = At(c, r + 1) + (At(c + 1, r + 1) - At(c, r + 1)) * fu;
        return near + (far - near) * fv;
    }

    // The noise pattern's blotches as the lighting shader works them out.
    static float Blotch(Vector3 p) => SmoothNoise(p * 0.9f) * 0.6f + SmoothNoise(p * 0.21f + new Vector3(17f)) * 0.4f;

    /// <summary>
    /// Hashes the eight corners of the unit cell around the point and blends them along x, then y,
    /// then z. The result stays between the corners' values, hence from 0 to 1.
    /// </summary>
    static float SmoothNoise(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        // Eases the weights as 3f² - 2f³, so 0.25 becomes about 0.156. The slope is zero at both
        // ends, which lets neighbouring cells meet without a crease.
        f = f * f * (new Vector3(3f) - 2f * f);
        float Corner(float x, float y, float z) => Hash(i + new Vector3(x, y, z));
        var a = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X);
        var b = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        var c = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X);
        var d = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return Lerp(Lerp(a, b, f.Y), Lerp(c, d, f.Y), f.Z);
    }

    /// <summary>
    /// The value depends on the corner alone, so cells that share a corner agree on it and the
    /// noise has no seams.
    /// </summary>
    static float Hash(Vector3 p)
    {
        p = Fract(p * 0.3183099f + new Vector3(0.71f, 0.113f, 0.419f)) * 17f;
        return Fract(p.X * p.Y * p.Z * (p.X + p.Y + p.Z));
    }

    static Vector3 Fract(Vector3 v) => new(Fract(v.X), Fract(v.Y), Fract(v.Z));

    /// <summary>
    /// Floor rounds down, so negative input still lands from 0 up to 1: -0.25 gives 0.75.
    /// </summary>
    static float Fract(float v) => v - MathF.Floor(v);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
