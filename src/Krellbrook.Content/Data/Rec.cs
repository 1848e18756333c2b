namespace Krellbrook.Content.Data;

/// <summary>A plain data record as a field value: its stored fields by name, in the order set.</summary>
public sealed class Rec
{
    public readonly List<KeyValuePair<string, object?>> Fields = [];

    public Rec Set(string field, object? value)
    {
        Fields.Add(new(field, value));
        return this;
    }
}
