using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Content.Scenes;
using Krellbrook.Engine;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// A copy of the built window program with the built content beside it, plus a stand-in "Maingame" (six
/// mode buttons with the real download buttons over them) until the menu scene exists, and a data folder
/// of its own. Goes with the test.
/// </summary>
public sealed class GameCopy : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "krellbrook-game-copies", Guid.NewGuid().ToString("N"));

    public GameCopy()
    {
        var program = Path.GetDirectoryName(DesktopProcess.ProgramPath())!;
        Copy(program, Bin);
        var content = Krellbrook.Game.Content.ContentLibrary.FindFolder(AppContext.BaseDirectory)!;
        Copy(content, Path.Combine(Bin, "content"));
        File.WriteAllText(Path.Combine(Bin, "content", "Maingame.scene.json"), MenuStandIn());
        Directory.CreateDirectory(Data);
    }

    public string Bin => Path.Combine(_root, "bin");

    public string Data => Path.Combine(_root, "data");

    public string Program => Path.Combine(Bin, "Krellbrook.Desktop.dll");

    public string CacheFolder => Path.Combine(Data, "bundle-cache");

    /// <summary>Saves a string setting as a previous run of the game would have.</summary>
    public void Save(string key, string value)
    {
        using var settings = new SavedSettings(Path.Combine(Data, SavedSettings.FileName), new MemoryLog());
        settings.SetString(key, value);
    }

    static string MenuStandIn()
    {
        var file = new SceneFile();
        var camera = file.AddObject(new Node("MainCamera"));
        camera.With("ViewCamera");
        var click = file.AddObject(new Node("UiClick"));
        var ui = new Ui(Kit.Sound(click, SharedAssets.Click));
        var canvas = file.AddObject(new Node("Canvas").OnLayer(Layers.Interface));
        canvas.With("WidgetCanvas").Set("ReferenceSize", new Vector2(1280f, 720f));
        var buttons = new List<Node>();
        for (var mode = 1; mode <= 6; mode++)
            buttons.Add(ui.Button(canvas, $"Mode{mode}", $"MODE {mode}", Ui.TopLeft, new Vector2(190f, 160f), new Vector2(20f + 210f * (mode - 1), 200f), null));
        DownloadButtons.Add(file, canvas, ui, buttons);
        return file.ToJson();
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
