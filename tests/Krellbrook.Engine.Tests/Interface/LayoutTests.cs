/*
 * Verifies where widgets end up in pixels for a given window size. Most tests build a small
 * canvas, let anchors, a grid or a scroll area place the content, and compare `RectOnScreen` with
 * rectangles worked out by hand. The canvas scale relates layout units to pixels, and it is also
 * tested alone through `ScaleFor`. Rectangles under anchors can be read straight away, whereas
 * grid cells are valid only after a layout refresh or a frame.
 */
using System.Numerics;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Interface;

public sealed class LayoutTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Offsets are scaled together with sizes. In the bottom right corner, x is 1280 - 20 - 200 =
    /// 1060 at the reference size, and 2560 - 1.5 * (20 + 200) = 2230 in the wide window. The child
    /// adds its offset to that of its parent: 20 + 10 = 30 across and 10 + 10 = 20 down.
    /// </summary>
    public static TheoryData<string, float, float, ScreenRect> Rects => new()
    {
        // At the reference size one layout unit is one pixel.
        { "corner", 1280, 720, new(20, 10, 200, 80) },
        { "centre", 1280, 720, new(590, 335, 100, 50) },
        { "stretch", 1280, 720, new(10, 10, 1260, 700) },
        { "bottom-right", 1280, 720, new(1060, 560, 200, 150) },
        { "child", 1280, 720, new(30, 20, 50, 25) },
        // Twice the reference: everything twice as large, in the same places.
        { "corner", 2560, 1440, new(40, 20, 400, 160) },
        { "centre", 2560, 1440, new(1180, 670, 200, 100) },
        { "stretch", 2560, 1440, new(20, 20, 2520, 1400) },
        { "bottom-right", 2560, 1440, new(2120, 1120, 400, 300) },
        { "child", 2560, 1440, new(60, 40, 100, 50) },
        // Wider than the reference with the height matched: scale 1.5, stretched widgets take the extra width.
        { "corner", 2560, 1080, new(30, 15, 300, 120) },
        { "stretch", 2560, 1080, new(15, 15, 2530, 1050) },
        { "bottom-right", 2560, 1080, new(2230, 840, 300, 225) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Widget_rectangles_follow_the_window_size(string name, float width, float height, ScreenRect expected)
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        // Taking the scale from the height alone makes the wide window give 1080 / 720 = 1.5. Any
        // share of the width ratio of 2 would change the expected numbers.
        canvas.GetComponent<WidgetCanvas>()!.MatchHeight = 1f;
        var corner = Widgets.Box(_e.Host, "corner", canvas, new(20, 10), new(200, 80));
        Widgets.Box(_e.Host, "child", corner, new(10, 10), new(50, 25));
        var centre = _e.Create("centre", canvas.Transform).AddComponent<WidgetRect>();
        // Only the size is set, so the expected middle position relies on the default anchors and
        // pivot of a new `WidgetRect`.
        centre.Size = new(100, 50);
        var stretch = _e.Create("stretch", canvas.Transform).AddComponent<WidgetRect>();
        stretch.Fill(inset: 10);
        var bottomRight = _e.Create("bottom-right", canvas.Transform).AddComponent<WidgetRect>();
        bottomRight.Pin(Vector2.One, new(200, 150), new(-20, -10));
        // With the pivot on the widget's own bottom right corner, the offset (-20, -10) becomes
        // the gap to the screen edges. Any other pivot would shift the box by part of its size.
        bottomRight.Pivot = Vector2.One;

        var rect = FindRect(canvas, name).RectOnScreen(new(width, height));

        AssertClose(expected, rect);
    }

    /// <summary>
    /// At 2560 by 720 the width ratio is 2 and the height ratio 1. An even blend gives the square
    /// root of 2, so the ratios are blended as powers; a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    public void The_canvas_scale_blends_width_and_height(float width, float height, float match, float expected)
    {
        var canvas = _e.Create("Canvas").AddComponent<WidgetCanvas>();
        canvas.MatchHeight = match;
        Assert.Equal(expected, canvas.ScaleFor(new(width, height)), 4);
    }

    [Fact]
    public void A_grid_places_its_shown_children_in_rows_and_fits_its_height()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var content = Widgets.Box(_e.Host, "Tiles", canvas, new(0, 0), new(400, 0));
        var grid = content.AddComponent<GridWidget>();
        (grid.CellSize, grid.Spacing, grid.Padding, grid.Columns, grid.FitHeight) = (new(100, 50), new(10, 5), new(4, 2), 3, true);
        var tiles = Enumerable.Range(1, 7).Select(i => _e.Create($"Day {i}", content.Transform)).ToArray();
        // A hidden tile leaves no gap. The third tile moves into the second column at x 4 + 100 +
        // 10 = 114, and the fifth becomes the fourth one shown, which opens the second row at y 2
        // + 50 + 5 = 57.
        tiles[1].SetActive(false);

        _e.Interface.RefreshLayout();

        var screen = new Vector2(1280, 720);
        Assert.Equal(new ScreenRect(4, 2, 100, 50), tiles[0].GetComponent<WidgetRect>()!.RectOnScreen(screen));
        Assert.Equal(new ScreenRect(114, 2, 100, 50), tiles[2].GetComponent<WidgetRect>()!.RectOnScreen(screen));
        Assert.Equal(new ScreenRect(4, 57, 100, 50), tiles[4].GetComponent<WidgetRect>()!.RectOnScreen(screen));
        // Six shown tiles in three columns make two rows: padding above and below, two cell
        // heights and one gap, 109 in all. The box started with a height of 0.
        Assert.Equal(2 * 2 + 2 * 50 + 5, content.GetComponent<WidgetRect>()!.Size.Y);

        // The seventh shown tile starts a third row at y 2 + 2 * (50 + 5) = 112. A frame is enough
        // to place it, with no explicit refresh.
        var late = _e.Create("Day 8", content.Transform);
        _e.Frames(1);
        Assert.Equal(new ScreenRect(4, 112, 100, 50), late.GetComponent<WidgetRect>()!.RectOnScreen(screen));
    }

    [Fact]
    public void Scrolling_moves_the_content_by_its_overflow()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var viewport = Widgets.Box(_e.Host, "Viewport", canvas, new(100, 100), new(300, 200));
        var scroll = viewport.AddComponent<ScrollWidget>();
        var content = Widgets.Box(_e.Host, "Content", viewport, new(0, 0), new(300, 800));
        scroll.Content = content.Transform;
        var screen = new Vector2(1280, 720);

        // The overflow is 800 - 200 = 600. Half of it moves the content up by 300, from y 100 to
        // -200.
        scroll.VerticalPosition = 0.5f;
        Assert.Equal(new ScreenRect(100, -200, 300, 800), content.GetComponent<WidgetRect>()!.RectOnScreen(screen));

        scroll.VerticalPosition = 3f;
        Assert.Equal(1f, scroll.VerticalPosition);
        // Scrolling by pixels is divided by the overflow, 300 / 600 = 0.5, and a positive y goes
        // back towards the start. It begins at the limited value 1, not at the 3 that was
        // assigned.
        scroll.ScrollBy(new(0, 300), screen);
        Assert.Equal(0.5f, scroll.VerticalPosition);
    }

    static WidgetRect FindRect(SceneObject canvas, string name)
    {
        foreach (var rect in canvas.GetComponentsInChildren<WidgetRect>())
            if (rect.Object.Name == name)
                return rect;
        // A mistyped name in the test data ends here with that name as the message, and not in a
        // null reference later on.
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// Scaled positions can carry rounding errors of `float`, so each side may differ by less than
    /// a thousandth of a pixel.
    /// </summary>
    static void AssertClose(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            Math.Abs(expected.X - actual.X) < 1e-3 && Math.Abs(expected.Y - actual.Y) < 1e-3
            && Math.Abs(expected.Width - actual.Width) < 1e-3 && Math.Abs(expected.Height - actual.Height) < 1e-3,
            $"expected {expected}, got {actual}");
    }
}
