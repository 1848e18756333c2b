using System.Numerics;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Engine.Tests.Interface;

/// <summary>Builds small widget trees in code.</summary>
internal static class Widgets
{
    public static SceneObject Canvas(GameHost host, string name, int sortOrder = 0)
    {
        var obj = host.CreateObject(name);
        obj.AddComponent<WidgetCanvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An object under <paramref name="parent"/> pinned by its top left corner at <paramref name="topLeft"/> of the parent's top left.</summary>
    public static SceneObject Box(GameHost host, string name, SceneObject parent, Vector2 topLeft, Vector2 size)
    {
        var obj = host.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<WidgetRect>();
        rect.Pin(Vector2.Zero, size, topLeft);
        rect.Pivot = Vector2.Zero;
        return obj;
    }

    public static ButtonWidget Button(GameHost host, string name, SceneObject parent, Vector2 topLeft, Vector2 size)
    {
        var obj = Box(host, name, parent, topLeft, size);
        obj.AddComponent<ImageWidget>();
        return obj.AddComponent<ButtonWidget>();
    }
}
