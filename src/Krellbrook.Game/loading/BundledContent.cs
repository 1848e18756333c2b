using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;

namespace Krellbrook.Game.Loading;

/// <summary>
/// The game's content as it ships: the content folder without the files that its bundles (in the
/// folder's "bundles" folder) hold, and the bundle downloads that bring those modes in on demand.
/// </summary>
public static class BundledContent
{
    /// <summary>
    /// Sets up <paramref name="host"/> and adds every content file of <paramref name="contentFolder"/> that no
    /// bundle beside it holds, so the downloadable modes come only from their bundles.
    /// </summary>
    /// <returns>The names of the scenes added.</returns>
    /// <exception cref="SceneFormatException">A file cannot be read or holds bad data; the message names it.</exception>
    public static IReadOnlyList<string> LoadGame(GameHost host, string contentFolder, ISoundOutput? soundOutput = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(contentFolder);
        ContentLibrary.RegisterComponents(host, soundOutput);
        if (!Directory.Exists(contentFolder))
            throw new SceneFormatException($"The content folder '{contentFolder}' does not exist.");
        var bundled = BundledFiles(Path.Combine(contentFolder, ContentServerContract.BundlesFolder), host.Log);
        var files = new List<KeyValuePair<string, string>>();
        foreach (var path in Directory.GetFiles(contentFolder, "*.json"))
        {
            var name = Path.GetFileName(path);
            if (bundled.Contains(name))
                continue;
            try
            {
                files.Add(new(name, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneFormatException($"{path}: cannot be read: {e.Message}");
            }
        }
        return ContentLibrary.AddFiles(host, files);
    }

    /// <summary>
    /// Gives <paramref name="host"/> its bundle downloads: the download cache in <paramref name="dataFolder"/>,
    /// the game's content loader for the bundles' asset files, and the address that relative bundle
    /// addresses are resolved against.
    /// </summary>
    public static BundleSystem AddDownloads(GameHost host, string dataFolder, Func<CancellationToken, Task<Uri>>? contentAddress)
    {
        ArgumentNullException.ThrowIfNull(host);
        var cache = new BundleCache(BundleCache.FolderIn(dataFolder), host.Log);
        return BundleSystem.AddTo(host, cache, static (h, files) => ContentLibrary.AddFiles(h, files), contentAddress);
    }

    /// <summary>The entry names of every bundle in <paramref name="folder"/>; a bundle that cannot be read is skipped with a log line.</summary>
    static HashSet<string> BundledFiles(string folder, ILog log)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
            return names;
        foreach (var path in Directory.GetFiles(folder, "*" + BundleFormat.FileSuffix))
        {
            try
            {
                names.UnionWith(BundleFormat.EntryNames(File.ReadAllBytes(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFormatException)
            {
                // Its files then load as part of the game, as before there were bundles.
                log.Error($"The bundle '{path}' is skipped: {e.Message}. Its mode loads from the content folder's own files where they are there.");
            }
        }
        return names;
    }
}
