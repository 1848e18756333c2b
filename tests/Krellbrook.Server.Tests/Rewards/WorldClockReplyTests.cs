/*
 * Starts a game on the reward panels against a ClockServer, taps the claims and compares cash,
 * streak and saved times with what the reply allows. OnDayFour saves the streak before the scene
 * is entered, the daily and timed modules then ask for the time by themselves, and Until steps
 * frames until they settle. Without a date nothing may be paid or saved; with one, the fourth
 * reward is paid once however often the player taps.
 */
using System.Globalization;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Services;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Server.Tests.Rewards;

/// <summary>
/// The daily and timed rewards against every kind of world-clock reply from the real content server: what
/// the player's taps pay and what is saved. The player is on day 4 of a streak (reward 3 claimed 30 hours ago).
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class WorldClockReplyTests
{
    const int RewardFour = 2500;

    public static TheoryData<ClockReply> Failing =>
    [
        ClockReply.EmptyBody, ClockReply.ServerError, ClockReply.BadFormat, ClockReply.NotJson, ClockReply.Reset, ClockReply.Slow,
        ClockReply.HugeWithLength, ClockReply.HugeChunked, ClockReply.FarFuture, ClockReply.FarPast, ClockReply.EarliestDate,
        ClockReply.RedirectToOtherHost,
    ];

    /// <summary>
    /// A missing route belongs here and not with the failures: after a 404 the reward is still
    /// paid.
    /// </summary>
    public static TheoryData<ClockReply> Answering => [ClockReply.Good, ClockReply.RedirectOnSameHost, ClockReply.RouteAbsent];

    /// <summary>
    /// Holds the exact text that OnDayFour saved, so a test can show it unchanged; it is current
    /// only once StartGame has run.
    /// </summary>
    static string _claimedAt = "";

    static void OnDayFour(HeadlessHost game)
    {
        // Thirty hours is past one day but short of two, and the streak goes on from there to
        // reward 4.
        _claimedAt = DateTime.Now.AddHours(-30).ToString("O", CultureInfo.InvariantCulture);
        game.Settings.SetInt(DailyRewards.LAST_REWARD, 3);
        game.Settings.SetString(DailyRewards.LAST_REWARD_TIME, _claimedAt);
    }

    static DailyRewards Daily(HeadlessHost game) => DailyRewardsCore<DailyRewards>.instance(game.Host);

    static TimedRewards Timed(HeadlessHost game) => DailyRewardsCore<TimedRewards>.instance(game.Host);

    /// <summary>The player opens the daily panel and taps its claim twice, and claims the gift.</summary>
    static DailyRewardsInterface TapEverything(ClockServer clock)
    {
        var game = clock.Game;
        Assert.True(clock.Named("DailyRewardsButton").GetComponent<ButtonWidget>()!.Click());
        var panel = game.Host.FindFirst<DailyRewardsInterface>()!;
        game.Frames(1);
        // Two taps with no frame between them, as a double tap would give.
        panel.OnClaimClick();
        panel.OnClaimClick();
        game.Host.FindFirst<TimedRewardsInterface>()!.ClaimReward(0);
        return panel;
    }

    [Theory]
    [MemberData(nameof(Failing))]
    public async Task A_failing_world_clock_pays_and_saves_nothing_and_keeps_the_streak(ClockReply reply)
    {
        await using var clock = await ClockServer.StartAsync(reply);
        var game = clock.StartGame(OnDayFour, timeout: 0.5f);

        // Both modules must have given up before the taps, or a claim could meet a try still under
        // way.
        clock.Until(() => Daily(game).isErrorConnect && Timed(game).isErrorConnect);
        var panel = TapEverything(clock);
        // Two seconds of frames with the clock standing still.
        game.Frames(120);

        // This is the total for both modules, so the tries are bounded. A followed redirect would
        // come back to this same server and raise the count.
        Assert.Equal(8, clock.Asked);
        Assert.Equal(0, game.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal(3, game.Settings.GetInt(DailyRewards.LAST_REWARD));
        Assert.Equal(_claimedAt, game.Settings.GetString(DailyRewards.LAST_REWARD_TIME));
        Assert.False(game.Settings.HasKey(TimedRewards.TIMED_REWARDS_TIME));
        Assert.Equal(0, Daily(game).availableReward);
        Assert.False(panel.buttonClaimGo!.ActiveSelf);
        Assert.Equal("Daily rewards need the world clock: check your internet", panel.textTimeDue!.Text);
        Assert.Equal("Needs the clock", game.Host.FindFirst<TimedRewardsInterface>()!.textInfo!.Text);
        var errors = game.Errors();
        // Each of the two daily taps logs its own refusal. The "same reward twice" error must be
        // absent, since the first tap claimed nothing.
        Assert.Equal(2, errors.Count(e => e == DailyRewards.NoDateClaim));
        Assert.Contains(TimedRewards.NoDateClaim, errors);
        Assert.DoesNotContain("Error! The player is trying to claim the same reward twice.", errors);
        Assert.DoesNotContain(errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Answering))]
    public async Task An_answering_world_clock_pays_the_next_reward_of_the_streak_once(ClockReply reply)
    {
        await using var clock = await ClockServer.StartAsync(reply);
        var game = clock.StartGame(OnDayFour);
        var panel = game.Host.FindFirst<DailyRewardsInterface>()!;

        clock.Until(() => Daily(game).isInitialized && Timed(game).isInitialized && panel.readyToClaim);
        // The first tap pays and the second is refused: cash ends at 2500, not 5000, and the
        // refusal is the only error logged.
        panel.OnClaimClick();
        panel.OnClaimClick();
        game.Frames(120);

        Assert.Equal(RewardFour, game.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal(4, game.Settings.GetInt(DailyRewards.LAST_REWARD));
        // ParseExact throws on another format, so this also checks how the time is saved; the
        // range then rules out the old time of 30 hours ago.
        var saved = DateTime.ParseExact(game.Settings.GetString(DailyRewards.LAST_REWARD_TIME), "O", CultureInfo.InvariantCulture);
        Assert.InRange(saved, DateTime.Now.AddMinutes(-2), DateTime.Now.AddMinutes(1));
        Assert.True(game.Settings.HasKey(TimedRewards.TIMED_REWARDS_TIME));
        Assert.Equal(["Error! The player is trying to claim the same reward twice."], game.Errors());
    }

    [Fact]
    public async Task Taps_before_a_slow_reply_arrives_pay_nothing_and_the_claim_after_it_pays_once()
    {
        await using var clock = await ClockServer.StartAsync(ClockReply.Good, held: true);
        var game = clock.StartGame(OnDayFour, timeout: 30f);
        // Two requests mean that both modules are waiting on the held reply; the 30 s limit keeps
        // their tries from ending during the taps.
        clock.Until(() => clock.Asked == 2);

        var panel = TapEverything(clock);
        Assert.Equal(0, game.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal(_claimedAt, game.Settings.GetString(DailyRewards.LAST_REWARD_TIME));

        clock.Release();
        // The early taps must not have used up the claim: the panel becomes ready once the reply
        // is let go.
        clock.Until(() => Daily(game).isInitialized && panel.readyToClaim);
        panel.OnClaimClick();
        panel.OnClaimClick();

        Assert.Equal(RewardFour, game.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal(4, game.Settings.GetInt(DailyRewards.LAST_REWARD));
        Assert.Equal(0, Daily(game).availableReward);
    }
}
