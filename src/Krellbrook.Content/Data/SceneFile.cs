/*
 * Turns a tree of `Node` objects, and named templates built the same way, into the JSON text of a
 * scene. `ToJson` handles the root objects together and then each template alone, in two passes:
 * `AssignIds` marks each node with its scope and numbers what is referenced, then `Write` builds
 * the JSON and has `Value` turn each `Ref` into an id. Scope and ids are kept on the nodes and
 * parts themselves, so references must be made with `Ref.To` before `ToJson` runs. The scope marks
 * are not cleared afterwards, so a tree goes through `ToJson` once.
 */
using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Data;

/// <summary>
/// A file in the engine's scene format: root objects and templates by name. Ids are given on writing,
/// in tree order, to the objects and components that something points at; every template has ids of
/// its own, so a reference may not leave its template.
/// </summary>
public sealed class SceneFile
{
    public const int FormatVersion = 1;

    public readonly List<Node> Objects = [];
    /// <summary>
    /// A list rather than a dictionary, so templates are written in the order added; `AddTemplate`
    /// does the check for duplicate names.
    /// </summary>
    public readonly List<KeyValuePair<string, Node>> Templates = [];

    public Node AddObject(Node node)
    {
        Objects.Add(node);
        return node;
    }

    public void AddTemplate(string name, Node root)
    {
        if (Templates.Exists(t => t.Key == name))
            throw new InvalidOperationException($"template '{name}' is added twice");
        Templates.Add(new(name, root));
    }

    public string ToJson()
    {
        var file = new JsonText.Obj().Add("format", FormatVersion);
        if (Objects.Count > 0)
        {
            // One scope and one counter serve all root objects, so a reference may cross from one
            // root to another.
            var scope = new object();
            var next = 0;
            // Ids are given to the whole forest before any of it is written, because a field may
            // point at an object that comes later.
            foreach (var node in Objects)
                AssignIds(node, scope, ref next);
            var objects = new JsonText.Arr();
            foreach (var node in Objects)
                objects.Add(Write(node, scope));
            file.Add("objects", objects);
        }
        if (Templates.Count > 0)
        {
            var templates = new JsonText.Obj();
            foreach (var (name, root) in Templates)
            {
                // A new scope and counter per template: numbering starts at 1 again, and a
                // reference into another template fails the scope test in `Value`.
                var scope = new object();
                var next = 0;
                AssignIds(root, scope, ref next);
                templates.Add(name, Write(root, scope));
            }
            file.Add("templates", templates);
        }
        return JsonText.Write(file);
    }

    /// <summary>
    /// Numbers a node, then its parts, then its children, depth first. With a referenced root, one
    /// referenced part and a referenced child, the ids are 1, 2 and 3; anything unreferenced gets 0
    /// and uses up no number.
    /// </summary>
    static void AssignIds(Node node, object scope, ref int next)
    {
        // Catches a node reached from two scopes, such as two templates sharing a child, where the
        // second pass would overwrite the first one's ids.
        if (node.Scope is not null && node.Scope != scope)
            throw new InvalidOperationException($"object '{node.Name}' is in two places");
        node.Scope = scope;
        node.Id = node.Referenced ? ++next : 0;
        foreach (var part in node.Parts)
            part.Id = part.Referenced ? ++next : 0;
        foreach (var child in node.Children)
            AssignIds(child, scope, ref next);
    }

    static JsonText.Obj Write(Node node, object scope)
    {
        var obj = new JsonText.Obj().Add("name", node.Name);
        if (node.Id != 0)
            obj.Add("id", node.Id);
        if (node.Tag is not null)
            obj.Add("tag", node.Tag);
        // Null means unset and is left out, while a layer of 0 or an active of false is written. A
        // template instance needs that difference, since its written values override the template
        // root's.
        if (node.Layer is { } layer)
            obj.Add("layer", layer);
        if (node.Active is { } active)
            obj.Add("active", active);
        if (node.Position is { } position)
            obj.Add("position", Vector(position));
        if (node.Rotation is { } rotation)
            obj.Add("rotation", Vector(rotation));
        if (node.Scale is { } scale)
            obj.Add("scale", Vector(scale));
        if (node.Template is not null)
            obj.Add("template", node.Template);
        if (node.Parts.Count > 0)
        {
            var parts = new JsonText.Arr();
            foreach (var part in node.Parts)
            {
                var entry = new JsonText.Obj().Add("type", part.Type);
                if (part.Id != 0)
                    entry.Add("id", part.Id);
                if (part.Enabled is { } enabled)
                    entry.Add("enabled", enabled);
                if (part.Fields.Count > 0)
                {
                    var fields = new JsonText.Obj();
                    // The path only serves error messages, and grows as `Value` descends, as in
                    // "Spinner.GRCamRotate.CoinPOsition[2]".
                    foreach (var (name, value) in part.Fields)
                        fields.Add(name, Value(value, scope, $"{node.Name}.{part.Type}.{name}"));
                    entry.Add("fields", fields);
                }
                parts.Add(entry);
            }
            obj.Add("components", parts);
        }
        if (node.Children.Count > 0)
        {
            var children = new JsonText.Arr();
            foreach (var child in node.Children)
                children.Add(Write(child, scope));
            obj.Add("children", children);
        }
        return obj;
    }

    static object? Value(object? value, object scope, string path)
    {
        // Order matters: a string is also enumerable, so it must match before the `IEnumerable`
        // case or it would be written as an array of characters.
        switch (value)
        {
            case null or bool or int or long or float or double or string:
                return value;
            case Enum e:
                return e.ToString();
            case Vector2 v:
                return new JsonText.Arr().Add(v.X).Add(v.Y);
            case Vector3 v:
                return Vector(v);
            case Vector4 v:
                return new JsonText.Arr().Add(v.X).Add(v.Y).Add(v.Z).Add(v.W);
            case Color c:
                return Hex(c);
            case Ref r:
            {
                // A part has no scope of its own and borrows its owner's. An id of 0 within the
                // right scope means the part is not in its owner's `Parts`, so it was never
                // numbered.
                var (target, id, name) = r.Node is { } n ? (n.Scope, n.Id, n.Name) : (r.Part!.Owner.Scope, r.Part.Id, r.Part.Owner.Name);
                if (target != scope || id == 0)
                    throw new InvalidOperationException($"{path}: '{name}' is not in the same scene or template");
                return new JsonText.Obj().Add("ref", id);
            }
            case TemplateRef t:
                return new JsonText.Obj().Add("template", t.Name);
            case AssetRef a:
                return new JsonText.Obj().Add("asset", a.Name);
            case Rec rec:
            {
                var obj = new JsonText.Obj();
                foreach (var (name, field) in rec.Fields)
                    obj.Add(name, Value(field, scope, $"{path}.{name}"));
                return obj;
            }
            case System.Collections.IEnumerable items:
            {
                var arr = new JsonText.Arr();
                var i = 0;
                foreach (var item in items)
                    arr.Add(Value(item, scope, $"{path}[{i++}]"));
                return arr;
            }
            default:
                throw new InvalidOperationException($"{path}: a {value.GetType().Name} cannot be written to scene data");
        }
    }

    static JsonText.Arr Vector(Vector3 v) => new JsonText.Arr().Add(v.X).Add(v.Y).Add(v.Z);

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when the colour is see-through.</summary>
    public static string Hex(Color c)
    {
        // Channels outside 0 to 1 are clamped, then rounded: 0.5 gives 127.5, which rounds to 128
        // and prints as 80.
        static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
        var rgb = $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";
        // Opacity is judged after rounding, so an alpha of 0.999 becomes 255 and gets the short
        // form.
        return Byte(c.A) == 255 ? rgb : rgb + $"{Byte(c.A):X2}";
    }
}
