using System.Globalization;

namespace Krellbrook.Game.Services;

/// <summary>One game mode: its number, its scene, its bundle and saved download key, and what the game calls it.</summary>
public sealed class GameMode
{
    internal GameMode(int number, string displayName, bool downloadable, string? advertText)
    {
        Number = number;
        SceneName = "mode" + number.ToString(CultureInfo.InvariantCulture);
        DisplayName = displayName;
        AdvertText = advertText;
        if (downloadable)
        {
            BundleFile = Loading.ContentServerContract.BundleFile(SceneName);
            DownloadKey = SettingKeys.ModeDownloaded(number);
        }
    }

    /// <summary>1 to 6.</summary>
    public int Number { get; }

    /// <summary>The mode's scene, "mode1" to "mode6"; also the prefix of its level keys and its content files.</summary>
    public string SceneName { get; }

    /// <summary>The mode's name as the player reads it, "Frozen Pass".</summary>
    public string DisplayName { get; }

    /// <summary>The house adverts' words for a downloadable mode; null for the mode that ships with the game.</summary>
    public string? AdvertText { get; }

    /// <summary>True for modes 2 to 6, which are downloaded as scene bundles.</summary>
    public bool Downloadable => BundleFile is not null;

    /// <summary>The bundle's file name, "mode3.bundle"; null for mode 1.</summary>
    public string? BundleFile { get; }

    /// <summary>The saved text key that holds <see cref="SettingKeys.Downloaded"/> once the bundle was downloaded; null for mode 1.</summary>
    public string? DownloadKey { get; }

    /// <inheritdoc/>
    public override string ToString() => SceneName;
}
