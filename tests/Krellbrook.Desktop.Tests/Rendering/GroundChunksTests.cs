using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class GroundChunksTests
{
    [Theory]
    [InlineData(2, 2, 64)]
    [InlineData(65, 65, 64)]
    [InlineData(66, 65, 64)]
    [InlineData(257, 257, 64)]
    [InlineData(300, 129, 64)]
    [InlineData(1000, 3, 64)]
    [InlineData(600, 600, 1000)]
    [InlineData(40, 30, 1)]
    public void Chunks_cover_every_cell_once_and_each_fits_16_bit_indices(int columns, int rows, int cellsPerSide)
    {
        var chunks = GroundChunks.Plan(columns, rows, cellsPerSide);

        var covered = new int[(columns - 1) * (rows - 1)];
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.VertexCount, 4, MeshData.MaxVertices);
            Assert.True(chunk.Column < chunk.ColumnEnd && chunk.Row < chunk.RowEnd);
            Assert.InRange(chunk.ColumnEnd, 1, columns - 1);
            Assert.InRange(chunk.RowEnd, 1, rows - 1);
            for (var r = chunk.Row; r < chunk.RowEnd; r++)
                for (var c = chunk.Column; c < chunk.ColumnEnd; c++)
                    covered[r * (columns - 1) + c]++;
        }
        Assert.All(covered, count => Assert.Equal(1, count));
        // No sliver of a chunk left over at the far edges: each spans at least half of the widest, both ways.
        Assert.All(chunks, chunk => Assert.InRange(2 * (chunk.ColumnEnd - chunk.Column), chunks.Max(c => c.ColumnEnd - c.Column), int.MaxValue));
        Assert.All(chunks, chunk => Assert.InRange(2 * (chunk.RowEnd - chunk.Row), chunks.Max(c => c.RowEnd - c.Row), int.MaxValue));
        // The biggest chunk still fits with a skirt on every side.
        var biggest = chunks.MaxBy(chunk => chunk.VertexCount);
        var skirted = new GroundChunk(1, 1, 1 + biggest.ColumnEnd - biggest.Column, 1 + biggest.RowEnd - biggest.Row);
        var roomy = new float[(skirted.ColumnEnd + 2) * (skirted.RowEnd + 2)];
        Assert.InRange(Geometry.HeightFieldChunk(skirted.ColumnEnd + 2, skirted.RowEnd + 2, 1f, roomy, skirted, skirts: true).VertexCount, 4, MeshData.MaxVertices);
    }

    [Fact]
    public void A_field_too_big_for_one_mesh_is_split_and_its_chunks_meet_without_gaps()
    {
        const int Side = 257;
        var heights = new float[Side * Side];
        for (var r = 0; r < Side; r++)
            for (var c = 0; c < Side; c++)
                heights[r * Side + c] = MathF.Sin(c * 0.3f) * 2f + MathF.Cos(r * 0.17f);
        // Makes sure the case still needs a split: 257 * 257 is 66049 points.
        Assert.True(Side * Side > MeshData.MaxVertices);

        var chunks = GroundChunks.Plan(Side, Side);
        var meshes = chunks.Select(chunk => Geometry.HeightFieldChunk(Side, Side, 0.5f, heights, chunk)).ToArray();

        // Where two chunks share a grid point, both hold the same position and normal, so no crack or seam shows.
        var seen = new Dictionary<Vector3, Vector3>();
        var shared = 0;
        foreach (var mesh in meshes)
        {
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                if (seen.TryGetValue(mesh.Positions[i], out var normal))
                {
                    // The comparison is exact. Normals worked out from a chunk's own points alone
                    // would differ along the border.
                    Assert.Equal(normal, mesh.Normals[i]);
                    shared++;
                }
                else
                {
                    seen[mesh.Positions[i]] = mesh.Normals[i];
                }
            }
        }
        // Once repeats are merged, each grid point is there once. The shared count shows that
        // chunks did meet, and 256 * 256 * 2 triangles that no cell is lost.
        Assert.Equal(Side * Side, seen.Count);
        Assert.True(shared > 0);
        Assert.Equal((Side - 1) * (Side - 1) * 2, meshes.Sum(m => m.TriangleCount));
    }

    [Fact]
    public void A_mesh_of_more_vertices_than_16_bit_indices_reach_is_refused()
    {
        var tooMany = MeshData.MaxVertices + 1;
        Assert.Throws<ArgumentException>(() => new MeshData(new Vector3[tooMany], new Vector3[tooMany], []));
        // 300 by 300 points are 90000 vertices in a single chunk, so skipping Plan ends in the
        // same refusal.
        Assert.Throws<ArgumentException>(() => Geometry.HeightFieldChunk(300, 300, 1f, new float[300 * 300], new GroundChunk(0, 0, 299, 299)));
    }

    /// <summary>Rolling ground with bumps at every scale, so that coarse levels really leave the fine ones' line.</summary>
    static float[] Bumpy(int columns, int rows)
    {
        var heights = new float[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                heights[r * columns + c] = MathF.Sin(c * 1.3f) * 1.5f + MathF.Cos(r * 0.9f + c * 0.4f) * 2f + ((c * 7 + r * 13) % 5) * 0.3f;
        return heights;
    }

    public static TheoryData<int, int, bool> LevelPairs()
    {
        var pairs = new TheoryData<int, int, bool>();
        for (var a = 0; a < GroundChunks.Steps.Length; a++)
            for (var b = 0; b < GroundChunks.Steps.Length; b++)
                foreach (var alongColumns in new[] { false, true })
                    pairs.Add(a, b, alongColumns);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(LevelPairs))]
    public void Neighbours_at_any_two_levels_leave_no_gap_along_their_seam(int levelA, int levelB, bool alongColumns)
    {
        // Two 9 by 9 cell chunks side by side (9 is no multiple of the coarse steps, so their last strips are short),
        // with a third row of field around them so every edge of theirs is inside the field.
        const int Columns = 30;
        const int Rows = 30;
        var heights = Bumpy(Columns, Rows);
        var a = new GroundChunk(3, 3, 12, 12);
        var b = alongColumns ? new GroundChunk(12, 3, 21, 12) : new GroundChunk(3, 12, 12, 21);
        var meshA = GroundChunks.Levels(Columns, Rows, 2f, heights, a)[levelA];
        var meshB = GroundChunks.Levels(Columns, Rows, 2f, heights, b)[levelB];

        // Every point along the seam, between grid points too: the ground of both sides and the skirts between
        // them must cover the whole height between the two sides' ground, with nothing to see through.
        for (var i = 0; i <= 9 * 16; i++)
        {
            var t = (3f + i / 16f) * 2f;
            var (x, z) = alongColumns ? (12f * 2f, t) : (t, 12f * 2f);
            var spans = Crossings(meshA, x, z).Concat(Crossings(meshB, x, z)).OrderBy(span => span.Low).ToList();
            var top = new[] { SurfaceAt(meshA, x, z), SurfaceAt(meshB, x, z) };
            var from = top.Min();
            var reached = from;
            foreach (var (low, high) in spans)
            {
                if (low > reached + 1e-3f)
                    break;
                reached = Math.Max(reached, high);
            }
            Assert.True(reached >= top.Max() - 1e-3f, $"a gap at ({x}, {z}) from {reached} up to {top.Max()} between levels {levelA} and {levelB}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_level_covers_its_whole_chunk_on_the_fields_own_heights(int level)
    {
        const int Columns = 40;
        const int Rows = 23;
        // Rolling ground, as a level's is between its humps: no coarse cell rises half a metre over it.
        var heights = new float[Columns * Rows];
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                heights[r * Columns + c] = MathF.Sin(c * 0.35f) * 0.8f + MathF.Cos(r * 0.3f + c * 0.1f) * 0.6f;
        var chunk = new GroundChunk(4, 2, 39, 22);

        var mesh = GroundChunks.Levels(Columns, Rows, 0.5f, heights, chunk)[level];

        // The ground's face-up triangles project onto exactly the chunk's rectangle, with no overlap.
        var area = 0f;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (p, q, r) = (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);
            var up = Vector3.Cross(q - p, r - p).Y;
            Assert.True(up >= -1e-4f, "a triangle of ground faces down");
            area += up * 0.5f;
        }
        Assert.Equal((39 - 4) * 0.5f * (22 - 2) * 0.5f, area, 3);
        // Every kept point lies on a grid point at the field's height; the skirts' points lie lower.
        foreach (var position in mesh.Positions)
        {
            var column = (int)MathF.Round(position.X / 0.5f);
            var row = (int)MathF.Round(position.Z / 0.5f);
            Assert.Equal(column * 0.5f, position.X, 4);
            Assert.Equal(row * 0.5f, position.Z, 4);
            Assert.True(position.Y <= heights[row * Columns + column] + 1e-5f);
        }
        Assert.Contains(mesh.Positions, p => p.X == 39 * 0.5f && p.Z == 22 * 0.5f);
        // The ground lies on the field at full detail, and never over it when coarser (so the road, a few
        // centimetres over the field, is never hidden), nor more than half a metre under it.
        for (var row = chunk.Row; row <= chunk.RowEnd; row++)
        {
            for (var column = chunk.Column; column <= chunk.ColumnEnd; column++)
            {
                var field = heights[row * Columns + column];
                var ground = SurfaceAt(mesh, column * 0.5f, row * 0.5f);
                Assert.InRange(ground, level == 0 ? field - 1e-4f : LowestNear(heights, Columns, column, row) - 0.5f - 1e-4f, field + 1e-4f);
            }
        }
    }

    /// <summary>The lowest grid point within four cells of (column, row): a coarse level blends points no further off.</summary>
    static float LowestNear(float[] heights, int columns, int column, int row)
    {
        var rows = heights.Length / columns;
        var least = float.MaxValue;
        for (var r = Math.Max(0, row - 4); r <= Math.Min(rows - 1, row + 4); r++)
            for (var c = Math.Max(0, column - 4); c <= Math.Min(columns - 1, column + 4); c++)
                least = MathF.Min(least, heights[r * columns + c]);
        return least;
    }

    [Fact]
    public void The_fields_own_border_gets_no_skirt()
    {
        var heights = Bumpy(12, 10);

        var whole = Geometry.HeightFieldChunk(12, 10, 1f, heights, new GroundChunk(0, 0, 11, 9), skirts: true);
        var inner = Geometry.HeightFieldChunk(12, 10, 1f, heights, new GroundChunk(0, 0, 6, 9), skirts: true);

        Assert.Equal(12 * 10, whole.VertexCount);
        // Only the side towards column 7 onwards hangs a skirt: one point under each of its 10 edge points.
        Assert.Equal(7 * 10 + 10, inner.VertexCount);
    }

    [Theory]
    [InlineData(10f, 10f, 2f, 0)]
    [InlineData(-47f, 10f, 2f, 0)]
    [InlineData(-49f, 10f, 2f, 1)]
    [InlineData(10f, 150f, 2f, 1)]
    [InlineData(10f, 300f, 2f, 2)]
    [InlineData(10f, 300f, 10f, 0)]
    public void Chunks_near_the_eye_keep_every_point_and_far_ones_fewer(float x, float z, float cellSize, int level)
    {
        var chunk = new GroundChunk(0, 0, 32, 32);
        // A chunk of 64 m at 2 m a cell; 150 m along z leaves 86 m to its edge, 300 m leaves 236 m.
        Assert.Equal(level, GroundChunks.LevelAt(GroundChunks.Distance(chunk, cellSize, x, z), cellSize));
    }

    /// <summary>The height of the ground (the face-up triangles) of <paramref name="mesh"/> at (x, z), the highest where edges meet.</summary>
    static float SurfaceAt(MeshData mesh, float x, float z) =>
        Crossings(mesh, x, z).Where(span => span.High - span.Low < 1e-4f).Max(span => span.High);

    /// <summary>Where the vertical line through (x, z) meets each triangle of <paramref name="mesh"/>: a point, or a span for an upright one.</summary>
    static IEnumerable<(float Low, float High)> Crossings(MeshData mesh, float x, float z)
    {
        const float Tolerance = 1e-4f;
        var point = new Vector2(x, z);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var corners = new[] { mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]] };
            var flat = corners.Select(c => new Vector2(c.X, c.Z)).ToArray();
            var area = Cross(flat[1] - flat[0], flat[2] - flat[0]);
            if (MathF.Abs(area) > 1e-6f)
            {
                var u = Cross(flat[1] - point, flat[2] - point) / area;
                var v = Cross(flat[2] - point, flat[0] - point) / area;
                var w = 1f - u - v;
                if (u >= -Tolerance && v >= -Tolerance && w >= -Tolerance)
                {
                    var y = u * corners[0].Y + v * corners[1].Y + w * corners[2].Y;
                    yield return (y, y);
                }
                continue;
            }
            // Upright: its corners project onto one segment; the line meets it where it crosses that segment.
            var ends = flat.OrderBy(f => f.X).ThenBy(f => f.Y).ToArray();
            var along = ends[2] - ends[0];
            if (along.LengthSquared() < 1e-12f || MathF.Abs(Cross(along, point - ends[0])) > Tolerance * along.Length())
                continue;
            var s = Vector2.Dot(point - ends[0], along) / along.LengthSquared();
            if (s < -Tolerance || s > 1f + Tolerance)
                continue;
            // The triangle in the plane of (position along the segment, height): cut it at s.
            var low = float.MaxValue;
            var high = float.MinValue;
            for (var e = 0; e < 3; e++)
            {
                var (p, q) = (corners[e], corners[(e + 1) % 3]);
                var sp = Vector2.Dot(new Vector2(p.X, p.Z) - ends[0], along) / along.LengthSquared();
                var sq = Vector2.Dot(new Vector2(q.X, q.Z) - ends[0], along) / along.LengthSquared();
                if (MathF.Abs(sq - sp) < 1e-9f)
                {
                    if (MathF.Abs(sp - s) <= Tolerance)
                    {
                        low = MathF.Min(low, MathF.Min(p.Y, q.Y));
                        high = MathF.Max(high, MathF.Max(p.Y, q.Y));
                    }
                    continue;
                }
                var k = (s - sp) / (sq - sp);
                if (k < -Tolerance || k > 1f + Tolerance)
                    continue;
                var y = p.Y + (q.Y - p.Y) * Math.Clamp(k, 0f, 1f);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            if (low <= high)
                yield return (low, high);
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
