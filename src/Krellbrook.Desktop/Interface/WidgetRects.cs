using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Interface;

/// <summary>Where a widget lies on the screen, as the engine lays it out (the same rectangles the drawing and the hit test use).</summary>
public static class WidgetRects
{
    /// <summary>
    /// The rectangle of <paramref name="transform"/>'s object for a window of <paramref name="screen"/> pixels:
    /// its own layout, or, for an object without one, that of the nearest parent that has one (such an
    /// object fills its parent), the whole window for a canvas.
    /// </summary>
    public static ScreenRect Of(Transform transform, Vector2 screen)
    {
        for (var current = transform; current is not null; current = current.Parent)
        {
            if (current.Object.GetComponent<WidgetCanvas>() is not null)
                return new ScreenRect(0f, 0f, screen.X, screen.Y);
            if (current.Object.GetComponent<WidgetRect>() is { } rect)
                return rect.RectOnScreen(screen);
        }
        return new ScreenRect(0f, 0f, screen.X, screen.Y);
    }

    /// <summary>The first object named <paramref name="name"/> under a shown canvas that has <typeparamref name="T"/>, with its rectangle.</summary>
    public static bool TryFind<T>(InterfaceSystem ui, string name, Vector2 screen, out T found, out ScreenRect rect) where T : Component
    {
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsShown)
                continue;
            if (Search(canvas.Transform, name) is { } hit && hit.Object.GetComponent<T>() is { } component)
            {
                found = component;
                rect = Of(hit, screen);
                return true;
            }
        }
        found = null!;
        rect = default;
        return false;
    }

    static Transform? Search(Transform transform, string name)
    {
        if (transform.Object.Name == name)
            return transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (Search(transform.GetChild(i), name) is { } hit)
                return hit;
        return null;
    }
}
