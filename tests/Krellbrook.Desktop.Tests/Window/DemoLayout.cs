using System.Numerics;
using Krellbrook.Desktop.Demo;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>Where the showcase's widgets are on a window of a given size, laid out by the engine headless: the rectangles the window draws and clicks.</summary>
public static class DemoLayout
{
    public static ScreenRect Of(string scene, string widget, int width, int height)
    {
        using var test = new TestHost(withEngineComponents: true);
        DemoContent.Install(test.Host);
        test.Host.LoadScene(scene);
        test.Frames(2);
        var ui = test.Host.GetSystem<InterfaceSystem>()!;
        Assert.True(WidgetRects.TryFind<WidgetRect>(ui, widget, new Vector2(width, height), out _, out var rect), $"no widget '{widget}' in {scene}");
        return rect;
    }

    /// <summary>A point as the command line's --click takes it.</summary>
    public static string Click(Vector2 point, int frame) => FormattableString.Invariant($"{point.X:0},{point.Y:0}@{frame}");
}
