using System.Globalization;
using Krellbrook.Game.Loading;

namespace Krellbrook.Game.Tests.Loading;

/// <summary>The download's percentage text: ten points ahead of the bar, and never beyond a whole download.</summary>
public sealed class DownloadPercentageTests
{
    [Theory]
    [InlineData(0f, "10.0 %")]
    [InlineData(0.5f, "60.0 %")]
    [InlineData(0.85f, "95.0 %")]
    [InlineData(0.9f, "100.0 %")]
    [InlineData(0.97f, "100.0 %")]
    [InlineData(1f, "100.0 %")]
    public void The_percentage_runs_ahead_of_the_bar_and_stops_at_100(float progress, string shown) =>
        Assert.Equal(shown, DownloadBundle.ProgressText(progress, CultureInfo.InvariantCulture));

    [Fact]
    public void The_percentage_is_written_in_the_players_number_culture() =>
        Assert.Equal("100,0 %", DownloadBundle.ProgressText(1f, CultureInfo.GetCultureInfo("de-DE")));
}
