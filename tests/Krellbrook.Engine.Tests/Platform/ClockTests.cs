/*
 * Pins down how ManualClock starts, advances and accepts new times, and that SystemClock gives
 * local time. DateTime equality compares ticks and ignores Kind, so Kind gets an assertion of its
 * own where it matters.
 */
using Krellbrook.Engine.Platform;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class ClockTests
{
    [Fact]
    public void Manual_clock_starts_on_a_fixed_local_morning()
    {
        var now = new ManualClock().LocalNow;

        Assert.Equal(new DateTime(2026, 1, 5, 10, 0, 0), now);
        Assert.Equal(DateTimeKind.Local, now.Kind);
    }

    /// <summary>
    /// From 10:00, 14 hours reach midnight of the next day, and -601 minutes land one minute before
    /// midnight on the day before.
    /// </summary>
    [Theory]
    [InlineData(0, "2026-01-05 10:00")]
    [InlineData(14 * 60, "2026-01-06 00:00")]
    [InlineData(-10 * 60 - 1, "2026-01-04 23:59")]
    [InlineData(27 * 24 * 60, "2026-02-01 10:00")]
    public void Advance_moves_forward_and_back_across_days(int minutes, string expected)
    {
        var clock = new ManualClock();

        clock.Advance(TimeSpan.FromMinutes(minutes));

        // The invariant culture keeps the machine's calendar and separators out of the text.
        Assert.Equal(expected, clock.LocalNow.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
    }

    [Fact]
    public void Setting_an_unspecified_time_keeps_it_as_local()
    {
        var clock = new ManualClock { LocalNow = new DateTime(2026, 3, 1, 23, 30, 0, DateTimeKind.Unspecified) };

        Assert.Equal(new DateTime(2026, 3, 1, 23, 30, 0), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
    }

    [Fact]
    public void Utc_times_are_refused()
    {
        var utc = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock();

        Assert.Throws<ArgumentException>(() => clock.LocalNow = utc);
        Assert.Throws<ArgumentException>(() => new ManualClock(utc));
        // The refused assignment must leave the time as it was, so the check comes before the
        // value is stored.
        Assert.Equal(ManualClock.DefaultStart, clock.LocalNow);
    }

    [Fact]
    public void System_clock_reports_local_time()
    {
        Assert.Equal(DateTimeKind.Local, new SystemClock().LocalNow.Kind);
    }
}
