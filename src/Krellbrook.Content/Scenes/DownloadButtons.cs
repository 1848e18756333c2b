using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// The menu's downloads of modes 2 to 6: per mode a download component on an object of its own under the
/// canvas (always active, so its start check runs and a download survives the menu's panels switching),
/// and over the mode's own button its download cover, its loading indicator with the bar and the
/// percentage, and its alert. Until the mode is loaded the cover keeps the mode's button out of reach.
/// </summary>
public static class DownloadButtons
{
    /// <summary>A mode's bundle address, relative to the game's content address.</summary>
    public static string Address(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        return ContentServerContract.BundleAddress(mode);
    }

    /// <summary>Adds the downloads; <paramref name="modeButtons"/>[i] is the menu's button of mode i + 1.</summary>
    /// <returns>The download components, of modes 2 to 6 in order.</returns>
    public static IReadOnlyList<Part> Add(SceneFile file, Node canvas, Ui ui, IReadOnlyList<Node> modeButtons)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(modeButtons);
        if (modeButtons.Count != Modes.Count)
            throw new ArgumentException($"expected the buttons of the {Modes.Count} modes, not {modeButtons.Count}", nameof(modeButtons));
        var holder = canvas.Child("Downloads");
        var components = new List<Part>();
        foreach (var mode in Modes.Downloadable)
            components.Add(AddMode(holder, ui, modeButtons[mode.Number - 1], mode));
        return components;
    }

    static Part AddMode(Node holder, Ui ui, Node modeButton, GameMode mode)
    {
        var scene = mode.SceneName;
        var download = holder.Child($"Download{char.ToUpperInvariant(scene[0])}{scene[1..]}").With(nameof(DownloadBundle));

        var cover = Ui.Filling(modeButton, "DownloadButton");
        Ui.Image(cover, SharedAssets.Button, Kit.Hex("#3A3A3AF0"), blocks: true);
        ui.Clickable(cover, Ui.Call(download, nameof(DownloadBundle.downloadassets)));
        var caption = Ui.Pinned(cover, "Caption", Ui.Centre, new Vector2(220f, 44f), new Vector2(0f, -14f));
        Ui.Text(caption, "DOWNLOAD", 26, bold: true);
        var hint = Ui.Pinned(cover, "Hint", Ui.Centre, new Vector2(220f, 30f), new Vector2(0f, 22f));
        Ui.Text(hint, "TAP TO GET THIS MODE", 16);

        var loading = Ui.Filling(modeButton, "DownloadLoading").Hidden();
        Ui.Image(loading, SharedAssets.Button, Kit.Hex("#2A2A2AF0"), blocks: true);
        var title = Ui.Pinned(loading, "Title", Ui.Centre, new Vector2(220f, 36f), new Vector2(0f, -26f));
        Ui.Text(title, "DOWNLOADING", 22, bold: true);
        var frame = Ui.Pinned(loading, "BarFrame", Ui.Centre, new Vector2(200f, 20f), new Vector2(0f, 6f));
        Ui.Image(frame, SharedAssets.Panel);
        var bar = Ui.Pinned(frame, "Bar", Ui.Centre, new Vector2(190f, 12f), Vector2.Zero);
        var progress = Ui.Image(bar, SharedAssets.Gauge).Set(nameof(ImageWidget.FillKind), FillKind.Horizontal).Set(nameof(ImageWidget.FillAmount), 0f);
        var percentage = Ui.Pinned(loading, "Percentage", Ui.Centre, new Vector2(200f, 28f), new Vector2(0f, 34f));
        var percentText = Ui.Text(percentage, "", 18, bold: true);

        var alert = Ui.Pinned(modeButton, "DownloadAlert", Ui.Bottom, new Vector2(360f, 40f), new Vector2(0f, 46f)).Hidden();
        Ui.Image(alert, SharedAssets.Panel, Kit.Hex("#8E2A22"));
        // The text sits on the alert's own object: showing and hiding the alert is the text's object.
        var alertText = Ui.Text(alert, "", 18, bold: true);

        return download
            .Set(nameof(DownloadBundle.Progressbar), Ref.To(progress))
            .Set(nameof(DownloadBundle.DataDownloaded), Ref.To(percentText))
            .Set(nameof(DownloadBundle.URL), Address(mode))
            .Set(nameof(DownloadBundle.SceneName), scene)
            .Set(nameof(DownloadBundle.issue), Ref.To(alertText))
            .Set(nameof(DownloadBundle.DownloadButton), Ref.To(cover))
            .Set(nameof(DownloadBundle.Loading), Ref.To(loading));
    }
}
