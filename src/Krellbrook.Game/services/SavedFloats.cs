using Krellbrook.Engine.Settings;

namespace Krellbrook.Game.Services;

/// <summary>
/// Floats of the saved settings as the game reads them: a NaN or an infinity (a hand-edited file can hold
/// them) reads as an absent key. The stored value itself is left as it is.
/// </summary>
public static class SavedFloats
{
    /// <summary>The float under <paramref name="key"/>, or 0 when there is none or it is not finite.</summary>
    public static float Get(SavedSettings settings, string key)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var value = settings.GetFloat(key, float.NaN);
        return float.IsFinite(value) ? value : 0f;
    }

    /// <summary>True when <paramref name="key"/> holds a value, a non-finite float not counted.</summary>
    public static bool Has(SavedSettings settings, string key)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.HasKey(key) && float.IsFinite(settings.GetFloat(key, 0f));
    }
}
