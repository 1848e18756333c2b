/*
 * Checks a 30-minute countdown by setting a fake local clock and running frames by hand. The
 * constructor builds a host and an inactive object holding the timer and its text, so a test can
 * prepare settings or the clock before Show activates the object and runs one frame. From there a
 * test moves the clock, runs another frame and reads the text, the object's active flag or
 * timeStamp.
 */
using System.Globalization;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Tavimor;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>"Next Free Spin" on the device clock, with its start kept under "TIMER_KEY".</summary>
[Collection(GameStateCollection.Name)]
public sealed class FreeSpinCountdownTests : IDisposable
{
    /// <summary>
    /// The half second is deliberate: the timer cuts its start to 10:00:00, so a start kept uncut
    /// would give different results.
    /// </summary>
    static readonly DateTime Start = new(2026, 1, 5, 10, 0, 0, 500, DateTimeKind.Local);
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    /// <summary>
    /// Read by the field initialiser, before the constructor body changes the culture, so Dispose
    /// can restore the value found here.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly TimerForSpin _timer;
    readonly TextWidget _text;

    public FreeSpinCountdownTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        _t.Doubles.Clock.LocalNow = Start;
        var obj = _t.Create("FreeSpin");
        // Must come before the components are added; otherwise the timer would be live before a
        // test has set its saved start or removed its text.
        obj.SetActive(false);
        _text = obj.AddComponent<TextWidget>();
        _timer = obj.AddComponent(new TimerForSpin { timerText = _text });
    }

    public void Dispose()
    {
        _t.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    void Show()
    {
        _timer.Object.SetActive(true);
        // A frame of zero length lets the timer update without moving the clock.
        _t.Frames(1, 0f);
    }

    /// <summary>
    /// Time left is cut to whole seconds, not rounded: 1800 - 0.5 = 1799.5 s shows 0:29:59, and
    /// 1800 - 1799.5 = 0.5 s shows 0:00:00 while the object is still active.
    /// </summary>
    [Theory]
    [InlineData(0.5, "Next Free Spin: 0:29:59")]
    [InlineData(10 * 60 + 5, "Next Free Spin: 0:19:55")]
    [InlineData(29 * 60 + 59, "Next Free Spin: 0:00:01")]
    [InlineData(29 * 60 + 59.5, "Next Free Spin: 0:00:00")]
    public void The_text_counts_down_from_30_minutes_from_a_start_cut_to_the_whole_second(double secondsAfterStart, string text)
    {
        Show();

        // The start is the enable time without its half second.
        _t.Doubles.Clock.LocalNow = Start.AddMilliseconds(-500).AddSeconds(secondsAfterStart);
        _t.Frames(1, 0f);

        Assert.Equal(text, _text.Text);
        Assert.True(_timer.Object.ActiveSelf);
    }

    [Fact]
    public void A_frame_within_the_same_second_allocates_nothing_and_keeps_the_shown_text()
    {
        Show();
        // Now 10.5 s after the cut start, leaving 29:49.5. The text holds until more than 11 s
        // have passed, which gives room for 30 frames of 1/60 s.
        _t.Doubles.Clock.LocalNow = Start.AddSeconds(10);
        _t.Frames(1, 0f);
        var shown = _text.Text;

        var allocated = Allocations.Of(() => _t.Host.RunFrame(1f / 60f), 30);

        Assert.Equal(0, allocated);
        // Compares references, so an equal string built anew would fail too.
        Assert.Same(shown, _text.Text);
        Assert.Equal("Next Free Spin: 0:29:49", shown);
    }

    [Fact]
    public void At_30_minutes_the_countdown_ends_in_that_frame_hides_itself_and_grants_nothing()
    {
        Show();
        _t.Settings.SetInt(SettingKeys.Cash, 40);

        // From 10:00:00.5 this lands on 10:30:00 exactly, so a time left of zero already counts as
        // the end.
        _t.Doubles.Clock.Advance(TimeSpan.FromMinutes(30) - TimeSpan.FromMilliseconds(500));
        _t.Frames(1, 0f);

        Assert.False(_timer.Object.ActiveSelf);
        Assert.Equal(_t.Doubles.Clock.LocalNow, _timer.timeStamp);
        Assert.Equal(40, _t.Settings.GetInt(SettingKeys.Cash));
        Assert.False(FortuneWheel.Fortuewheel);
    }

    [Fact]
    public void A_pause_saves_the_start_so_a_later_run_goes_on_from_it()
    {
        Show();
        _t.Doubles.Clock.Advance(TimeSpan.FromMinutes(12));
        _t.Frames(1, 0f);
        // The pause is what writes the start; hiding the object alone does not, as the next test
        // shows.
        _t.Host.SetPaused(true);
        _timer.Object.SetActive(false);

        _t.Doubles.Clock.Advance(TimeSpan.FromMinutes(10));
        Show();

        // 22 minutes and the half second after the saved whole-second start.
        Assert.Equal("Next Free Spin: 0:07:59", _text.Text);
    }

    [Fact]
    public void Without_a_pause_nothing_is_saved_and_showing_it_again_starts_over()
    {
        Show();
        _t.Doubles.Clock.Advance(TimeSpan.FromMinutes(12));
        _t.Frames(1, 0f);
        _timer.Object.SetActive(false);

        Show();

        Assert.False(_t.Settings.HasKey(TimerForSpin.TIMER_KEY));
        Assert.Equal("Next Free Spin: 0:29:59", _text.Text);
        // The second start is 10:12:00.5 cut to 10:12:00, which is also why the text reads 29:59
        // again.
        Assert.Equal(Start.AddMinutes(12).AddMilliseconds(-500), _timer.timeStamp);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void A_saved_start_that_does_not_parse_ends_the_countdown_at_the_first_frame(string saved)
    {
        _t.Settings.SetString(TimerForSpin.TIMER_KEY, saved);

        Show();

        Assert.False(_timer.Object.ActiveSelf);
    }

    [Fact]
    public void A_clock_set_back_shows_more_than_30_minutes_by_its_parts()
    {
        Show();

        // The time left becomes 26 h 29 min 59.5 s, or 1 day and 2 hours; the text shows only the
        // hours part, 2, and drops the day.
        _t.Doubles.Clock.Advance(TimeSpan.FromHours(-26));
        _t.Frames(1, 0f);

        Assert.Equal("Next Free Spin: 2:29:59", _text.Text);
    }

    [Fact]
    public void Without_a_text_the_countdown_ends_and_logs_where_it_failed()
    {
        _timer.timerText = null;

        Show();

        Assert.False(_timer.Object.ActiveSelf);
        // Infos leaves out error lines, so the failure has to be logged as plain information to be
        // found.
        Assert.Contains(_t.Infos(), l => l.Contains(nameof(TimerForSpin), StringComparison.Ordinal));
    }
}
