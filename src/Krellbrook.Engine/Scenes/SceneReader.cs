/*
 * Turns the JSON text of a scene file into a SceneDocument, the plain data that SceneBuilder later
 * builds objects from. ReadFile gets the text and passes it to Read, which has Parse check syntax,
 * depth and repeated keys over the whole text before a private Reader walks the result. The Reader
 * descends through objects, components and children, carrying a readable path so that a failure
 * names its entry. It stops at the first problem with a SceneFormatException, so no partly read
 * document comes back. The static methods share no changing state; what one read must remember
 * lives in its own Reader.
 */
using System.Numerics;
using System.Text.Json;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// Reads scene and template files. A file is JSON: {"format": 1, "objects": [...], "templates": {"name": {...}}};
/// an object is {"id", "name", "tag", "layer", "active", "position", "rotation", "scale", "template",
/// "components": [{"type", "id", "enabled", "fields": {...}}], "children": [...]}, every key but "name" optional.
/// Rotations are Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]. Field values are checked
/// against the component's fields when the object is built, not here.
/// </summary>
public static class SceneReader
{
    /// <summary>
    /// How deeply a file may nest arrays and objects. The built content nests 15 deep at most; a file
    /// nested deeper is refused as it is parsed, before anything recurses over it.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The parser enforces the depth limit itself, so the recursion in Duplicate and in
    /// Reader.Objects can go no deeper than the same limit.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MaxDepth };

    /// <summary>Reads a scene file.</summary>
    public static SceneDocument ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Turned into the format's own exception because SceneLoader.ApplyPending catches only
            // that type: a missing or locked file then becomes a log line there. Exceptions
            // outside the two caught kinds pass through unchanged.
            throw new SceneFormatException($"{path}: cannot be read: {e.Message}");
        }
        return Read(text, path);
    }

    /// <summary>Reads scene data from text; <paramref name="source"/> names it in error messages.</summary>
    public static SceneDocument Read(string json, string source)
    {
        // A new Reader for each call, since its set of used ids must not carry over from one file
        // to the next.
        var reader = new Reader(source);
        return reader.Document(Parse(json, source));
    }

    /// <summary>
    /// Parses the JSON of a content file, as the scene and asset readers do: nested at most
    /// <see cref="MaxDepth"/> deep, and no key given twice in one object (which value would count?).
    /// </summary>
    /// <exception cref="SceneFormatException">The text is not such JSON; the message names <paramref name="source"/> and where.</exception>
    public static JsonElement Parse(string json, string source)
    {
        // Checked ahead of the try, because ArgumentNullException is itself an ArgumentException
        // and would otherwise be reported as bad JSON.
        ArgumentNullException.ThrowIfNull(json);
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, Options);
            // The clone outlives the document, which is disposed on leaving the try block.
            // Component field values stay JsonElements until the scene is built, so without the
            // copy they would point into a disposed document.
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new SceneFormatException($"{source}: not valid JSON: {e.Message}");
        }
        // JsonDocument accepts repeated keys, so they have to be looked for here. Both the search
        // set list and the path start empty for each text.
        if (Duplicate(root, [], 0) is { } duplicate)
            throw new SceneFormatException($"{source}: {duplicate}: given twice");
        return root;
    }

    /// <summary>
    /// Where the first key that an object holds twice stands (its path, built only once found), or null.
    /// <paramref name="names"/> holds sets of key names by <paramref name="depth"/>, reused from object to object.
    /// </summary>
    static string? Duplicate(JsonElement value, List<HashSet<string>> names, int depth)
    {
        if (value.ValueKind == JsonValueKind.Object)
        {
            // Arrays use up a depth as well but need no set, so more than one may be missing: for
            // an object inside an array of the root object, depth goes from 0 to 2 and two sets
            // are added.
            while (names.Count <= depth)
                names.Add(new HashSet<string>(StringComparer.Ordinal));
            var seen = names[depth];
            // A sibling at the same depth may have filled this set before. Objects further out use
            // sets at lower depths, so clearing this one leaves their keys intact while they are
            // still being walked.
            seen.Clear();
            foreach (var property in value.EnumerateObject())
            {
                var name = property.Name;
                // The comparison is ordinal, so "Name" and "name" count as two different keys.
                if (!seen.Add(name))
                    return name;
                // Only containers can hold further keys, so plain values are skipped. The path
                // grows from the inside out as the calls return: "name" repeated in the third
                // object gives "name", then "[2].name" from the array, then "objects[2].name"
                // here, with no dot before a bracket.
                if (property.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array
                    && Duplicate(property.Value, names, depth + 1) is { } inner)
                    return inner[0] == '[' ? name + inner : $"{name}.{inner}";
            }
        }
        else if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array && Duplicate(item, names, depth + 1) is { } inner)
                    return inner[0] == '[' ? $"[{i}]{inner}" : $"[{i}].{inner}";
                i++;
            }
        }
        return null;
    }

    sealed class Reader(string source)
    {
        /// <summary>
        /// Ids taken so far. Objects and components draw from the same set, because SceneBuilder
        /// files both in one id table, where an equal id would replace the earlier entry.
        /// </summary>
        readonly HashSet<int> _ids = [];

        public SceneDocument Document(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail("", "the file must hold one JSON object");
            // Stays 0 when the file has no "format" key, which picks the "missing" message below.
            var format = 0;
            var objects = new List<ObjectData>();
            var templates = new List<Template>();
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "format":
                        format = Int(property.Value, "format");
                        break;
                    case "objects":
                        objects = Objects(property.Value, "objects");
                        break;
                    case "templates":
                        if (property.Value.ValueKind != JsonValueKind.Object)
                            throw Fail("templates", "expected an object of templates by name");
                        foreach (var entry in property.Value.EnumerateObject())
                        {
                            // Ids are local to each template: instancing maps them to the new copy.
                            _ids.Clear();
                            templates.Add(new Template(entry.Name, Object(entry.Value, $"templates.{entry.Name}"), source));
                        }
                        break;
                    // Allowed at the top level, but its value is neither checked nor kept.
                    case "name":
                        break;
                    default:
                        throw Fail(property.Name, "unknown entry");
                }
            }
            // Checked after the loop because keys may come in any order. An entry that cannot be
            // read is therefore reported before an unsupported version.
            if (format != SceneDocument.FormatVersion)
                throw Fail("format", format == 0 ? "missing format version" : $"format {format} is not supported (this build reads {SceneDocument.FormatVersion})");
            return new SceneDocument(source, objects, templates);
        }

        List<ObjectData> Objects(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw Fail(path, "expected an array of objects");
            var list = new List<ObjectData>(value.GetArrayLength());
            var i = 0;
            foreach (var item in value.EnumerateArray())
                list.Add(Object(item, $"{path}[{i++}]"));
            return list;
        }

        ObjectData Object(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Object)
                throw Fail(path, "expected an object");
            // Null means the key was absent, which matters for template instances: SceneBuilder
            // overrides the template root's value only where one was given. Id uses 0 for "none"
            // instead, which Id() never returns.
            int id = 0, layerValue = 0;
            string? name = null;
            string? tag = null, template = null;
            bool? active = null;
            int? layer = null;
            Vector3? position = null, scale = null;
            Quaternion? rotation = null;
            IReadOnlyList<ComponentData> components = [];
            IReadOnlyList<ObjectData> children = [];
            // Looked up ahead of the loop so that paths include the name wherever the key stands,
            // as in "objects[2] 'Door'.position". The extended path is also stored in the result,
            // and SceneBuilder puts it in its own messages.
            if (value.TryGetProperty("name", out var nameValue))
            {
                name = String(nameValue, path + ".name");
                path = $"{path} '{name}'";
            }
            foreach (var property in value.EnumerateObject())
            {
                var at = path + "." + property.Name;
                switch (property.Name)
                {
                    case "name":
                        break;
                    case "id":
                        id = Id(property.Value, at);
                        break;
                    case "tag":
                        tag = String(property.Value, at);
                        break;
                    case "layer":
                        layerValue = property.Value.ValueKind == JsonValueKind.String
                            ? Layers.FromName(property.Value.GetString()!)
                            : Int(property.Value, at);
                        // One test covers numbers and looked-up names alike. The cast turns a
                        // negative value into a huge one, -1 into 4294967295, so both ends of the
                        // range are refused.
                        if ((uint)layerValue >= Layers.Count)
                            throw Fail(at, "expected a layer number 0 to 31 or a layer name");
                        layer = layerValue;
                        break;
                    case "active":
                        active = Bool(property.Value, at);
                        break;
                    case "position":
                        position = Vector(property.Value, at);
                        break;
                    case "scale":
                        scale = Vector(property.Value, at);
                        break;
                    case "rotation":
                        rotation = ReadRotation(property.Value, at);
                        break;
                    case "template":
                        template = String(property.Value, at);
                        break;
                    case "components":
                        components = Components(property.Value, at);
                        break;
                    case "children":
                        children = Objects(property.Value, at);
                        break;
                    default:
                        throw Fail(at, "unknown entry");
                }
            }
            return new ObjectData
            {
                Id = id, Name = name, Tag = tag, Layer = layer, Active = active, Position = position, Rotation = rotation,
                Scale = scale, Template = template, Components = components, Children = children, Path = path,
            };
        }

        List<ComponentData> Components(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw Fail(path, "expected an array of components");
            var list = new List<ComponentData>(value.GetArrayLength());
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var at = $"{path}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw Fail(at, "expected a component object");
                // Needed before the other keys, since the type becomes part of their paths, as in
                // "components[0] Light.enabled". Whether such a type is registered is checked by
                // SceneBuilder, not here.
                if (!item.TryGetProperty("type", out var typeValue))
                    throw Fail(at, "a component needs a \"type\"");
                var type = String(typeValue, at + ".type");
                at = $"{at} {type}";
                int id = 0;
                var enabled = true;
                var fields = new List<KeyValuePair<string, JsonElement>>();
                foreach (var property in item.EnumerateObject())
                {
                    switch (property.Name)
                    {
                        case "type":
                            break;
                        case "id":
                            id = Id(property.Value, at + ".id");
                            break;
                        case "enabled":
                            enabled = Bool(property.Value, at + ".enabled");
                            break;
                        case "fields":
                            if (property.Value.ValueKind != JsonValueKind.Object)
                                throw Fail(at + ".fields", "expected an object of field values");
                            // Kept as raw JSON in file order: what a value must look like depends
                            // on the type of the component's field, which is known only when
                            // SetFields runs.
                            foreach (var field in property.Value.EnumerateObject())
                                fields.Add(new(field.Name, field.Value));
                            break;
                        default:
                            throw Fail($"{at}.{property.Name}", "unknown entry");
                    }
                }
                list.Add(new ComponentData { Type = type, Id = id, Enabled = enabled, Fields = fields, Path = at });
            }
            return list;
        }

        int Id(JsonElement value, string path)
        {
            var id = Int(value, path);
            if (id <= 0)
                throw Fail(path, "an id is a whole number above 0");
            // Add both tests and records the id, so this method must run exactly once for each id
            // in the data.
            if (!_ids.Add(id))
                throw Fail(path, $"id {id} is used twice");
            return id;
        }

        Vector3 Vector(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
                throw Fail(path, "expected [x, y, z]");
            return new Vector3(Float(value[0], path), Float(value[1], path), Float(value[2], path));
        }

        Quaternion ReadRotation(JsonElement value, string path)
        {
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
            {
                var q = new Quaternion(Float(value[0], path), Float(value[1], path), Float(value[2], path), Float(value[3], path));
                // This is the squared length, so the limit is a length of one millionth.
                // Normalizing a zero quaternion would divide by zero and give NaN components.
                if (q.LengthSquared() < 1e-12f)
                    throw Fail(path, "a quaternion of zero length is no rotation");
                // The file need not give unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
                return Quaternion.Normalize(q);
            }
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
                return Rotation.FromEuler(Vector(value, path));
            throw Fail(path, "expected Euler angles [x, y, z] or a quaternion [x, y, z, w]");
        }

        float Float(JsonElement value, string path)
        {
            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // finite test is needed as well: a number too large for a float, such as 1e39, can
            // parse successfully as infinity.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(path, "expected a finite number");
            return f;
        }

        int Int(JsonElement value, string path)
        {
            // TryGetInt32 returns false for fractions and for values outside the int range, so 2.5
            // and 3000000000 are both refused rather than rounded or wrapped.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                throw Fail(path, "expected a whole number");
            return i;
        }

        bool Bool(JsonElement value, string path) => value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(path, "expected true or false"),
        };

        string String(JsonElement value, string path) =>
            value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail(path, "expected a text");

        /// <summary>
        /// The path is empty when the root itself is wrong; leaving it out avoids a stray colon in
        /// the message.
        /// </summary>
        SceneFormatException Fail(string path, string problem) =>
            new(path.Length == 0 ? $"{source}: {problem}" : $"{source}: {path}: {problem}");
    }
}
