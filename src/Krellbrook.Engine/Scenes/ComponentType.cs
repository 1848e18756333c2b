using System.Reflection;

namespace Krellbrook.Engine.Scenes;

/// <summary>A registered component type: how to make one and which of its fields scene data may set.</summary>
public sealed class ComponentType
{
    internal ComponentType(string name, Type type, Func<Component> create)
    {
        Name = name;
        Type = type;
        Create = create;
        Fields = StoredFields.Of(type);
    }

    public string Name { get; }

    public Type Type { get; }

    internal Func<Component> Create { get; }

    /// <summary>The stored fields by name.</summary>
    public IReadOnlyDictionary<string, FieldInfo> Fields { get; }
}
