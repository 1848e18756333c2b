using System.Text.Json;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Settings;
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
    public static string? Install(GameHost host, DesktopOptions options, ISoundOutput sound, out string? problem, ContentAddress? address = null)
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
        AddDownloads(host, folder, address ?? Address(options, host.Settings, folder, host.Log));
        problem = null;
        return folder;
    }

    /// <summary>
    /// Where the downloads and the world clock are fetched from: the configured content address, or else a
    /// server of the game's own over the bundles built in <paramref name="folder"/>, started on first use.
    /// </summary>
    public static ContentAddress Address(DesktopOptions options, SavedSettings settings, string? folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        var configured = ContentAddress.Configured(options, Environment.GetEnvironmentVariable, settings, log);
        if (configured is not null)
            log.Info($"Downloadable modes from {configured}.");
        var bundles = folder is null ? null : Path.Combine(folder, ContentServerContract.BundlesFolder);
        return new ContentAddress(configured, bundles is not null && Directory.Exists(bundles) ? bundles : null, log);
    }

    /// <summary>The downloads of modes 2 to 6, cached in the data folder beside the settings.</summary>
    static void AddDownloads(GameHost host, string folder, ContentAddress address)
    {
        var dataFolder = Path.GetDirectoryName(host.Settings.FilePath) ?? folder;
        BundledContent.AddDownloads(host, dataFolder, address.ResolveAsync);
    }

    /// <summary>
    /// A start straight into a downloadable mode (<c>--scene mode3</c>): its bundle beside the content is
    /// loaded as a finished download would be. Anything else is left to the catalog.
    /// </summary>
    public static void LoadBundledScene(GameHost host, string folder, string scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Catalog.Contains(scene) || host.GetSystem<BundleSystem>() is not { } downloads || !BundleFormat.IsPlainName(scene))
            return;
        var path = Path.Combine(folder, ContentServerContract.BundlesFolder, ContentServerContract.BundleFile(scene));
        if (File.Exists(path))
            downloads.LoadFile(path, ContentServerContract.BundleAddress(scene));
    }

    /// <summary>The content folder beside the executable or above it, else above the working folder.</summary>
    public static string? Find() =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? ContentLibrary.FindFolder(Directory.GetCurrentDirectory());
}
