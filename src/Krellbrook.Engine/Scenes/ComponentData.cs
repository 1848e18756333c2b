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
}
