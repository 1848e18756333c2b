namespace Krellbrook.Desktop.Rendering;

/// <summary>Splits a height field into meshes small enough for 16-bit indices, and small enough to be culled by distance.</summary>
public static class GroundChunks
{
    /// <summary>Cells along each side of a chunk when the caller has no preference: 65 by 65 points.</summary>
    public const int DefaultCellsPerSide = 64;

    /// <summary>
    /// The chunks covering a field of <paramref name="columns"/> by <paramref name="rows"/> points, at most
    /// <paramref name="cellsPerSide"/> cells along each side (fewer when that would pass the vertex limit).
    /// Every cell lies in exactly one chunk.
    /// </summary>
    public static List<GroundChunk> Plan(int columns, int rows, int cellsPerSide = DefaultCellsPerSide)
    {
        if (columns < 2 || rows < 2)
            throw new ArgumentException("A height field needs at least 2 by 2 points.");
        // (n + 1)^2 points must stay within the 16-bit index range.
        var limit = (int)Math.Floor(Math.Sqrt(MeshData.MaxVertices)) - 1;
        var side = Math.Clamp(cellsPerSide, 1, limit);
        var chunks = new List<GroundChunk>();
        for (var row = 0; row < rows - 1; row += side)
        {
            for (var column = 0; column < columns - 1; column += side)
                chunks.Add(new GroundChunk(column, row, Math.Min(columns - 1, column + side), Math.Min(rows - 1, row + side)));
        }
        return chunks;
    }
}
