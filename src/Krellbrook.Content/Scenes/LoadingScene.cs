/*
 * Builds the scene as data: a camera, a canvas with texts and a framed bar, and a loader node
 * whose component holds a reference to the bar's fill image.
 */
using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// "EmptyLoadingScene", between two levels of a mode: the loader of the next level's scene and its bar,
/// which starts empty, on a screen of its own.
/// </summary>
public static class LoadingScene
{
    public const string Name = ContentLibrary.LoadingScene;

    public static SceneFile Build()
    {
        var file = new SceneFile();
        Ui.ScreenCamera(file, "#20262E");

        var canvas = Ui.Canvas(file);
        Ui.Image(Ui.Filling(canvas, "Backdrop"), null, Kit.Hex("#24344A"));
        Ui.Label(canvas, "Title", "NEXT LEVEL", Ui.Centre, new Vector2(700f, 90f), new Vector2(0f, -120f), 64, bold: true);
        Ui.Label(canvas, "Hint", "GET READY...", Ui.Centre, new Vector2(700f, 40f), new Vector2(0f, -50f), 28);
        var frame = Ui.Pinned(canvas, "BarFrame", Ui.Centre, new Vector2(620f, 44f), new Vector2(0f, 60f));
        Ui.Image(frame, SharedAssets.Panel);
        // Centred in the 620 by 44 frame, the 600 by 26 bar leaves a border of 10 units at each
        // side and 9 above and below.
        var bar = Ui.Pinned(frame, "Splash", Ui.Centre, new Vector2(600f, 26f), Vector2.Zero);
        // The chain ends in the image component, not its node, and that component is what the
        // loader refers to.
        var splash = Ui.Image(bar, SharedAssets.Gauge).Set(nameof(ImageWidget.FillKind), FillKind.Horizontal).Set(nameof(ImageWidget.FillAmount), 0f);

        var loader = file.AddObject(new Node("Loader"));
        // Built last, since the reference needs the fill image to exist.
        loader.With(nameof(loadingnextscene)).Set(nameof(loadingnextscene.Splash), Ref.To(splash));
        return file;
    }
}
