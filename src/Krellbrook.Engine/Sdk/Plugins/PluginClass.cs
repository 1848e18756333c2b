namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>A class of a platform plug-in, found by its full name, with class-wide object fields.</summary>
public sealed class PluginClass
{
    readonly Dictionary<string, PluginObject?> _fields = new(StringComparer.Ordinal);

    /// <param name="name">The class's full name, such as <c>com.example.Plugin</c>.</param>
    public PluginClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The class's full name.</summary>
    public string Name { get; }

    /// <summary>Sets the class-wide field <paramref name="field"/>.</summary>
    public void SetStatic(string field, PluginObject? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        _fields[field] = value;
    }

    /// <summary>The object in the class-wide field <paramref name="field"/>; null when the field is empty or missing.</summary>
    public PluginObject? GetStatic(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return _fields.TryGetValue(field, out var value) ? value : null;
    }
}
