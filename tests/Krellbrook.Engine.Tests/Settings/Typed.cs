using Krellbrook.Engine.Settings;

namespace Krellbrook.Engine.Tests.Settings;

/// <summary>Reads and writes settings by the type of a boxed value, so one case table covers all three types.</summary>
static class Typed
{
    public static void Write(SavedSettings settings, string key, object value)
    {
        switch (value)
        {
            case int number:
                settings.SetInt(key, number);
                break;
            case float real:
                settings.SetFloat(key, real);
                break;
            case string text:
                settings.SetString(key, text);
                break;
            default:
                throw new ArgumentException($"No setting type for {value.GetType()}.", nameof(value));
        }
    }

    /// <summary>Reads <paramref name="key"/> as <paramref name="type"/> ("int", "float" or "string"), passing <paramref name="fallback"/> as the default unless it is null.</summary>
    public static object Read(SavedSettings settings, string type, string key, object? fallback = null) => type switch
    {
        "int" => fallback is null ? settings.GetInt(key) : settings.GetInt(key, (int)fallback),
        "float" => fallback is null ? settings.GetFloat(key) : settings.GetFloat(key, (float)fallback),
        "string" => fallback is null ? settings.GetString(key) : settings.GetString(key, (string)fallback),
        _ => throw new ArgumentException($"Unknown setting type {type}.", nameof(type)),
    };

    public static string TypeOf(object value) => value switch
    {
        int => "int",
        float => "float",
        string => "string",
        _ => throw new ArgumentException($"No setting type for {value.GetType()}.", nameof(value)),
    };

    /// <summary>Equal values of the same type; floats bit for bit, so -0 differs from 0 and NaN equals NaN.</summary>
    public static void AssertSame(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is float real && !float.IsNaN(real))
            Assert.Equal(BitConverter.SingleToInt32Bits(real), BitConverter.SingleToInt32Bits((float)actual));
        else
            Assert.Equal(expected, actual);
    }
}
