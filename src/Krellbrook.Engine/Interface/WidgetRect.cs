using System.Numerics;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// Where a widget's object sits within its parent's rectangle, in layout units of its canvas (y grows
/// downwards). An object of a canvas tree without one fills its parent's rectangle.
/// </summary>
/// <remarks>
/// The anchors pick a region of the parent (0,0 its top left, 1,1 its bottom right). Equal anchors pin
/// the widget to a point of the parent and <see cref="Size"/> is its size; anchors apart stretch it with
/// the parent and <see cref="Size"/> is added to the stretched size. The <see cref="Pivot"/> point of the
/// widget (0,0 its top left) sits at the anchor point plus <see cref="Offset"/>.
/// </remarks>
public sealed class WidgetRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100f, 100f);
    public Vector2 Offset;

    /// <summary>Pins the widget to a point of its parent with a fixed size.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 offset)
    {
        AnchorMin = AnchorMax = anchor;
        Size = size;
        Offset = offset;
    }

    /// <summary>Stretches the widget over its whole parent, less <paramref name="inset"/> on each side.</summary>
    public void Fill(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        Size = new(-2f * inset, -2f * inset);
        Offset = Vector2.Zero;
    }

    /// <summary>This widget's rectangle in a parent rectangle, with <paramref name="scale"/> pixels per layout unit.</summary>
    public ScreenRect PlaceIn(ScreenRect parent, float scale)
    {
        var width = (AnchorMax.X - AnchorMin.X) * parent.Width + Size.X * scale;
        var height = (AnchorMax.Y - AnchorMin.Y) * parent.Height + Size.Y * scale;
        var anchorX = parent.X + parent.Width * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X);
        var anchorY = parent.Y + parent.Height * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y);
        var x = anchorX + Offset.X * scale - Pivot.X * width;
        var y = anchorY + Offset.Y * scale - Pivot.Y * height;
        return new(x, y, width, height);
    }

    /// <summary>
    /// This widget's rectangle in screen pixels for a window of <paramref name="screenSize"/> pixels, laid out
    /// through every parent up to its canvas (scrolling included).
    /// </summary>
    public ScreenRect RectOnScreen(Vector2 screenSize) => Layout.RectOf(Transform, screenSize, out _);
}
