using System.Text;
using Krellbrook.Engine.Bundles;
using Krellbrook.Game.Content;
using Krellbrook.Game.Services;

namespace Krellbrook.Content;

/// <summary>
/// Packs each downloadable mode (2 to 6) into one scene bundle of its assets and its scene, the same
/// bytes on every run. Mode 1 and the menu, start-up and loading scenes stay part of the game.
/// </summary>
public static class BundleBuilder
{

    /// <summary>The bundles made from the built content files, by file name.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Build(IReadOnlyList<ContentFile> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var bundles = new List<KeyValuePair<string, byte[]>>(Modes.Downloadable.Count);
        foreach (var mode in Modes.Downloadable)
        {
            var scene = mode.SceneName;
            var entries = new List<BundleEntry>();
            foreach (var name in new[] { scene + ContentLibrary.AssetsSuffix, scene + ContentLibrary.SceneSuffix })
            {
                var file = files.FirstOrDefault(f => f.Name == name) ?? throw new InvalidOperationException($"the content has no '{name}' for the bundle of {scene}");
                entries.Add(new BundleEntry(name, Encoding.UTF8.GetBytes(file.Text)));
            }
            bundles.Add(new(mode.BundleFile!, BundleFormat.Write([scene], entries)));
        }
        return bundles;
    }

    /// <summary>Writes the bundles into <paramref name="folder"/>, removing bundles it no longer makes; returns them.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> Write(string folder, IReadOnlyList<ContentFile> files)
    {
        var bundles = Build(files);
        Directory.CreateDirectory(folder);
        var keep = new HashSet<string>(bundles.Select(b => b.Key), StringComparer.Ordinal);
        foreach (var stale in Directory.GetFiles(folder, "*" + BundleFormat.FileSuffix))
            if (!keep.Contains(Path.GetFileName(stale)))
                File.Delete(stale);
        foreach (var (name, bytes) in bundles)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(path, bytes);
        }
        return bundles;
    }
}
