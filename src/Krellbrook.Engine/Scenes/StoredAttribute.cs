namespace Krellbrook.Engine.Scenes;

/// <summary>
/// Marks a non-public field that scene data may set (public fields are stored unless marked
/// <see cref="NotStoredAttribute"/>). <paramref name="name"/> gives the data a name of its own for it,
/// so a clamped value kept behind a property reads as the property in the data.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
