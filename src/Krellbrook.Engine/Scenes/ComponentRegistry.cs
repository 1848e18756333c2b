using System.Reflection;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// The component types that scene data may create, by name. Data never reaches a general type look-up:
/// a name that was not registered here is an error.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<Type, Func<System.Text.Json.JsonElement, object?>> _valueReaders = [];

    /// <summary>Registers <typeparamref name="T"/> under its class name, or under <paramref name="name"/>.</summary>
    public void Register<T>(string? name = null) where T : Component, new() =>
        Add(new ComponentType(name ?? typeof(T).Name, typeof(T), static () => new T()));

    /// <summary>Registers every public, concrete component type of <paramref name="assembly"/> that has a public parameterless constructor.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
                continue;
            var constructor = type.GetConstructor(Type.EmptyTypes);
            if (constructor is null || _byName.ContainsKey(type.Name))
                continue;
            Add(new ComponentType(type.Name, type, () => (Component)constructor.Invoke(null)));
        }
    }

    /// <summary>Reads values of <typeparamref name="T"/> (a colour, say) from scene data in a form of its own; throw FormatException for bad data.</summary>
    public void AddValueReader<T>(Func<System.Text.Json.JsonElement, T> read) => _valueReaders[typeof(T)] = e => read(e);

    internal bool TryGetValueReader(Type type, out Func<System.Text.Json.JsonElement, object?> read) => _valueReaders.TryGetValue(type, out read!);

    public bool TryGet(string name, out ComponentType type) => _byName.TryGetValue(name, out type!);

    public bool Contains(string name) => _byName.ContainsKey(name);

    void Add(ComponentType type)
    {
        if (_byName.TryGetValue(type.Name, out var existing) && existing.Type != type.Type)
            throw new InvalidOperationException($"Component name '{type.Name}' is taken by {existing.Type.FullName}.");
        _byName[type.Name] = type;
    }
}
