/*
 * Checks that GroundChunks.Plan divides a height field into chunks small enough for 16-bit
 * indices, and that the meshes made from them join up. Plan takes the number of grid points each
 * way, and its chunks are then passed one by one to Geometry.HeightFieldChunk with the whole
 * field's heights. Cells must be covered exactly once, while grid points on a border between
 * chunks are repeated in each.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class GroundChunksTests
{
    /// <summary>
    /// There is one cell fewer than points each way: 65 points are 64 cells and fit one chunk side,
    /// 66 leave a strip one cell wide. With 600 by 600 points and 1000 cells per side, the vertex
    /// limit has to force a split that the requested side would not.
    /// </summary>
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
            // The ends are exclusive when counting cells, though the same numbers are the last
            // grid points of the chunk.
            for (var r = chunk.Row; r < chunk.RowEnd; r++)
                for (var c = chunk.Column; c < chunk.ColumnEnd; c++)
                    covered[r * (columns - 1) + c]++;
        }
        // A count of 0 would be a hole in the ground, and 2 would be ground drawn twice.
        Assert.All(covered, count => Assert.Equal(1, count));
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
}
