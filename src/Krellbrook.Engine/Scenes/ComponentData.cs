using System.Text.Json;

namespace Krellbrook.Engine.Scenes;

/// <summary>One component of an object in scene or template data: its type name, enabled flag and stored field values.</summary>
public sealed class ComponentData
{
    public required string Type { get; init; }
    public int Id { get; init; }
    public bool Enabled { get; init; } = true;

    /// <summary>Field values by field name, converted when the object is built.</summary>
    public IReadOnlyList<KeyValuePair<string, JsonElement>> Fields { get; init; } = [];

    public string Path { get; init; } = "";

    /// <summary>
    /// Field values already converted by an earlier build, by the index in <see cref="Fields"/>; only
    /// values that no build can change (numbers, texts, vectors), so later builds of the same data set them as they are.
    /// </summary>
    internal object?[]? Converted { get; set; }
}
