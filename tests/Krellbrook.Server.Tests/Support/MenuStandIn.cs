/*
 * Builds the JSON of a small menu scene in memory: a click sound, a canvas, six mode buttons, then
 * the download buttons that DownloadButtons attaches to them.
 */
using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Content.Scenes;
using Krellbrook.Engine;

namespace Krellbrook.Server.Tests.Support;

/// <summary>A stand-in for the menu scene: a canvas with six mode buttons and the real download buttons over them.</summary>
public static class MenuStandIn
{
    public const string Name = "Maingame";

    public static string Json()
    {
        var file = new SceneFile();
        var click = file.AddObject(new Node("UiClick"));
        var ui = new Ui(Kit.Sound(click, SharedAssets.Click));
        var canvas = file.AddObject(new Node("Canvas").OnLayer(Layers.Interface));
        canvas.With("WidgetCanvas").Set("ReferenceSize", new Vector2(1280f, 720f));
        var buttons = new List<Node>();
        // Modes count from 1, so mode n lands at index n - 1; the x offset runs from 20 to 1070 in
        // steps of 210.
        for (var mode = 1; mode <= 6; mode++)
            buttons.Add(ui.Button(canvas, $"Mode{mode}", $"MODE {mode}", Ui.TopLeft, new Vector2(260f, 160f), new Vector2(20f + 210f * (mode - 1), 200f), null));
        DownloadButtons.Add(file, canvas, ui, buttons);
        return file.ToJson();
    }
}
