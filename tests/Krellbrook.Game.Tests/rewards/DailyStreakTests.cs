/*
 * Checks the DailyRewards component without a panel: which reward a saved claim leads to, what a
 * claim saves and raises, and how the component's clock moves. The constructor records the static
 * events in two lists; Start then creates the component with the world clock off and runs two
 * frames. A saved claim must be written before Start, because the first check reads it there. In
 * availableReward 0 means that nothing is on offer, and other values count from 1.
 */
using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The daily streak on the device clock (world clock off).</summary>
[Collection(GameStateCollection.Name)]
public sealed class DailyStreakTests : IDisposable
{
    static readonly DateTime Morning = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Local);
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    readonly List<(bool Error, string Message)> _initialized = [];
    readonly List<int> _claims = [];

    public DailyStreakTests()
    {
        // The events are static, so they can be subscribed to before a component exists;
        // subscribing after Start would miss the initialization.
        DailyRewardsCore<DailyRewards>.onInitialize += (error, message) => _initialized.Add((error, message));
        DailyRewards.onClaimPrize += day => _claims.Add(day);
    }

    public void Dispose() => _t.Dispose();

    DailyRewards Start(int entries = 7, string name = "Daily")
    {
        var daily = _t.Create(name).AddComponent(new DailyRewards { useWorldClockApi = false, rewards = RewardsTestKit.Coins(entries) });
        // Zero-length frames let the component initialize without moving its clock.
        _t.Frames(2, 0f);
        return daily;
    }

    void SaveClaim(DateTime when, int reward)
    {
        _t.Settings.SetString(DailyRewards.LAST_REWARD_TIME, when.ToString("O", CultureInfo.InvariantCulture));
        _t.Settings.SetInt(DailyRewards.LAST_REWARD, reward);
    }

    [Fact]
    public void A_first_run_offers_reward_1_and_its_claim_saves_the_claim_with_the_seconds_cleared()
    {
        _t.Doubles.Clock.LocalNow = Morning.AddSeconds(42.25);
        var daily = Start();

        Assert.Equal([(false, "")], _initialized);
        // The whole seconds are cleared and the fraction is kept: 10:00:42.25 becomes 10:00:00.25,
        // and the claim is saved with that same time.
        Assert.Equal(Morning.AddSeconds(0.25), daily.now, TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, daily.availableReward);

        daily.ClaimPrize();

        Assert.Equal([1], _claims);
        Assert.Equal(1, _t.Settings.GetInt(DailyRewards.LAST_REWARD));
        var saved = DateTime.ParseExact(_t.Settings.GetString(DailyRewards.LAST_REWARD_TIME), "O", CultureInfo.InvariantCulture);
        Assert.Equal(Morning.AddSeconds(0.25), saved, TimeSpan.FromMilliseconds(1));
        Assert.Contains("Reward [100 coins] Claimed!", _t.Infos());
        Assert.Equal(0, daily.availableReward);
    }

    /// <summary>
    /// Below 24 hours nothing is offered, from 24 to just under 48 the next reward, and at 48 the
    /// streak falls back to 1. A saved 7 of 7 also starts over at 1. The rows with -30 hours and
    /// with 9 saved against 5 entries both get the next number.
    /// </summary>
    public static TheoryData<double, int, int, int, int, string> Streak => new()
    {
        // hours since the saved claim, entries, saved "LastReward", offered, lastReward after, log line
        { 23 + 59 / 60.0, 7, 3, 0, 3, "Last claim was 23 hours ago." },
        { 24, 7, 3, 4, 3, "Player can claim prize 4" },
        { 47 + 59 / 60.0, 7, 3, 4, 3, "Player can claim prize 4" },
        { 48, 7, 3, 1, 0, "Prize reset " },
        { 30, 7, 7, 1, 0, "Last claim was 30 hours ago." },
        { -30, 7, 3, 4, 3, "Last claim was -30 hours ago." },
        { 30, 5, 9, 10, 9, "Player can claim prize 10" },
    };

    [Theory]
    [MemberData(nameof(Streak))]
    public void The_check_offers_by_whole_days_since_the_saved_claim(double hours, int entries, int saved, int offered, int lastAfter, string line)
    {
        _t.Doubles.Clock.LocalNow = Morning;
        // Negative hours put the saved claim in the future.
        SaveClaim(Morning.AddHours(-hours), saved);

        var daily = Start(entries);

        Assert.Equal(offered, daily.availableReward);
        Assert.Equal(lastAfter, daily.lastReward);
        Assert.Contains(line, _t.Infos());
        // The check changes the component's memory only; even when it resets lastReward to 0, the
        // setting keeps its value until a claim.
        Assert.Equal(saved, _t.Settings.GetInt(DailyRewards.LAST_REWARD));
    }

    [Fact]
    public void After_the_last_entry_the_next_claim_saves_reward_1()
    {
        _t.Doubles.Clock.LocalNow = Morning;
        SaveClaim(Morning.AddHours(-30), 7);
        var daily = Start();

        // The list has started over, so this saves 1 and not 8.
        daily.ClaimPrize();

        Assert.Equal([1], _claims);
        Assert.Equal(1, _t.Settings.GetInt(DailyRewards.LAST_REWARD));
    }

    [Fact]
    public void A_second_claim_in_a_row_writes_the_error_and_changes_nothing()
    {
        var daily = Start();
        daily.ClaimPrize();
        var saved = _t.Settings.GetString(DailyRewards.LAST_REWARD_TIME);

        // The first claim set availableReward to 0, so this one logs its error and leaves the
        // event, the time and the number alone.
        daily.ClaimPrize();

        Assert.Equal([1], _claims);
        Assert.Equal(["Error! The player is trying to claim the same reward twice."], _t.Errors());
        Assert.Equal(saved, _t.Settings.GetString(DailyRewards.LAST_REWARD_TIME));
        Assert.Equal(1, _t.Settings.GetInt(DailyRewards.LAST_REWARD));
    }

    [Fact]
    public void The_claim_event_comes_before_anything_is_saved()
    {
        var daily = Start();
        // Starting at -1 tells a handler that never ran from one that read 0, the value while
        // nothing is saved.
        var savedWhenRaised = -1;
        DailyRewards.onClaimPrize += _ => savedWhenRaised = _t.Settings.GetInt(DailyRewards.LAST_REWARD);

        daily.ClaimPrize();

        Assert.Equal(0, savedWhenRaised);
    }

    /// <summary>
    /// One value is no date at all; the other has the right shape but a month 13 and an hour 99. In
    /// both cases the saved 4 is ignored too, and day 1 is offered without an error.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00.0000000+00:00")]
    public void A_saved_time_that_does_not_parse_counts_as_no_claim(string saved)
    {
        _t.Settings.SetString(DailyRewards.LAST_REWARD_TIME, saved);
        _t.Settings.SetInt(DailyRewards.LAST_REWARD, 4);

        var daily = Start();

        Assert.Equal(1, daily.availableReward);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void The_clock_moves_on_by_unscaled_frame_time_only_and_time_alone_changes_no_offer()
    {
        _t.Doubles.Clock.LocalNow = Morning;
        SaveClaim(Morning.AddHours(-23.5), 2);
        var daily = Start();
        var start = daily.now;
        _t.Host.Time.TimeScale = 0f;
        // The device clock jumps three days, which would reset the streak if it were read again;
        // daily.now must ignore it.
        _t.Doubles.Clock.Advance(TimeSpan.FromDays(3));

        // 3600 frames of one second add one hour, taking the claim from 23.5 to 24.5 hours old.
        // The time scale of 0 shows that unscaled time is used.
        _t.Frames(3600, 1f);

        Assert.Equal(start.AddHours(1), daily.now, TimeSpan.FromMilliseconds(5));
        Assert.Equal(0, daily.availableReward);
        // Reward 3 is due by now but is offered only when a check runs.
        daily.CheckRewards();
        Assert.Equal(3, daily.availableReward);
    }

    [Fact]
    public void A_second_daily_component_destroys_its_own_object_and_the_first_keeps_its_state_and_clock()
    {
        var first = Start(name: "First");
        // The first component outlives this load, so the second one meets it from another scene.
        _t.LoadEmptyScene("Maingame");
        first.ClaimPrize();
        var now = first.now;

        var menu = _t.Create("Menu");
        // A child object, so the test can tell the removal of the component's own object from that
        // of its parent.
        var second = _t.Create("Second", menu.Transform).AddComponent(new DailyRewards { useWorldClockApi = false });
        _t.Frames(2, 0f);

        Assert.False(second.Object.IsAlive());
        // The duplicate's root stays in its own scene.
        Assert.True(menu.IsAlive());
        Assert.Same(_t.Host.ActiveScene, menu.Scene);
        Assert.Same(first, DailyRewardsCore<DailyRewards>.instance(_t.Host));
        Assert.Equal(now, first.now);
        Assert.Equal(0, first.availableReward);
        // The duplicate must go without raising the initialize event a second time.
        Assert.Single(_initialized);
    }

    [Fact]
    public void Reset_deletes_the_saved_claim_and_leaves_memory_for_the_next_check()
    {
        var daily = Start();
        daily.ClaimPrize();

        daily.Reset();

        Assert.False(_t.Settings.HasKey(DailyRewards.LAST_REWARD));
        Assert.False(_t.Settings.HasKey(DailyRewards.LAST_REWARD_TIME));
        Assert.Equal(0, daily.availableReward);
        // The reset cleared the settings only. This check finds no saved claim and offers day 1
        // again.
        daily.CheckRewards();
        Assert.Equal(1, daily.availableReward);
    }

    [Fact]
    public void The_instance_accessor_makes_a_component_when_none_is_loaded()
    {
        // With no component loaded the accessor creates one with no rewards, in the scene kept
        // across loads; the next call must return that same one.
        var made = DailyRewardsCore<DailyRewards>.instance(_t.Host);

        Assert.True(made.IsAlive());
        Assert.Empty(made.rewards);
        Assert.Same(made, DailyRewardsCore<DailyRewards>.instance(_t.Host));
        Assert.Same(_t.Host.KeptScene, made.Object.Scene);
    }
}
