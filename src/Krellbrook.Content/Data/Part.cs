namespace Krellbrook.Content.Data;

/// <summary>One component of a <see cref="Node"/>: its type name, enabled flag and field values, in the order set.</summary>
public sealed class Part(Node owner, string type)
{
    public Node Owner { get; } = owner;
    public string Type { get; } = type;
    public bool? Enabled;
    public readonly List<KeyValuePair<string, object?>> Fields = [];

    internal bool Referenced;
    internal int Id;

    /// <summary>
    /// Sets a stored field. Values: bool, int, float, double, string, enums (by name), vectors, colours,
    /// <see cref="Ref"/>, <see cref="TemplateRef"/>, <see cref="AssetRef"/>, <see cref="Rec"/> and arrays of them.
    /// </summary>
    public Part Set(string field, object? value)
    {
        var index = Fields.FindIndex(f => f.Key == field);
        if (index >= 0)
            Fields[index] = new(field, value);
        else
            Fields.Add(new(field, value));
        return this;
    }

    public Part Off()
    {
        Enabled = false;
        return this;
    }
}
