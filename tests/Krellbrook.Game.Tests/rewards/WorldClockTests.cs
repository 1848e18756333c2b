/*
 * Starts rewards components against a loopback HTTP server and checks how the reply sets their
 * clock, how often a bad reply is asked for again and what state a final failure leaves. The
 * server has to be up before the component is created with its address. StartDaily then steps
 * frames until onInitialize has reported, so the checks run once the outcome is known. Failures of
 * different kinds end in the same AssertFailedForGood.
 */
using System.Globalization;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The rewards module's clock from the world clock, against a real server on the loopback interface.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WorldClockTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    readonly List<(bool Error, string Message)> _initialized = [];

    public WorldClockTests()
    {
        // The replies carry no seconds, so the 37 expected in the logged time can come only from
        // this device clock.
        _t.Doubles.Clock.LocalNow = new DateTime(2026, 1, 5, 10, 0, 37, DateTimeKind.Local);
        // Subscribed before a component exists, so that its first report is not missed.
        DailyRewardsCore<DailyRewards>.onInitialize += (error, message) => _initialized.Add((error, message));
    }

    public void Dispose() => _t.Dispose();

    DailyRewards StartDaily(string url)
    {
        var daily = _t.Create("Daily").AddComponent(new DailyRewards { worldClockUrl = url, rewards = RewardsTestKit.Coins(7) });
        _t.FramesUntil(() => _initialized.Count > 0);
        return daily;
    }

    [Fact]
    public void A_good_reply_sets_the_clock_to_its_local_time_with_the_device_seconds_in_one_request()
    {
        using var server = new WorldClockServer(200, WorldClockServer.Json("2026-03-10T09:25-05:00"));

        var daily = StartDaily(server.Url);

        // The reply means 14:25 UTC. Turning it into local time here keeps the expectation right
        // in whatever time zone the tests run.
        var expected = DateTimeOffset.Parse("2026-03-10T09:25:37-05:00", CultureInfo.InvariantCulture).LocalDateTime;
        Assert.Equal([(false, "")], _initialized);
        Assert.Equal(1, server.Requests);
        Assert.True(daily.isInitialized);
        Assert.Equal("2026-03-10T09:25-05:00", daily.worldClock!.currentDateTime);
        // The daily check clears the seconds again.
        Assert.Equal(expected.AddSeconds(-37), daily.now);
        Assert.Contains("World Clock Time: " + expected.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture), _t.Infos());
        Assert.Equal(1, daily.availableReward);
        Assert.Empty(_t.Errors());
    }

    /// <summary>
    /// The 503 row has a good body, so its status alone must fail it. The three rows with status
    /// 200 fail on their content: no JSON, no date, and a date in another format.
    /// </summary>
    public static TheoryData<int, string> BadReplies => new()
    {
        { 500, "" },
        { 503, WorldClockServer.Json("2026-03-10T09:25-05:00") },
        { 200, "the clock is resting" },
        { 200, "{}" },
        { 200, WorldClockServer.Json("10/03/2026 09:25") },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_failing_world_clock_is_asked_four_times_then_reported_and_nothing_becomes_claimable(int status, string body)
    {
        using var server = new WorldClockServer(status, body);

        var daily = StartDaily(server.Url);
        _t.Frames(30);

        // One first request and three retries make four. The 30 extra frames would let a fifth
        // show up.
        Assert.Equal(4, server.Requests);
        AssertFailedForGood(daily);
    }

    [Fact]
    public void No_server_at_all_fails_the_same_way_without_a_crash()
    {
        var daily = StartDaily($"http://127.0.0.1:{WorldClockServer.FreePort()}/{ContentServerContract.WorldClockPath}");
        _t.Frames(30);

        AssertFailedForGood(daily);
    }

    void AssertFailedForGood(DailyRewards daily)
    {
        var errors = _t.Errors();
        Assert.Equal(4, errors.Length);
        Assert.Equal(
            ["Error Loading World Clock. Retrying connection 1", "Error Loading World Clock. Retrying connection 2", "Error Loading World Clock. Retrying connection 3"],
            errors[..3]);
        // The last line is the prefix followed by the text that errorMessage and the onInitialize
        // report also carry.
        Assert.StartsWith("Error Loading World Clock:", errors[3], StringComparison.Ordinal);
        Assert.Equal(errors[3]["Error Loading World Clock:".Length..], daily.errorMessage);
        Assert.NotEqual("", daily.errorMessage);
        Assert.Equal([(true, daily.errorMessage)], _initialized);
        Assert.True(daily.isErrorConnect);
        Assert.False(daily.isInitialized);
        // The clock was never set and no reward time was saved, so a failed start leaves no trace
        // in the settings.
        Assert.Equal(DateTime.MinValue, daily.now);
        Assert.Equal(0, daily.availableReward);
        Assert.False(_t.Settings.HasKey(DailyRewards.LAST_REWARD_TIME));
    }

    [Fact]
    public void The_host_s_address_is_asked_when_the_scene_names_none()
    {
        using var server = new WorldClockServer(200, WorldClockServer.Json("2026-03-10T09:25-05:00"));
        using var t = HeadlessHost.Builder().WithSdks().WithWorldClock(server.Url).Build();
        var initialized = 0;
        // A static event of a generic class exists once per type argument, so the constructor's
        // subscription for DailyRewards does not hear TimedRewards.
        DailyRewardsCore<TimedRewards>.onInitialize += (_, _) => initialized++;

        var timed = t.Create("Timed").AddComponent(new TimedRewards());
        t.FramesUntil(() => initialized > 0);

        Assert.Equal(1, server.Requests);
        Assert.True(timed.isInitialized);
    }
}
