using System.Numerics;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// Lays its shown children out in rows of equal cells from its top left corner. The interface system keeps
/// the layout current every frame; <see cref="Arrange"/> does it at once.
/// </summary>
public sealed class GridWidget : Behaviour
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;

    /// <summary>Space left free at the left and top (and, for <see cref="FitHeight"/>, at the bottom).</summary>
    public Vector2 Padding;

    /// <summary>Cells per row; 0 or less puts every cell in one row.</summary>
    public int Columns = 1;

    /// <summary>The grid's own height follows its rows (a scroll widget's content, say).</summary>
    public bool FitHeight;

    /// <summary>Places every shown child in its cell now; hidden children take no cell.</summary>
    public void Arrange()
    {
        var children = Transform.ChildList;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var layout = child.GetComponent<WidgetRect>() ?? child.AddComponent<WidgetRect>();
            var (row, column) = Columns > 0 ? Math.DivRem(index, Columns) : (0, index);
            layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
            layout.Pivot = Vector2.Zero;
            layout.Size = CellSize;
            layout.Offset = Padding + new Vector2(column * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y));
            index++;
        }
        if (FitHeight && GetComponent<WidgetRect>() is { } own)
        {
            var rows = index == 0 ? 0 : Columns > 0 ? (index + Columns - 1) / Columns : 1;
            own.Size = own.Size with { Y = 2f * Padding.Y + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y };
        }
    }

    protected override void OnSwitchedOn() => Arrange();
}
