namespace Krellbrook.Engine.Rendering;

/// <summary>
/// Ground heights on a regular grid: <see cref="Columns"/> points along x by <see cref="Rows"/> points along
/// z, <see cref="CellSize"/> metres apart, heights in metres row after row.
/// </summary>
public sealed class HeightFieldAsset
{
    public string Name = "";
    public int Columns = 2;
    public int Rows = 2;
    public float CellSize = 1f;
    public float[] Heights = new float[4];

    /// <summary>What is wrong with the grid, or null.</summary>
    public string? Problem()
    {
        if (Columns < 2 || Rows < 2)
            return $"height field '{Name}' needs at least 2 by 2 points";
        if (!(CellSize > 0f) || !float.IsFinite(CellSize))
            return $"height field '{Name}' needs a cell size above 0";
        if (Heights is null || Heights.Length != Columns * Rows)
            return $"height field '{Name}' needs {Columns * Rows} heights, not {Heights?.Length ?? 0}";
        foreach (var height in Heights)
            if (!float.IsFinite(height))
                return $"height field '{Name}' has a height that is not a number";
        return null;
    }

    /// <summary>The height at grid point (column, row).</summary>
    public float At(int column, int row) => Heights[row * Columns + column];

    /// <summary>The ground's height at local (x, z) metres, blended between the four nearest points; edges extend outwards.</summary>
    public float HeightAt(float x, float z)
    {
        var gx = Math.Clamp(x / CellSize, 0f, Columns - 1);
        var gz = Math.Clamp(z / CellSize, 0f, Rows - 1);
        var c = Math.Min((int)gx, Columns - 2);
        var r = Math.Min((int)gz, Rows - 2);
        var fx = gx - c;
        var fz = gz - r;
        var near = At(c, r) + (At(c + 1, r) - At(c, r)) * fx;
        var far = At(c, r + 1) + (At(c + 1, r + 1) - At(c, r + 1)) * fx;
        return near + (far - near) * fz;
    }
}
