using System.Collections.Concurrent;
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// Where the widgets of level 1 of "mode1" lie on a window of a given size: the built content laid out by
/// the engine headless, the same rectangles the window draws and clicks. Hidden panels are laid out as
/// they would be when shown.
/// </summary>
public static class LevelLayout
{
    public const string Scene = "mode1";

    static readonly ConcurrentDictionary<(string, int, int), ScreenRect> Known = new();
    static readonly Lock Gate = new();

    /// <summary>The rectangle of the widget at <paramref name="path"/> ("ResultPanel/RewardText") under the level's canvas.</summary>
    public static ScreenRect Of(string path, int width = 1280, int height = 720) =>
        Known.GetOrAdd((path, width, height), static key => Lay(key.Item1, new Vector2(key.Item2, key.Item3)));

    /// <summary>The rectangle in whole pixels.</summary>
    public static (int X, int Y, int W, int H) Box(string path, int width = 1280, int height = 720)
    {
        var rect = Of(path, width, height);
        return ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    /// <summary>The centre of <paramref name="path"/> as the command line's --click takes it, at <paramref name="frame"/>.</summary>
    public static string Click(string path, int frame, int width = 1280, int height = 720)
    {
        var centre = Of(path, width, height).Centre;
        return FormattableString.Invariant($"{centre.X:0},{centre.Y:0}@{frame}");
    }

    static ScreenRect Lay(string path, Vector2 screen)
    {
        // One level at a time: the host resets the game's class-wide state.
        lock (Gate)
        {
            using var host = HeadlessHost.Builder().WithContent().Build();
            GameManager.Level_Number = 1;
            host.Enter(Scene);
            var ui = host.Host.GetSystem<InterfaceSystem>()!;
            foreach (var canvas in ui.Canvases)
                if (Find(canvas.Transform, path.Split('/')) is { } found)
                    return WidgetRects.Of(found, screen);
            throw new InvalidOperationException($"level 1 of {Scene} has no widget '{path}'");
        }
    }

    static Transform? Find(Transform from, string[] names, int depth = 0)
    {
        for (var i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (child.Object.Name == names[depth])
            {
                if (depth == names.Length - 1)
                    return child;
                if (Find(child, names, depth + 1) is { } deeper)
                    return deeper;
            }
            else if (depth == 0 && Find(child, names, 0) is { } below)
            {
                return below;
            }
        }
        return null;
    }
}
