using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Krellbrook.Content.Tests.Robustness;

/// <summary>
/// Makes a damaged copy of a content file, the same copy for the same seed: cut short, a value of the
/// wrong type, a huge or impossible number, a recipe asking for far too much, thousands of nested
/// arrays, a reference to nothing, or an id used twice.
/// </summary>
public static class ContentDamage
{
    public enum Kind
    {
        Truncate,
        WrongType,
        HugeNumber,
        HugeSize,
        DeepNesting,
        BadReference,
        DuplicateId,
    }

    /// <summary>A damaged file, what was done to it, and where (a JSON path; empty for a cut).</summary>
    public sealed record Damaged(string Text, string Description, string Path);

    const string Marker = "\u0001raw\u0001";

    // Values a careless or hostile server might send where a number belongs.
    static readonly string[] HugeNumbers =
        ["1e9", "1e38", "3.5e38", "1e300", "1e999", "-1e999", "-1", "-2147483649", "2147483648", "9223372036854775808", "0", "-0", "1.0000001",
         "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e9\""];

    static readonly string[] OtherTypes = ["\"x\"", "\"\"", "7", "-3.5", "true", "false", "null", "[]", "{}", "[1, 2]", "{\"ref\": 1}", "{\"asset\": 5}"];

    static readonly string[] BadReferences = ["\"5\"", "\"\"", "999999", "-1", "0", "5.5", "1e10", "null", "true", "[1]", "{}"];

    /// <summary>The fields by which a recipe or a component asks for work or memory in proportion to a number or a list's length.</summary>
    static readonly HashSet<string> SizeFields = new(StringComparer.Ordinal)
    {
        "Columns", "Rows", "CellSize", "Road", "Bumps", "Duration", "Notes", "MaxParticles", "BurstCount", "Lifetime",
        "EmissionRate", "Waypoints",
    };

    public static Damaged Apply(string text, int seed)
    {
        var random = new Random(seed);
        var kind = (Kind)random.Next(Enum.GetValues<Kind>().Length);
        if (kind == Kind.Truncate)
        {
            var at = random.Next(text.Length);
            return new(text[..at], $"cut short at {at} of {text.Length}", "");
        }
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 512 })!;
        var nodes = new List<(JsonNode Node, string Path)>();
        Walk(root, "$", nodes);
        nodes.RemoveAt(0);
        // Half the time the damage goes into a component's field values, which only building the scene checks.
        var fields = nodes.Where(n => n.Path.Contains(".fields.", StringComparison.Ordinal)).ToList();
        var targets = fields.Count > 0 && random.Next(2) == 0 ? fields : nodes;
        return kind switch
        {
            Kind.WrongType => Replace(root, Pick(random, targets), Pick(random, OtherTypes), "replaced by"),
            Kind.HugeNumber => Replace(root, Pick(random, Numbers(targets, nodes)), Pick(random, HugeNumbers), "replaced by"),
            Kind.HugeSize => HugeSize(root, random, nodes),
            Kind.DeepNesting => Replace(root, Pick(random, nodes), new string('[', 10_000) + new string(']', 10_000), "replaced by"),
            Kind.BadReference => BadReference(root, random, nodes),
            _ => DuplicateId(root, random, nodes),
        };
    }

    static Damaged HugeSize(JsonNode root, Random random, List<(JsonNode Node, string Path)> nodes)
    {
        var sizes = nodes.Where(n => n.Node.Parent is JsonObject && SizeFields.Contains(n.Node.GetPropertyName())).ToList();
        if (sizes.Count == 0)
            return Replace(root, Pick(random, Numbers(nodes, nodes)), Pick(random, HugeNumbers), "replaced by");
        var (node, path) = Pick(random, sizes);
        if (node is JsonArray { Count: > 0 } array)
        {
            // A list made thousands long from its own entries, as a real recipe would be.
            var count = random.Next(2) == 0 ? 5_000 : 60_000;
            var items = array.Select(i => i?.ToJsonString() ?? "null").ToArray();
            var grown = string.Join(",", Enumerable.Range(0, count).Select(i => items[i % items.Length]));
            return Replace(root, (node, path), "[" + grown + "]", $"grown to {count} entries:");
        }
        var value = Pick(random, ["2000", "100000", "1e9", "2147483647", "3.4e38"]);
        if (node.GetPropertyName() is "Columns" or "Rows" && node.Parent is JsonObject ground)
        {
            ground["Columns"] = JsonNode.Parse(value);
            ground["Rows"] = JsonNode.Parse(value);
            return new(root.ToJsonString(), $"{path}: Columns and Rows set to {value}", path);
        }
        return Replace(root, (node, path), value, "set to");
    }

    static Damaged BadReference(JsonNode root, Random random, List<(JsonNode Node, string Path)> nodes)
    {
        var names = nodes.Where(n => n.Node.Parent is JsonObject && n.Node.GetPropertyName() is "ref" or "template" or "asset").ToList();
        if (names.Count == 0)
            return Replace(root, Pick(random, nodes), Pick(random, OtherTypes), "replaced by");
        var target = Pick(random, names);
        var value = target.Node.GetPropertyName() == "ref" ? Pick(random, BadReferences) : Pick(random, ["\"missing/thing\"", "\"\"", "5", "null"]);
        return Replace(root, target, value, "replaced by");
    }

    static Damaged DuplicateId(JsonNode root, Random random, List<(JsonNode Node, string Path)> nodes)
    {
        var ids = nodes.Where(n => n.Node.Parent is JsonObject && n.Node.GetPropertyName() == "id" && n.Node.GetValueKind() == JsonValueKind.Number).ToList();
        if (ids.Count < 2)
            return Replace(root, Pick(random, nodes), Pick(random, OtherTypes), "replaced by");
        var first = Pick(random, ids);
        var second = Pick(random, ids.Where(i => i.Path != first.Path).ToList());
        return Replace(root, second, first.Node.ToJsonString(), $"(the id of {first.Path}) replaced by");
    }

    /// <summary>The numbers among <paramref name="targets"/>, else among all <paramref name="nodes"/>, else any node.</summary>
    static List<(JsonNode Node, string Path)> Numbers(List<(JsonNode Node, string Path)> targets, List<(JsonNode Node, string Path)> nodes)
    {
        foreach (var list in new[] { targets, nodes })
        {
            var numbers = list.Where(n => n.Node.GetValueKind() == JsonValueKind.Number).ToList();
            if (numbers.Count > 0)
                return numbers;
        }
        return nodes;
    }

    /// <summary>Puts raw JSON text in place of one value; raw, so that numbers no double can hold get through.</summary>
    static Damaged Replace(JsonNode root, (JsonNode Node, string Path) target, string raw, string how)
    {
        target.Node.ReplaceWith(JsonValue.Create(Marker));
        var text = root.ToJsonString().Replace(JsonSerializer.Serialize(Marker), raw, StringComparison.Ordinal);
        var shown = raw.Length > 40 ? raw[..40] + "..." : raw;
        return new(text, $"{target.Path} {how} {shown}", target.Path);
    }

    static void Walk(JsonNode node, string path, List<(JsonNode, string)> nodes)
    {
        nodes.Add((node, path));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                    if (value is not null)
                        Walk(value, $"{path}.{key}", nodes);
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                    if (array[i] is { } item)
                        Walk(item, string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), nodes);
                break;
        }
    }

    static T Pick<T>(Random random, IReadOnlyList<T> items) => items[random.Next(items.Count)];
}
