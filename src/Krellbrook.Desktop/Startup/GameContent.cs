using Krellbrook.Desktop.Demo;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;

namespace Krellbrook.Desktop.Startup;

/// <summary>Puts the game's content into the host: the built content folder, or the window's showcase when asked for or when there is none.</summary>
public static class GameContent
{
    /// <summary>
    /// Registers the component types and systems and adds the scenes. Returns the content folder used, or
    /// null for the showcase.
    /// </summary>
    public static string? Install(GameHost host, DesktopOptions options, ISoundOutput sound)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var folder = options.Demo ? null : Find();
        if (folder is not null)
        {
            var scenes = BundledContent.LoadGame(host, folder, sound);
            host.Log.Info($"Content from '{folder}': {scenes.Count} scenes.");
            AddDownloads(host, options, folder);
            return folder;
        }
        ContentLibrary.RegisterComponents(host, sound);
        DemoContent.Install(host);
        host.Log.Info(options.Demo
            ? "Showing the window's showcase scenes."
            : $"No '{ContentLibrary.FolderName}' folder beside the program or above the working folder: showing the window's showcase scenes instead (build the content to play the game).");
        return null;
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
