using Krellbrook.Desktop.Demo;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Game.Content;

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
            var scenes = ContentLibrary.Load(host, folder, sound);
            host.Log.Info($"Content from '{folder}': {scenes.Count} scenes.");
            return folder;
        }
        ContentLibrary.RegisterComponents(host, sound);
        DemoContent.Install(host);
        host.Log.Info(options.Demo
            ? "Showing the window's showcase scenes."
            : $"No '{ContentLibrary.FolderName}' folder beside the program or above the working folder: showing the window's showcase scenes instead (build the content to play the game).");
        return null;
    }

    /// <summary>The content folder beside the executable or above it, else above the working folder.</summary>
    public static string? Find() =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? ContentLibrary.FindFolder(Directory.GetCurrentDirectory());
}
