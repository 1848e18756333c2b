/*
 * Holds JSON as a small tree of Obj and Arr nodes and prints it as text. Write starts WriteValue
 * at depth 0, which first asks Inline for a one-line form and, where that does not fit, puts the
 * members on lines of their own and tries again for each, one level deeper. Plain values go
 * through Scalar and keys through String. Obj keeps its members in a list, so the order of the Add
 * calls is the order in the text, and a key added twice is written twice.
 */
using System.Globalization;
using System.Text;

namespace Krellbrook.Content.Data;

/// <summary>
/// Writes JSON the same way every time: keys in the order given, tab indents, short arrays and
/// objects of plain values on one line, numbers in invariant culture rounded to 0.1 mm.
/// </summary>
/// <remarks>Values: null, bool, int, long, float, double, string, <see cref="JsonText.Obj"/>, <see cref="JsonText.Arr"/>.</remarks>
public static class JsonText
{
    /// <summary>
    /// Counted in characters, with each indent level reckoned as two although one tab is written. A
    /// member's key, colon and trailing comma are not counted by WriteValue, so a finished line can
    /// run longer.
    /// </summary>
    const int LineLimit = 110;

    /// <summary>An object's members in order.</summary>
    public sealed class Obj
    {
        public readonly List<KeyValuePair<string, object?>> Members = [];

        public Obj Add(string key, object? value)
        {
            Members.Add(new(key, value));
            return this;
        }
    }

    /// <summary>An array's items in order.</summary>
    public sealed class Arr
    {
        public readonly List<object?> Items = [];

        public Arr Add(object? value)
        {
            Items.Add(value);
            return this;
        }
    }

    public static string Write(object? value)
    {
        var text = new StringBuilder();
        WriteValue(text, value, 0);
        text.Append('\n');
        return text.ToString();
    }

    static void WriteValue(StringBuilder text, object? value, int depth)
    {
        // At depth 3 a one-line form may have 110 - 6 = 104 characters; at 105 an object or array
        // is broken up. Nested objects and arrays may also share the line if the whole fits.
        if (Inline(value) is { } line && line.Length + depth * 2 <= LineLimit)
        {
            text.Append(line);
            return;
        }
        switch (value)
        {
            case Obj obj:
                text.Append("{\n");
                for (var i = 0; i < obj.Members.Count; i++)
                {
                    Indent(text, depth + 1);
                    String(text, obj.Members[i].Key);
                    text.Append(": ");
                    WriteValue(text, obj.Members[i].Value, depth + 1);
                    text.Append(i + 1 < obj.Members.Count ? ",\n" : "\n");
                }
                Indent(text, depth);
                text.Append('}');
                break;
            case Arr arr:
                text.Append("[\n");
                for (var i = 0; i < arr.Items.Count; i++)
                {
                    Indent(text, depth + 1);
                    WriteValue(text, arr.Items[i], depth + 1);
                    text.Append(i + 1 < arr.Items.Count ? ",\n" : "\n");
                }
                Indent(text, depth);
                text.Append(']');
                break;
            default:
                // Reached by a plain value that is over the limit, such as a long string: it
                // cannot be broken, so it is written whole.
                text.Append(Inline(value));
                break;
        }
    }

    /// <summary>The value on one line, or null when that line would be too long.</summary>
    static string? Inline(object? value)
    {
        switch (value)
        {
            case Obj obj:
            {
                if (obj.Members.Count == 0)
                    return "{}";
                var text = new StringBuilder("{ ");
                for (var i = 0; i < obj.Members.Count; i++)
                {
                    var member = Inline(obj.Members[i].Value);
                    // The length is tested before this member is appended, so the returned text
                    // can still exceed the limit; the test just ends the work early, and
                    // WriteValue makes the final decision. A null from a nested value makes the
                    // whole object null, since a parent cannot fit where its child does not.
                    if (member is null || text.Length > LineLimit)
                        return null;
                    if (i > 0)
                        text.Append(", ");
                    String(text, obj.Members[i].Key);
                    text.Append(": ").Append(member);
                }
                return text.Append(" }").ToString();
            }
            case Arr arr:
            {
                var text = new StringBuilder("[");
                for (var i = 0; i < arr.Items.Count; i++)
                {
                    var item = Inline(arr.Items[i]);
                    // Works as for objects: one item that is too long forces the array onto
                    // several lines.
                    if (item is null || text.Length > LineLimit)
                        return null;
                    if (i > 0)
                        text.Append(", ");
                    text.Append(item);
                }
                return text.Append(']').ToString();
            }
            default:
                return Scalar(value);
        }
    }

    /// <summary>
    /// Obj and Arr do not get here, as Inline handles them first. Other types, enums and vectors
    /// among them, throw, so callers must turn them into strings or nodes beforehand, as
    /// AssetSet.Value does.
    /// </summary>
    static string Scalar(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => Number(f),
        double d => Number(d),
        string s => Quoted(s),
        _ => throw new InvalidOperationException($"cannot write a {value.GetType().Name} as JSON"),
    };

    /// <summary>A number rounded to four decimals, without exponent or negative zero.</summary>
    public static string Number(double value)
    {
        if (!double.IsFinite(value))
            throw new InvalidOperationException($"{value} is not a number JSON can hold");
        // Rounding also removes the noise of widening a float: 0.1f becomes about 0.1000000015 as
        // a double and comes out as 0.1.
        var rounded = Math.Round(value, 4, MidpointRounding.AwayFromZero);
        // A value such as -0.00003 rounds to negative zero, which equals 0.0 and is therefore
        // written without a sign.
        if (rounded == 0.0)
            return "0";
        return rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    static string Quoted(string s)
    {
        var text = new StringBuilder(s.Length + 2);
        String(text, s);
        return text.ToString();
    }

    static void String(StringBuilder text, string s)
    {
        text.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                default:
                    if (c < ' ')
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        text.Append('"');
    }

    // A tab a level: the level templates nest deep, and two spaces a level made up a third of the content's size.
    static void Indent(StringBuilder text, int depth) => text.Append('\t', depth);
}
