namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Splits a height field into meshes small enough for 16-bit indices and small enough to be culled by
/// distance, each built at a few levels of detail for the chunks seen from afar.
/// </summary>
public static class GroundChunks
{
    /// <summary>Cells along each side of a chunk when the caller has no preference: 33 by 33 points.</summary>
    public const int DefaultCellsPerSide = 32;

    /// <summary>Cells from the eye to a chunk's nearest point beyond which it keeps every second point.</summary>
    public const float HalfDetailCells = 24f;

    /// <summary>Cells from the eye to a chunk's nearest point beyond which it keeps every fourth point.</summary>
    public const float QuarterDetailCells = 64f;

    static readonly int[] LevelSteps = [1, 2, 4];

    /// <summary>The step between kept grid points at each level of detail, the finest first.</summary>
    public static ReadOnlySpan<int> Steps => LevelSteps;

    /// <summary>
    /// The chunks covering a field of <paramref name="columns"/> by <paramref name="rows"/> points, at most
    /// <paramref name="cellsPerSide"/> cells along each side (fewer when that would pass the vertex limit with
    /// skirts on every side). Every cell lies in exactly one chunk.
    /// </summary>
    public static List<GroundChunk> Plan(int columns, int rows, int cellsPerSide = DefaultCellsPerSide)
    {
        if (columns < 2 || rows < 2)
            throw new ArgumentException("A height field needs at least 2 by 2 points.");
        // (n + 1)^2 points and 4 (n + 1) skirt points must stay within the 16-bit index range: (n + 3)^2 - 4 of them.
        var limit = (int)Math.Floor(Math.Sqrt(MeshData.MaxVertices + 4)) - 3;
        var side = Math.Clamp(cellsPerSide, 1, limit);
        var across = Even(columns - 1, side);
        var along = Even(rows - 1, side);
        var chunks = new List<GroundChunk>();
        for (var row = 0; row < rows - 1; row += along)
        {
            for (var column = 0; column < columns - 1; column += across)
                chunks.Add(new GroundChunk(column, row, Math.Min(columns - 1, column + across), Math.Min(rows - 1, row + along)));
        }
        return chunks;
    }

    /// <summary>Cells a chunk spans along a line of <paramref name="cells"/>: as few chunks as <paramref name="most"/> allows, of even length, so none is a sliver.</summary>
    static int Even(int cells, int most)
    {
        var count = (cells + most - 1) / most;
        return (cells + count - 1) / count;
    }

    /// <summary>
    /// The meshes of <paramref name="chunk"/> at every level of <see cref="Steps"/>, skirted so that neighbours
    /// at any two levels meet without a crack. A pure function of its inputs: safe on any thread.
    /// </summary>
    public static MeshData[] Levels(int columns, int rows, float cellSize, ReadOnlySpan<float> heights, GroundChunk chunk)
    {
        var levels = new MeshData[LevelSteps.Length];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = Geometry.HeightFieldChunk(columns, rows, cellSize, heights, chunk, LevelSteps[i], skirts: true);
        return levels;
    }

    /// <summary>The level of detail (an index into <see cref="Steps"/>) of a chunk whose nearest point is <paramref name="distance"/> metres from the eye.</summary>
    public static int LevelAt(float distance, float cellSize) =>
        distance >= QuarterDetailCells * cellSize ? 2 : distance >= HalfDetailCells * cellSize ? 1 : 0;

    /// <summary>Metres across the ground's plane from (<paramref name="x"/>, <paramref name="z"/>) to the nearest point of <paramref name="chunk"/>, 0 over it.</summary>
    public static float Distance(GroundChunk chunk, float cellSize, float x, float z)
    {
        var dx = Math.Max(0f, Math.Max(chunk.Column * cellSize - x, x - chunk.ColumnEnd * cellSize));
        var dz = Math.Max(0f, Math.Max(chunk.Row * cellSize - z, z - chunk.RowEnd * cellSize));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
