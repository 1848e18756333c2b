using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Bundles;

/// <summary>A bundle that passed every check off the main thread: its files and its scenes already read.</summary>
internal sealed record PreparedBundle(BundleContents Contents, IReadOnlyList<KeyValuePair<string, SceneDocument>> Scenes)
{
    /// <summary>
    /// Checks <paramref name="data"/> (CRC-32 when <paramref name="crc"/> is not 0, the format and its
    /// limits, every scene through the scene reader); null with <paramref name="why"/> when it fails.
    /// </summary>
    public static PreparedBundle? TryPrepare(byte[] data, uint crc, BundleLimits limits, string source, out string why)
    {
        try
        {
            if (crc != 0)
            {
                var actual = System.IO.Hashing.Crc32.HashToUInt32(data);
                if (actual != crc)
                {
                    why = $"its CRC-32 is {actual}, not the expected {crc}";
                    return null;
                }
            }
            var contents = BundleFormat.Read(data, limits);
            var scenes = new List<KeyValuePair<string, SceneDocument>>(contents.Scenes.Count);
            foreach (var (name, text) in contents.Files)
            {
                if (!name.EndsWith(BundleFormat.SceneSuffix, StringComparison.Ordinal))
                    continue;
                var scene = name[..^BundleFormat.SceneSuffix.Length];
                scenes.Add(new(scene, SceneReader.Read(text, $"{source}#{name}")));
            }
            why = "";
            return new PreparedBundle(contents, scenes);
        }
        catch (Exception e)
        {
            // Whatever the reader makes of bad data, a bundle is refused, never the game ended.
            why = e is BundleFormatException or SceneFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>The entries that are not scenes (assets), for the game's content loader.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> OtherFiles() =>
        Contents.Files.Where(static f => !f.Key.EndsWith(BundleFormat.SceneSuffix, StringComparison.Ordinal)).ToArray();
}
