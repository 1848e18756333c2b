using Krellbrook.Engine;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Desktop.Demo;

/// <summary>
/// The window's own showcase scenes, made in code: a level ("mode1") and a menu ("Maingame", also
/// "maingame"). They exercise everything the window draws and are what the window tests look at.
/// </summary>
public static class DemoContent
{
    public const string LevelScene = "mode1";
    public const string MenuScene = "Maingame";

    /// <summary>Registers the showcase's components and adds its scenes to <paramref name="host"/>'s catalog.</summary>
    public static void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Components.Register<DemoLevel>();
        host.Components.Register<DemoMenu>();
        host.Components.Register<DemoDrive>();
        host.Components.Register<DemoCamera>();
        host.Components.Register<DemoHud>();
        host.Components.Register<DemoBurst>();
        host.Components.Register<DemoActions>();
        host.Components.Register<DemoTurntable>();
        host.Catalog.Add(LevelScene, () => Scene(LevelScene, nameof(DemoLevel)));
        host.Catalog.Add(MenuScene, () => Scene(MenuScene, nameof(DemoMenu)));
        host.Catalog.AddAlias("maingame", MenuScene);
    }

    static SceneDocument Scene(string name, string builder) =>
        SceneReader.Read($$"""{"format": 1, "objects": [{"id": 1, "name": "{{name}} showcase", "components": [{"type": "{{builder}}"}]}]}""", $"showcase {name}");
}
