using System.Globalization;
using System.Text.Json;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Rendering;

namespace Tavimor;

/// <summary>The prize wheel's configuration, set in the scene; one is expected in the loaded scenes.</summary>
public sealed class FortuneWheelConfig : Behaviour
{
    /// <summary>One entry per sector, in sector order: a whole number of coins, or exactly "Try Again".</summary>
    public string[] prizes = ["", "", "", "", "", "", "", ""];

    /// <summary>The peg sound.</summary>
    public SoundClip? tingSound;

    /// <summary>Whole turns in each spin's target angle.</summary>
    public int speedMultiplier;

    /// <summary>Length of a spin in seconds.</summary>
    public int duration;

    /// <summary>Index 0: the rim lights' rest sprite; index 1: their lit sprite.</summary>
    public SpriteAsset?[] illuminatiDots = [null, null];

    /// <summary>Maps the elapsed fraction of a spin to the fraction of its turn done.</summary>
    public AnimationCurve? animationCurve;

    static FortuneWheelConfig? _instance;

    /// <summary>The live configuration: the bound one, else the first one found in <paramref name="host"/>'s loaded scenes.</summary>
    public static FortuneWheelConfig? Instance(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!_instance.IsAlive() || _instance.Host != host)
            _instance = host.FindFirst<FortuneWheelConfig>();
        return _instance;
    }

    /// <summary><paramref name="val"/> with the current culture's group separators and no decimals (3,000 in English).</summary>
    public static string GetValueFormated(int val) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", val);

    /// <summary>
    /// Reads a curve from scene data: a list of keys, each [time, value] or [time, value, in-tangent, out-tangent].
    /// Throws <see cref="FormatException"/> for anything else.
    /// </summary>
    public static AnimationCurve ReadCurve(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
            throw new FormatException("a curve is a non-empty list of keys [time, value] or [time, value, in, out]");
        var keys = new List<Keyframe>();
        foreach (var key in value.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4))
                throw new FormatException($"key {keys.Count} is not [time, value] or [time, value, in, out]");
            Span<float> numbers = [0f, 0f, 0f, 0f];
            var i = 0;
            foreach (var number in key.EnumerateArray())
            {
                if (number.ValueKind != JsonValueKind.Number || !number.TryGetSingle(out var n) || !float.IsFinite(n))
                    throw new FormatException($"key {keys.Count} holds something that is not a finite number");
                numbers[i++] = n;
            }
            keys.Add(new Keyframe(numbers[0], numbers[1], numbers[2], numbers[3]));
        }
        return new AnimationCurve(keys);
    }

    /// <summary>Forgets the bound configuration, as at process start.</summary>
    internal static void ResetClassWideState() => _instance = null;
}
