namespace Krellbrook.Engine.Settings;

/// <summary>One stored setting: an int, a float or a string, kept unboxed.</summary>
readonly struct SettingValue
{
    // Ints and floats share the 32 bits; a float is kept as its bit pattern so -0 and NaN compare exactly.
    readonly int _bits;
    readonly string? _text;

    SettingValue(SettingKind kind, int bits, string? text)
    {
        Kind = kind;
        _bits = bits;
        _text = text;
    }

    public SettingKind Kind { get; }

    public int Int => _bits;

    public float Float => BitConverter.Int32BitsToSingle(_bits);

    public string Text => _text ?? "";

    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, null);

    public static SettingValue FromFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static SettingValue FromString(string value) => new(SettingKind.String, 0, value);

    /// <summary>Same type and the same bits or characters.</summary>
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);
}
