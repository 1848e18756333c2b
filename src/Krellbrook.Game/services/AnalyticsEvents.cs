using System.Globalization;

namespace Krellbrook.Game.Services;

/// <summary>The names of the analytics events, sent by name only through <see cref="AdvertManager.LogEvent"/>.</summary>
public static class AnalyticsEvents
{
    /// <summary>The level's "Home" button.</summary>
    public const string MainMenuPressed = "MainMenuPressed";

    /// <summary>"Mode1Selected" to "Mode6Selected" for the mode buttons; null for mode 5, whose button sends none.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is not 1 to 6.</exception>
    public static string? ModeSelected(int mode)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mode, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(mode, 6);
        return mode == 5 ? null : string.Concat("Mode", Number(mode), "Selected");
    }

    /// <summary>"CarSelected" directly followed by the car number.</summary>
    public static string CarSelected(int car) => string.Concat("CarSelected", Number(car));

    /// <summary>"Car_", the car number and "_Unlocked": a car bought with coins.</summary>
    public static string CarUnlocked(int car) => string.Concat("Car_", Number(car), "_Unlocked");

    /// <summary>"tyre1choosed" to "tyre6choosed": a tyre button pressed.</summary>
    public static string TyreChosen(int tyre) => string.Concat("tyre", Number(tyre), "choosed");

    /// <summary>"LevelFail_" directly followed by the level number.</summary>
    public static string LevelFail(int level) => string.Concat("LevelFail_", Number(level));

    static string Number(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return n.ToString(CultureInfo.InvariantCulture);
    }
}
