using System.Numerics;

namespace Krellbrook.Engine.Interface;

/// <summary>Lays widget objects out from their canvas down: the one rule that drawing, clicking and tests share.</summary>
internal static class Layout
{
    /// <summary>The rectangle of <paramref name="transform"/>'s object and the scale of its canvas (1 outside any canvas).</summary>
    public static ScreenRect RectOf(Transform transform, Vector2 screenSize, out float scale)
    {
        var obj = transform.Object;
        if (obj.GetComponent<WidgetCanvas>() is { } canvas)
        {
            scale = canvas.ScaleFor(screenSize);
            return new(0f, 0f, screenSize.X, screenSize.Y);
        }
        var parent = transform.Parent;
        if (parent is null)
        {
            scale = 1f;
            return Place(obj, null, new ScreenRect(0f, 0f, screenSize.X, screenSize.Y), scale);
        }
        return Place(obj, parent, RectOf(parent, screenSize, out scale), scale);
    }

    /// <summary>An object's rectangle within its parent's, scrolling included.</summary>
    public static ScreenRect Place(SceneObject obj, Transform? parent, ScreenRect parentRect, float scale)
    {
        var rect = obj.GetComponent<WidgetRect>() is { } layout ? layout.PlaceIn(parentRect, scale) : parentRect;
        if (parent is not null && parent.Object.GetComponent<ScrollWidget>() is { } scroll && scroll.Content == obj.Transform)
            rect = scroll.Shift(rect, parentRect);
        return rect;
    }
}
