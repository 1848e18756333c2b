namespace Krellbrook.Engine.Bundles;

/// <summary>What a checked bundle holds: the scenes its manifest names and its entries, as text.</summary>
public sealed class BundleContents(IReadOnlyList<string> scenes, IReadOnlyList<KeyValuePair<string, string>> files)
{
    /// <summary>The scene names, in manifest order; each has its entry NAME.scene.json.</summary>
    public IReadOnlyList<string> Scenes { get; } = scenes;

    /// <summary>Every entry as (file name, UTF-8 text), in manifest order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Files { get; } = files;
}
