using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using GameModes = Krellbrook.Game.Services.Modes;

namespace Krellbrook.Game.Menu;

// The way back from the loading panel when the chosen mode scene cannot be loaded.
public sealed partial class GameManager
{
    /// <summary>Shown on the loading panel when its load cannot begin, with the reason and the way back.</summary>
    public SceneObject? LoadFailedPanel;

    /// <summary>The reason the load cannot begin, as the player reads it.</summary>
    public TextWidget? LoadFailedText;

    /// <summary>Back from a loading panel whose load could not begin: the main menu and the small banner show again.</summary>
    public void BackFromLoading()
    {
        LoadFailedPanel?.SetActive(false);
        LoadingPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
        // Quick play showed the medium rectangle for the load; the menu has the small banner.
        Adverts?.HideMrecBanner();
    }

    /// <summary>Tells the player why <paramref name="scene"/> is not loading and offers the way back; the log gets the same reason.</summary>
    void LoadCannotBegin(string? scene, string reason)
    {
        Host.Log.Error($"{this}: '{scene ?? "(no mode)"}' is not loaded: {reason}.");
        var mode = GameModes.Named(scene)?.Number ?? 0;
        var text = mode == 0
            ? "THERE IS NO LEVEL TO LOAD. CHOOSE ONE UNDER PLAY."
            : Host.Catalog.Contains(scene)
                ? string.Create(CultureInfo.InvariantCulture, $"MODE {mode} COULD NOT BE LOADED. PLEASE TRY AGAIN.")
                : string.Create(CultureInfo.InvariantCulture, $"MODE {mode} IS NOT DOWNLOADED YET. DOWNLOAD IT ON ITS PAGE UNDER PLAY.");
        if (LoadFailedText.IsAlive())
            LoadFailedText.Text = text;
        LoadFailedPanel?.SetActive(true);
    }

    /// <summary>Whether the scene of <paramref name="mode"/> can be loaded now: mode 1 always, a downloadable mode once its bundle is in.</summary>
    bool ModeIsThere(string mode) => Host.Catalog.Contains(mode);
}
