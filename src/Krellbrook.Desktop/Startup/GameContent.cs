using System.Text.Json;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;

namespace Krellbrook.Desktop.Startup;

/// <summary>Puts the game's built content into the host; without usable content the window does not start.</summary>
public static class GameContent
{
    /// <summary>
    /// Registers the component types and systems and adds the scenes of the content folder (the one on the
    /// command line, else the one found). Returns the folder used, or null with <paramref name="problem"/>
    /// saying why there is no usable content.
    /// </summary>
    public static string? Install(GameHost host, DesktopOptions options, ISoundOutput sound, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var folder = options.ContentFolder ?? Find();
        if (folder is null)
        {
            problem = $"there is no '{ContentLibrary.FolderName}' folder beside the program or above the working folder "
                + $"'{Directory.GetCurrentDirectory()}'; build it with: dotnet run --project src/Krellbrook.Content -- content";
            return null;
        }
        IReadOnlyList<string> scenes;
        try
        {
            scenes = BundledContent.LoadGame(host, folder, sound);
        }
        catch (Exception e) when (e is SceneFormatException or JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = $"the content in '{Path.GetFullPath(folder)}' cannot be used: {e.Message}";
            return null;
        }
        if (scenes.Count == 0)
        {
            problem = $"the content folder '{Path.GetFullPath(folder)}' holds no scenes";
            return null;
        }
        host.Log.Info($"Content from '{folder}': {scenes.Count} scenes.");
        AddDownloads(host, options, folder);
        problem = null;
        return folder;
    }

    /// <summary>
    /// The downloads of modes 2 to 6: cached in the data folder beside the settings, fetched from the
    /// configured content address or else from a server of the game's own over the built bundles. The
    /// server lives as long as the process.
    /// </summary>
    static void AddDownloads(GameHost host, DesktopOptions options, string folder)
    {
        var bundles = Path.Combine(folder, BundledContent.BundlesFolderName);
        var configured = ContentAddress.Configured(options, Environment.GetEnvironmentVariable, host.Settings, host.Log);
        var address = new ContentAddress(configured, Directory.Exists(bundles) ? bundles : null, host.Log);
        var dataFolder = Path.GetDirectoryName(host.Settings.FilePath) ?? folder;
        BundledContent.AddDownloads(host, dataFolder, address.ResolveAsync);
        if (configured is not null)
            host.Log.Info($"Downloadable modes from {configured}.");
    }

    /// <summary>The content folder beside the executable or above it, else above the working folder.</summary>
    public static string? Find() =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? ContentLibrary.FindFolder(Directory.GetCurrentDirectory());
}
