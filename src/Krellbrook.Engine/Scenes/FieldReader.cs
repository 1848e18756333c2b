/*
 * Turns a JsonElement into a value that can be set on a field of a given type. Read picks the
 * conversion by type, and arrays, lists and records call it again for their parts with the same
 * scope and a longer path. The caller must have filled the scope with ids before a reference is
 * read, which is why SceneBuilder makes all objects first and sets fields afterwards. Prepare and
 * SetFieldSteps also use IsUnchangeable to decide which results may be kept for later builds.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Scenes;

/// <summary>Converts a field value of scene data to the field's type; references are resolved within one id scope.</summary>
internal sealed class FieldReader(GameHost host, string source)
{
    /// <summary>Objects and components by id, within one document or one template instance.</summary>
    public sealed class Scope
    {
        /// <summary>
        /// Filled by SceneBuilder.Create with scene objects and components alike, so a later entry
        /// with the same id replaces an earlier one. Id 0 means "no id" there and is not entered. A
        /// template instance gets a scope of its own, so its ids may repeat those of the document
        /// around it.
        /// </summary>
        public readonly Dictionary<int, EngineObject> Ids = [];
    }

    /// <summary>
    /// True for values of <paramref name="type"/> that nothing can change once set and that depend on nothing
    /// but the data (numbers, texts, enums, vectors), so one conversion may serve every build of that data.
    /// </summary>
    public bool IsUnchangeable(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // A registered reader may return a shared or changeable object, so its results are not
        // kept, even for a type listed below.
        if (host.Components.TryGetValueReader(type, out _))
            return false;
        // Lists, arrays, records, references and assets must stay out: a kept List, for instance,
        // would be one instance shared by the components of every build.
        return type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
            || type == typeof(string) || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);
    }

    /// <summary>
    /// The scope matters only to references, so Prepare can pass an empty one for the unchangeable
    /// types it reads.
    /// </summary>
    public object? Read(JsonElement value, Type type, Scope scope, string path)
    {
        // Null is settled before any registered reader runs, so those never see it. An int field
        // fails here, while int?, text and reference fields get null.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Fail(path, $"a {Describe(type)} cannot be null");
            return null;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;

        // Registered readers come before the built-in cases, so registering one for Vector3, say,
        // replaces the array form below.
        if (host.Components.TryGetValueReader(type, out var custom))
        {
            // The listed exceptions are what bad data typically raises in a reader. They become a
            // SceneFormatException with the path, which Instantiate and Prepare catch; other
            // exceptions pass through as they are.
            try
            {
                return custom(value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException
                or ArgumentException or OverflowException or JsonException)
            {
                throw Fail(path, $"not a valid {Describe(type)}: {e.Message}");
            }
        }
        if (type == typeof(bool))
            return value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(path, "expected true or false") };
        // The kind is tested first because TryGetInt32 throws on anything but a number. Both 1.5
        // and 3000000000 fail here, though a long field takes the second.
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw Fail(path, "expected a whole number");
        if (type == typeof(long))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : throw Fail(path, "expected a whole number");
        if (type == typeof(float))
            return Float(value, path);
        if (type == typeof(double))
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Fail(path, "expected a finite number");
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Fail(path, "expected a text");
        if (type.IsEnum)
            return Enum(value, type, path);
        if (type == typeof(Vector2))
        {
            var v = Floats(value, 2, path);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Floats(value, 3, path);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = Floats(value, 4, path);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            // Three numbers are Euler angles and four are the quaternion's x, y, z and w.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
            {
                var e = Floats(value, 3, path);
                return Rotation.FromEuler(e[0], e[1], e[2]);
            }
            var q = Floats(value, 4, path);
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // The limit is on the squared length, so it means a length of about 0.000001. [0, 0,
            // 0, 2] passes and is returned as given, not normalised.
            return rotation.LengthSquared() >= 1e-12f ? rotation : throw Fail(path, "a quaternion of zero length is no rotation");
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
            return Reference(value, type, scope, path);
        if (type == typeof(Template))
            return TemplateValue(value, path);
        if (type.IsArray)
            return Array(value, type.GetElementType()!, scope, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return List(value, type, scope, path);
        // Tested before records, so an object with an "asset" property is looked up by name even
        // where the type could be a record.
        if (value.ValueKind == JsonValueKind.Object && value.TryGetProperty("asset", out var assetName))
            return Asset(assetName, type, path);
        if (value.ValueKind == JsonValueKind.Object && IsRecord(type))
            return Record(value, type, scope, path);
        throw Fail(path, $"a {Describe(type)} cannot be set from scene data");
    }

    object? Reference(JsonElement value, Type type, Scope scope, string path)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var refValue)
            || refValue.ValueKind != JsonValueKind.Number || !refValue.TryGetInt32(out var id))
            throw Fail(path, $"expected a reference {{\"ref\": id}} to a {Describe(type)}");
        if (!scope.Ids.TryGetValue(id, out var target))
            throw Fail(path, $"no object or component has id {id}");
        // The target is either an object or a component; obj is the object itself or the
        // component's owner. A SceneObject field can therefore name a component's id and gets its
        // owner.
        var obj = target as SceneObject ?? ((Component)target).Object;
        if (type == typeof(SceneObject))
            return obj;
        if (type.IsInstanceOfType(target))
            return target;
        // An object's id given to a component field picks the first component that fits, in the
        // order of Components. A component's id is not widened this way: if that component is of
        // the wrong type, its siblings are not searched.
        if (target is SceneObject)
        {
            foreach (var component in obj.Components)
                if (type.IsInstanceOfType(component))
                    return component;
        }
        // Reached for component ids too, so a Transform field may name any component and gets its
        // owner's transform.
        if (type == typeof(Transform))
            return obj.Transform;
        throw Fail(path, $"id {id} ('{obj.Name}') has no {Describe(type)}");
    }

    Template TemplateValue(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("template", out var name) || name.ValueKind != JsonValueKind.String)
            throw Fail(path, "expected {\"template\": name}");
        // The field holds the template itself; no instance is built here.
        return host.Templates.Get(name.GetString()!) ?? throw Fail(path, $"there is no template '{name.GetString()}'");
    }

    object Asset(JsonElement name, Type type, string path)
    {
        if (name.ValueKind != JsonValueKind.String)
            throw Fail(path, "an asset is named by a text");
        object asset;
        try
        {
            // The look-up tries the exact type, then an asset of the same name stored under a
            // derived type, then the type's maker, whose result is stored for next time.
            if (!host.Assets.TryGet(type, name.GetString()!, out asset))
                throw Fail(path, $"there is no {Describe(type)} asset '{name.GetString()}'");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Assets made on first use (ground from its recipe) are made here, from data too.
            throw Fail(path, $"the {Describe(type)} asset '{name.GetString()}' cannot be made: {e.Message}");
        }
        return asset;
    }

    System.Array Array(JsonElement value, Type element, Scope scope, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(path, "expected an array");
        var array = System.Array.CreateInstance(element, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index goes into the path, so a bad third item of "points" is reported at
            // points[2].
            array.SetValue(Read(item, element, scope, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    IList List(JsonElement value, Type type, Scope scope, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(path, "expected an array");
        var element = type.GetGenericArguments()[0];
        // The number goes to the List constructor that takes a capacity, so the list starts empty
        // and is filled by Add.
        var list = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
        var i = 0;
        foreach (var item in value.EnumerateArray())
            list.Add(Read(item, element, scope, $"{path}[{i++}]"));
        return list;
    }

    object Record(JsonElement value, Type type, Scope scope, string path)
    {
        // The record stays boxed as object while its fields are set; unboxing a struct first would
        // set them on a copy. Fields that the data leaves out keep what the constructor gave them.
        var record = Activator.CreateInstance(type)!;
        var fields = StoredFields.Of(type);
        foreach (var property in value.EnumerateObject())
        {
            // An unknown name is an error rather than skipped, so a misspelt field shows up at
            // load. A name given twice is set twice and the last value stays.
            if (!fields.TryGetValue(property.Name, out var field))
                throw Fail($"{path}.{property.Name}", $"{Describe(type)} has no stored field of this name");
            field.SetValue(record, Read(property.Value, field.FieldType, scope, $"{path}.{property.Name}"));
        }
        return record;
    }

    /// <summary>Plain data records: classes or structs of the game with a parameterless constructor, never engine objects or delegates.</summary>
    static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsAbstract && !type.IsInterface && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is not null);

    object Enum(JsonElement value, Type type, string path)
    {
        // TryParse also accepts digits in a text, even for values the enum lacks, hence IsDefined.
        // With values 0 to 2, "2" passes and "3" does not. Names must match in case.
        if (value.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed)
            && System.Enum.IsDefined(type, parsed!))
            return parsed!;
        // A number must name one of the enum's values: data from outside must not reach code that
        // indexes by it with a value it never expects.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && System.Enum.IsDefined(type, System.Enum.ToObject(type, number)))
            return System.Enum.ToObject(type, number);
        throw Fail(path, $"expected one of {string.Join(", ", System.Enum.GetNames(type))}");
    }

    /// <summary>
    /// A number beyond float's range, such as 1e39, fails here although a double field accepts it.
    /// </summary>
    float Float(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(path, "expected a finite number");

    float[] Floats(JsonElement value, int count, string path)
    {
        // The length must match exactly; missing numbers are not filled with zero. A bad item is
        // reported under the array's path, without its index.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Fail(path, $"expected an array of {count} numbers");
        var result = new float[count];
        for (var i = 0; i < count; i++)
            result[i] = Float(value[i], path);
        return result;
    }

    static string Describe(Type type) => type.Name;

    /// <summary>
    /// Only makes the exception; callers write throw themselves, which lets it stand in ?? and
    /// conditional expressions.
    /// </summary>
    SceneFormatException Fail(string path, string problem) => new($"{source}: {path}: {problem}");
}
