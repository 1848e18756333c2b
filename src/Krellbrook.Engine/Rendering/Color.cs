using System.Globalization;
using System.Text.Json;

namespace Krellbrook.Engine.Rendering;

/// <summary>A colour: red, green, blue and alpha, each from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 1f, 0f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with alpha <paramref name="alpha"/>.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each channel multiplied by the other colour's (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Channel by channel from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), t limited to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Reads a colour from scene data: [r, g, b] or [r, g, b, a] with channels from 0 to 1, or a text
    /// "#RRGGBB" / "#RRGGBBAA". Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static Color Read(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
            return Parse(value.GetString()!);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
            throw new FormatException("a colour is [r, g, b], [r, g, b, a] or \"#RRGGBB\"");
        Span<float> channels = [0f, 0f, 0f, 1f];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var channel) || !(channel >= 0f && channel <= 1f))
                throw new FormatException($"colour channel {i} must be a number from 0 to 1");
            channels[i++] = channel;
        }
        return new(channels[0], channels[1], channels[2], channels[3]);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        if (text.Length == 7)
            bits = (bits << 8) | 0xFF;
        return new(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
    }
}
