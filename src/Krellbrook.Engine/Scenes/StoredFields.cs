using System.Collections.Concurrent;
using System.Reflection;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// The fields of a type that data may set: public, writable instance fields not marked
/// <see cref="NotStoredAttribute"/>, and non-public instance fields marked <see cref="StoredAttribute"/>,
/// including inherited ones.
/// </summary>
internal static class StoredFields
{
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var current = t; current is not null && current != typeof(object) && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral)
                    continue;
                var marked = field.GetCustomAttribute<StoredAttribute>();
                var stored = field.IsPublic ? field.GetCustomAttribute<NotStoredAttribute>() is null : marked is not null;
                var name = marked?.Name ?? field.Name;
                if (stored && !fields.ContainsKey(name))
                    fields[name] = field;
            }
        }
        return fields;
    });
}
