using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A grid of ground heights: <see cref="Columns"/> × <see cref="Rows"/> points, <see cref="CellSize"/> apart
/// along x (columns) and z (rows), point (0, 0) at <see cref="Origin"/> in the ground object's own space.
/// Each cell is split into two triangles along its diagonal from (c, r) to (c + 1, r + 1); the ground is
/// solid from above only.
/// </summary>
public sealed class HeightField
{
    readonly float[] _heights;

    /// <param name="columns">Points along x, at least 2.</param>
    /// <param name="rows">Points along z, at least 2.</param>
    /// <param name="cellSize">Distance between neighbouring points, in metres.</param>
    /// <param name="heights">Heights row by row: the height of point (c, r) is at index r × columns + c. Copied.</param>
    /// <param name="origin">Position of point (0, 0); its y is added to every height.</param>
    public HeightField(int columns, int rows, float cellSize, ReadOnlySpan<float> heights, Vector3 origin = default)
    {
        if (columns < 2 || rows < 2)
            throw new ArgumentOutOfRangeException(nameof(columns), $"A height field needs at least 2 × 2 points, not {columns} × {rows}.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size is a finite length above 0.");
        if (heights.Length != columns * rows)
            throw new ArgumentException($"{columns} × {rows} points need {columns * rows} heights, not {heights.Length}.", nameof(heights));
        if (!origin.IsFinite())
            throw new ArgumentException("The origin must be finite.", nameof(origin));
        _heights = heights.ToArray();
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var h in _heights)
        {
            if (!float.IsFinite(h))
                throw new ArgumentException("Every height must be finite.", nameof(heights));
            low = Math.Min(low, h);
            high = Math.Max(high, h);
        }
        Columns = columns;
        Rows = rows;
        CellSize = cellSize;
        Origin = origin;
        MinHeight = low;
        MaxHeight = high;
    }

    /// <summary>A field whose height at each point is <paramref name="height"/>(x, z), x and z relative to <paramref name="origin"/>.</summary>
    public static HeightField FromFunction(int columns, int rows, float cellSize, Func<float, float, float> height, Vector3 origin = default)
    {
        ArgumentNullException.ThrowIfNull(height);
        if (columns < 2 || rows < 2)
            throw new ArgumentOutOfRangeException(nameof(columns), $"A height field needs at least 2 × 2 points, not {columns} × {rows}.");
        var heights = new float[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                heights[r * columns + c] = height(c * cellSize, r * cellSize);
        return new HeightField(columns, rows, cellSize, heights, origin);
    }

    /// <summary>A flat field of <paramref name="width"/> × <paramref name="depth"/> metres centred on the object's pivot.</summary>
    public static HeightField Flat(float width, float depth, float cellSize)
    {
        var columns = Math.Max(2, (int)MathF.Ceiling(width / cellSize) + 1);
        var rows = Math.Max(2, (int)MathF.Ceiling(depth / cellSize) + 1);
        var origin = new Vector3(-(columns - 1) * cellSize / 2f, 0f, -(rows - 1) * cellSize / 2f);
        return new HeightField(columns, rows, cellSize, new float[columns * rows], origin);
    }

    /// <summary>Points along x.</summary>
    public int Columns { get; }

    /// <summary>Points along z.</summary>
    public int Rows { get; }

    /// <summary>Distance between neighbouring points, in metres.</summary>
    public float CellSize { get; }

    /// <summary>Position of point (0, 0) in the ground object's own space; its y lifts every height.</summary>
    public Vector3 Origin { get; }

    /// <summary>The lowest stored height (before <see cref="Origin"/>'s y is added).</summary>
    public float MinHeight { get; }

    /// <summary>The highest stored height.</summary>
    public float MaxHeight { get; }

    /// <summary>Extent along x, in metres.</summary>
    public float Width => (Columns - 1) * CellSize;

    /// <summary>Extent along z, in metres.</summary>
    public float Depth => (Rows - 1) * CellSize;

    /// <summary>Number of triangles: two per cell.</summary>
    public int TriangleCount => 2 * (Columns - 1) * (Rows - 1);

    /// <summary>The stored height of point (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public float HeightAt(int column, int row)
    {
        if ((uint)column >= (uint)Columns || (uint)row >= (uint)Rows)
            throw new ArgumentOutOfRangeException(nameof(column), $"Point ({column}, {row}) is outside the {Columns} × {Rows} field.");
        return _heights[row * Columns + column];
    }

    /// <summary>The point (<paramref name="column"/>, <paramref name="row"/>) in the ground object's own space.</summary>
    public Vector3 PointAt(int column, int row) =>
        Origin + new Vector3(column * CellSize, HeightAt(column, row), row * CellSize);

    /// <summary>
    /// The surface height under (<paramref name="x"/>, <paramref name="z"/>) of the object's own space, on the
    /// same triangles that collide; false outside the field.
    /// </summary>
    public bool TrySampleHeight(float x, float z, out float height)
    {
        var u = (x - Origin.X) / CellSize;
        var v = (z - Origin.Z) / CellSize;
        if (!(u >= 0f && v >= 0f && u <= Columns - 1 && v <= Rows - 1))
        {
            height = 0f;
            return false;
        }
        var c = Math.Min((int)u, Columns - 2);
        var r = Math.Min((int)v, Rows - 2);
        var fu = u - c;
        var fv = v - r;
        var h00 = _heights[r * Columns + c];
        var h10 = _heights[r * Columns + c + 1];
        var h01 = _heights[(r + 1) * Columns + c];
        var h11 = _heights[(r + 1) * Columns + c + 1];
        // The diagonal runs from (c, r) to (c + 1, r + 1).
        height = Origin.Y + (fu >= fv
            ? h00 + fu * (h10 - h00) + fv * (h11 - h10)
            : h00 + fv * (h01 - h00) + fu * (h11 - h01));
        return true;
    }

    internal float RawHeight(int column, int row) => _heights[row * Columns + column];
}
