/*
 * Drives a 60-second reward countdown with frames of known length and checks its timer, its saved
 * start and the order of its events. The constructor sets the clock and subscribes to the static
 * events, which append to one list in the order they are raised. Start then creates the component,
 * so a test that needs a saved start must write it first.
 */
using System.Globalization;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The timed reward's countdown on the module's clock (world clock off).</summary>
[Collection(GameStateCollection.Name)]
public sealed class TimedCountdownTests : IDisposable
{
    const float MaxTime = 60f;
    static readonly DateTime Morning = new(2026, 1, 5, 10, 0, 37, DateTimeKind.Local);
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    readonly List<string> _events = [];

    public TimedCountdownTests()
    {
        _t.Doubles.Clock.LocalNow = Morning;
        TimedRewards.onCanClaim += () => _events.Add("can claim");
        TimedRewards.onClaimPrize += index => _events.Add("claimed " + index);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Two frames of zero length let the component start while the clock stays at Morning, so the
    /// timer can be compared exactly.
    /// </summary>
    TimedRewards Start()
    {
        var timed = _t.Create("Timed").AddComponent(new TimedRewards { useWorldClockApi = false, maxTime = MaxTime, rewards = RewardsTestKit.Coins(2) });
        _t.Frames(2, 0f);
        return timed;
    }

    /// <summary>
    /// The "O" format keeps the full precision of a DateTime, so the value read back can be tested
    /// for equality.
    /// </summary>
    DateTime SavedStart() => DateTime.ParseExact(_t.Settings.GetString(TimedRewards.TIMED_REWARDS_TIME), "O", CultureInfo.InvariantCulture);

    [Fact]
    public void With_no_saved_start_the_countdown_runs_the_full_length_and_is_claimable_once_after_it()
    {
        var timed = Start();
        Assert.Equal(Morning, timed.now);
        Assert.Equal(TimeSpan.FromSeconds(MaxTime), timed.timer);

        // 119 × 0.5 s = 59.5 s, one frame short of the end; the next frame reaches 60 s and raises
        // the event.
        _t.Frames(119, 0.5f);
        Assert.Empty(_events);
        Assert.Equal(Morning, SavedStart());

        _t.Frames(1, 0.5f);
        Assert.Equal(["can claim"], _events);
        Assert.True(timed.canClaim);

        // Another 100 s, longer than a whole countdown, shows that the event is not repeated and
        // no new countdown begins without a claim.
        _t.Frames(200, 0.5f);
        Assert.Equal(["can claim"], _events);
    }

    /// <summary>
    /// The timer is 60 s plus the offset and is not held at zero: -90 gives -30 s, -45 gives 15 s,
    /// and a start 30 s ahead gives 90 s. A leftSeconds of 0 only marks the rows that must be
    /// claimable.
    /// </summary>
    [Theory]
    [InlineData(-90.0, 0)]
    [InlineData(-60.0, 0)]
    [InlineData(-45.0, 15)]
    [InlineData(30.0, 90)]
    public void A_saved_start_resumes_the_countdown_where_it_stood(double startSeconds, int leftSeconds)
    {
        _t.Settings.SetString(TimedRewards.TIMED_REWARDS_TIME, Morning.AddSeconds(startSeconds).ToString("O", CultureInfo.InvariantCulture));

        var timed = Start();

        Assert.Equal(TimeSpan.FromSeconds(MaxTime + startSeconds), timed.timer);
        _t.Frames(1, 0.5f);
        Assert.Equal(leftSeconds == 0, _events.Contains("can claim"));
    }

    [Fact]
    public void A_countdown_frame_allocates_nothing_and_the_start_stays_saved_even_when_written_over()
    {
        Start();

        // 600 frames of 1/60 s are 10 s, well inside the 60 s, so this measures a countdown that
        // is still running.
        var allocated = Allocations.Of(() => _t.Host.RunFrame(1f / 60f), 600);

        Assert.Equal(0, allocated);
        Assert.Equal(Morning, SavedStart());
        // The running component holds the start itself and writes it back on the next frame,
        // whether the setting was changed or deleted.
        _t.Settings.SetString(TimedRewards.TIMED_REWARDS_TIME, Morning.AddHours(-5).ToString("O", CultureInfo.InvariantCulture));
        _t.Frames(1);
        Assert.Equal(Morning, SavedStart());
        _t.Settings.DeleteKey(TimedRewards.TIMED_REWARDS_TIME);
        _t.Frames(1);
        Assert.Equal(Morning, SavedStart());
    }

    [Fact]
    public void A_claim_restarts_the_countdown_before_it_tells_the_listeners()
    {
        var timed = Start();
        _t.Frames(120, 0.5f);
        // Stays null if the listener is not called, which fails the assertion below. Reading the
        // timer inside the listener is what proves the order; after the call both orders would
        // look alike.
        TimeSpan? timerWhenRaised = null;
        TimedRewards.onClaimPrize += _ => timerWhenRaised = timed.timer;

        timed.ClaimReward(1);

        Assert.Equal(TimeSpan.FromSeconds(MaxTime), timerWhenRaised);
        Assert.False(timed.canClaim);
        Assert.Equal(["can claim", "claimed 1"], _events);
        // The new countdown has its full length: 59.5 s bring no second event, and the frame after
        // them does.
        _t.Frames(119, 0.5f);
        Assert.Single(_events, "can claim");
        _t.Frames(1, 0.5f);
        Assert.Equal(2, _events.Count(e => e == "can claim"));
    }

    [Fact]
    public void Reset_makes_the_reward_claimable_at_once_and_forgets_the_saved_start()
    {
        var timed = Start();
        _t.Frames(3, 0.5f);

        // No frame runs before the assertions, so Reset itself must raise the event, zero the
        // timer and remove the key.
        timed.Reset();

        Assert.Equal(["can claim"], _events);
        Assert.True(timed.canClaim);
        Assert.Equal(TimeSpan.Zero, timed.timer);
        Assert.False(_t.Settings.HasKey(TimedRewards.TIMED_REWARDS_TIME));
    }
}
