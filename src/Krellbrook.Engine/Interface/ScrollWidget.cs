using System.Numerics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A viewport (its own object's rectangle) over a larger <see cref="Content"/>, a direct child whose
/// rectangle is moved by the scroll positions; what lies outside the viewport is clipped.
/// </summary>
public sealed class ScrollWidget : Behaviour
{
    /// <summary>The scrolled child; it must be a direct child of this object.</summary>
    public Transform? Content;

    public bool Vertical = true;
    public bool Horizontal;

    [Stored("VerticalPosition")] float _verticalPosition;
    [Stored("HorizontalPosition")] float _horizontalPosition;

    /// <summary>0 shows the top of the content, 1 its bottom; kept within 0..1.</summary>
    public float VerticalPosition
    {
        get => Clamp01(_verticalPosition);
        set => _verticalPosition = Clamp01(value);
    }

    /// <summary>0 shows the left edge of the content, 1 its right edge; kept within 0..1.</summary>
    public float HorizontalPosition
    {
        get => Clamp01(_horizontalPosition);
        set => _horizontalPosition = Clamp01(value);
    }

    /// <summary>Scrolls by a drag of <paramref name="pixels"/> (dragging up shows what lies below), for a window of <paramref name="screenSize"/>.</summary>
    public void ScrollBy(Vector2 pixels, Vector2 screenSize)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive())
            return;
        var viewport = Layout.RectOf(Transform, screenSize, out var scale);
        var content = Content.Object.GetComponent<WidgetRect>() is { } layout ? layout.PlaceIn(viewport, scale) : viewport;
        var overflowX = content.Width - viewport.Width;
        var overflowY = content.Height - viewport.Height;
        if (Vertical && overflowY > 0f)
            VerticalPosition -= pixels.Y / overflowY;
        if (Horizontal && overflowX > 0f)
            HorizontalPosition -= pixels.X / overflowX;
    }

    /// <summary>The content's rectangle moved by the scroll positions.</summary>
    internal ScreenRect Shift(ScreenRect content, ScreenRect viewport)
    {
        var dx = Horizontal ? -HorizontalPosition * Math.Max(0f, content.Width - viewport.Width) : 0f;
        var dy = Vertical ? -VerticalPosition * Math.Max(0f, content.Height - viewport.Height) : 0f;
        return content.Offset(new Vector2(dx, dy));
    }

    static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
