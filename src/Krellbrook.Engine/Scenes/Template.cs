namespace Krellbrook.Engine.Scenes;

/// <summary>A stored object tree with components and field values, built anew by each instancing.</summary>
public sealed class Template(string name, ObjectData root, string source)
{
    public string Name { get; } = name;

    public ObjectData Root { get; } = root;

    /// <summary>The file or text the template was read from.</summary>
    public string Source { get; } = source;

    public override string ToString() => Name;
}
