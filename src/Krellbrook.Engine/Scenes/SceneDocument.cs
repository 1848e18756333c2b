namespace Krellbrook.Engine.Scenes;

/// <summary>A scene as data: its root objects and any templates it declares.</summary>
public sealed class SceneDocument(string source, IReadOnlyList<ObjectData> objects, IReadOnlyList<Template> templates)
{
    /// <summary>The current version of the scene and template file format.</summary>
    public const int FormatVersion = 1;

    /// <summary>The file or text the document was read from.</summary>
    public string Source { get; } = source;

    public IReadOnlyList<ObjectData> Objects { get; } = objects;

    public IReadOnlyList<Template> Templates { get; } = templates;

    /// <summary>True once its values have been converted ahead (or that has begun).</summary>
    internal bool Prepared { get; set; }
}
