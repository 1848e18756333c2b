namespace Krellbrook.Desktop.Rendering;

/// <summary>A rectangle of a height field's grid points, ends included; neighbouring chunks share their edge points.</summary>
public readonly record struct GroundChunk(int Column, int Row, int ColumnEnd, int RowEnd)
{
    public int VertexCount => (ColumnEnd - Column + 1) * (RowEnd - Row + 1);
}
