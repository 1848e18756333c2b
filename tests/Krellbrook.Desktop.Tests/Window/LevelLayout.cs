using System.Collections.Concurrent;
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// Where the widgets of level 1 of "mode1", or of another scene, lie on a window of a given size: the built
/// content laid out by the engine headless, the same rectangles the window draws and clicks. Hidden panels
/// are laid out as they would be when shown.
/// </summary>
public static class LevelLayout
{
    public const string Scene = "mode1";

    static readonly ConcurrentDictionary<(string, int, int), List<(string Path, ScreenRect Rect)>> Known = new();

    /// <summary>Held while a game host of this process is up: the hosts share the game's class-wide state.</summary>
    public static readonly Lock Gate = new();

    /// <summary>
    /// The rectangle of the widget at <paramref name="path"/> ("ResultPanel/RewardText") under a canvas of
    /// <paramref name="scene"/>, the first in draw order whose path ends so; the path may start at a canvas
    /// ("DailyRewardsCanvas/Panel").
    /// </summary>
    public static ScreenRect Of(string path, int width = 1280, int height = 720, string scene = Scene)
    {
        var all = Known.GetOrAdd((scene, width, height), static key => Lay(key.Item1, new Vector2(key.Item2, key.Item3)));
        foreach (var (full, rect) in all)
            if (("/" + full).EndsWith("/" + path, StringComparison.Ordinal))
                return rect;
        throw new InvalidOperationException($"{scene} has no widget '{path}'");
    }

    /// <summary>The rectangle in whole pixels.</summary>
    public static (int X, int Y, int W, int H) Box(string path, int width = 1280, int height = 720, string scene = Scene)
    {
        var rect = Of(path, width, height, scene);
        return ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    /// <summary>The centre of <paramref name="path"/> as the command line's --click takes it, at <paramref name="frame"/>.</summary>
    public static string Click(string path, int frame, int width = 1280, int height = 720, string scene = Scene)
    {
        var centre = Of(path, width, height, scene).Centre;
        return FormattableString.Invariant($"{centre.X:0},{centre.Y:0}@{frame}");
    }

    // Every widget of every canvas of the scene, by its path from its canvas, in draw order.
    static List<(string Path, ScreenRect Rect)> Lay(string scene, Vector2 screen)
    {
        // One host at a time: a host resets the game's class-wide state.
        lock (Gate)
        {
            using var host = HeadlessHost.Builder().WithContent().Build();
            GameManager.Level_Number = 1;
            host.Enter(scene);
            var all = new List<(string, ScreenRect)>();
            foreach (var canvas in host.Host.GetSystem<InterfaceSystem>()!.Canvases)
                Add(canvas.Transform, canvas.Object.Name);
            return all;

            void Add(Transform transform, string path)
            {
                all.Add((path, WidgetRects.Of(transform, screen)));
                for (var i = 0; i < transform.ChildCount; i++)
                {
                    var child = transform.GetChild(i);
                    Add(child, path + "/" + child.Object.Name);
                }
            }
        }
    }
}
