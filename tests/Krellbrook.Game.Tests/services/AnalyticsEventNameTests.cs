/*
 * Pins the exact names that AnalyticsEvents builds from a number, and the range of modes it
 * accepts.
 */
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Tests.Services;

public sealed class AnalyticsEventNameTests
{
    /// <summary>
    /// The number's place differs by event: 3 gives CarSelected3 but Car_3_Unlocked. Mode 5 is
    /// within the range yet has no name, so it gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("car selected", 3, "CarSelected3")]
    [InlineData("car unlocked", 3, "Car_3_Unlocked")]
    [InlineData("car unlocked", 12, "Car_12_Unlocked")]
    [InlineData("tyre", 1, "tyre1choosed")]
    [InlineData("tyre", 6, "tyre6choosed")]
    [InlineData("level fail", 12, "LevelFail_12")]
    [InlineData("mode", 1, "Mode1Selected")]
    [InlineData("mode", 4, "Mode4Selected")]
    [InlineData("mode", 6, "Mode6Selected")]
    [InlineData("mode", 5, null)]
    public void Names_are_their_parts_written_together_without_spaces(string kind, int n, string? expected)
    {
        var name = kind switch
        {
            "car selected" => AnalyticsEvents.CarSelected(n),
            "car unlocked" => AnalyticsEvents.CarUnlocked(n),
            "tyre" => AnalyticsEvents.TyreChosen(n),
            "level fail" => AnalyticsEvents.LevelFail(n),
            "mode" => AnalyticsEvents.ModeSelected(n),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        Assert.Equal(expected, name);
    }

    /// <summary>
    /// These are the nearest values outside the range 1 to 6, and both must throw, unlike mode 5.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void There_are_six_modes(int mode) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsEvents.ModeSelected(mode));
}
