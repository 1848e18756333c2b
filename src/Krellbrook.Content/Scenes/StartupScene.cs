using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// The game's first scene: a title screen while the launcher waits, then the menu. The launcher's
/// start-without-advert entry point is pressed when the scene starts.
/// </summary>
public static class StartupScene
{
    public const string Name = ContentLibrary.StartupScene;

    public static SceneFile Build()
    {
        var file = new SceneFile();
        // The first scene holds the advert service, kept across loads for the whole process.
        MenuScene.AdvertService(file);
        Ui.ScreenCamera(file, "#1B2A1F");

        var launcher = file.AddObject(new Node("Launcher"));
        var launch = launcher.With(nameof(launchmain));

        var canvas = Ui.Canvas(file);
        Ui.Image(Ui.Filling(canvas, "Backdrop"), null, Kit.Hex("#2F4A2C"));
        var plate = Ui.Pinned(canvas, "TitlePlate", Ui.Centre, new Vector2(760f, 220f), new Vector2(0f, -70f));
        Ui.Image(plate, SharedAssets.Panel);
        Ui.Label(plate, "Title", "KRELLBROOK", Ui.Top, new Vector2(720f, 110f), new Vector2(0f, 20f), 84, bold: true);
        Ui.Label(plate, "Subtitle", "OFF-ROAD DRIVING", Ui.Bottom, new Vector2(720f, 50f), new Vector2(0f, -30f), 30);
        Ui.Label(canvas, "Loading", "LOADING...", Ui.Bottom, new Vector2(400f, 40f), new Vector2(0f, -90f), 26, bold: true);
        Ui.Image(Ui.Pinned(canvas, "Wheel", Ui.Bottom, new Vector2(72f, 72f), new Vector2(0f, -150f)), SharedAssets.SteeringWheel);

        // Not a widget the player sees or can hit: it carries the call that the scene's start makes.
        var start = file.AddObject(new Node("OnStart"));
        start.With(nameof(ButtonWidget)).Set(nameof(ButtonWidget.Bindings), new[] { Ui.Call(launch, nameof(launchmain.LoadScenewithoutad)) });
        start.With(nameof(ClickOnStart)).Set(nameof(ClickOnStart.Button), Ref.To(start.Get(nameof(ButtonWidget))));
        return file;
    }
}
