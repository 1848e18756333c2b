/*
 * Checks the house advert manager's loading, showing, closing and banners without real time or a
 * real main thread. Advance moves a stepped clock, which fires the manager's timers; the events
 * they raise are posted to a queue, and Deliver runs that queue and so fills the journal the tests
 * compare. State such as IsLoaded changes as soon as the clock moves, but an event is seen only
 * after Deliver. Most cases therefore act, advance, deliver and then assert. The last test swaps
 * the queue for a real host and its frames.
 */
using System.Collections.Concurrent;
using Krellbrook.Engine.Sdk;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Sdk;

public sealed class HouseAdManagerTests : IDisposable
{
    /// <summary>
    /// Read from the default settings, so the steps below keep in time with the manager if a
    /// default changes.
    /// </summary>
    static readonly TimeSpan LoadTime = new HouseAdSettings().LoadTime;
    static readonly TimeSpan CloseDelay = new HouseAdSettings().CloseDelay;

    readonly SteppedTimeProvider _time = new();
    readonly FixedNetworkStatus _network = new(true);
    /// <summary>
    /// Stands in for the main thread's work list: the manager posts here, and nothing runs until
    /// Deliver is called.
    /// </summary>
    readonly ConcurrentQueue<Action> _posted = new();
    readonly List<string> _journal = [];
    HouseAdManager? _manager;

    public void Dispose() => _manager?.Dispose();

    /// <summary>
    /// Builds the manager under test and journals its events. With loaded left true it also passes
    /// the load time, so a test starts with adverts ready; tests of the loading itself pass false.
    /// Only the latest manager is kept for Dispose.
    /// </summary>
    HouseAdManager Manager(HouseAdSettings? settings = null, bool loaded = true)
    {
        settings ??= new HouseAdSettings();
        // A sample card is filled in only where the settings bring none, so a test can pass an
        // empty card source and have it respected.
        _manager = new HouseAdManager(_posted.Enqueue, _network, settings.Cards is null ? settings with { Cards = new FixedHouseAdCards(FixedHouseAdCards.Sample) } : settings, _time);
        _manager.InterstitialLoaded += () => _journal.Add("interstitial loaded");
        _manager.InterstitialFailedToLoad += e => _journal.Add($"interstitial failed {e.Code}");
        _manager.InterstitialClosed += () => _journal.Add("interstitial closed");
        _manager.RewardedLoaded += () => _journal.Add("rewarded loaded");
        _manager.RewardedFailedToLoad += e => _journal.Add($"rewarded failed {e.Code}");
        _manager.RewardedCompleted += () => _journal.Add("rewarded completed");
        _manager.RewardedClosed += () => _journal.Add("rewarded closed");
        if (loaded)
        {
            // The load events are delivered and then wiped, so that the journal holds only what
            // the test itself causes.
            Advance(LoadTime.TotalSeconds);
            Deliver();
            _journal.Clear();
        }
        return _manager;
    }

    void Advance(double seconds) => _time.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>What the host's main thread does with posted work at the start of a frame.</summary>
    void Deliver()
    {
        // Runs until the queue is empty, so work posted by a handler during the loop is run in the
        // same call.
        while (_posted.TryDequeue(out var work))
            work();
    }

    [Fact]
    public void Adverts_load_after_the_load_time_and_the_events_wait_for_the_main_thread()
    {
        var manager = Manager(loaded: false);

        // Two halves add up to exactly the load time: not loaded after the first, loaded after the
        // second.
        Advance(LoadTime.TotalSeconds / 2);
        Assert.False(manager.IsLoaded(AdFormat.Rewarded));
        Advance(LoadTime.TotalSeconds / 2);

        Assert.True(manager.IsLoaded(AdFormat.Interstitial));
        Assert.True(manager.IsLoaded(AdFormat.Rewarded));
        // The adverts already count as loaded here, yet their events are still queued.
        Assert.Empty(_journal);
        Deliver();
        Assert.Equal(["interstitial loaded", "rewarded loaded"], _journal);
    }

    [Fact]
    public void A_rewarded_advert_counts_down_then_completes_and_closes_and_the_next_one_loads()
    {
        var manager = Manager();

        manager.ShowAd(AdFormat.Rewarded);
        Assert.True(manager.TryGetFullScreen(out var shown));
        Assert.Equal(AdFormat.Rewarded, shown.Format);
        // A rewarded advert runs 5 seconds by default: 3 are left after 2, and the further 3 below
        // bring it to its end.
        Assert.Equal(5f, shown.RemainingSeconds, 3);
        Advance(2);
        Assert.True(manager.TryGetFullScreen(out shown));
        Assert.Equal(3f, shown.RemainingSeconds, 3);
        Advance(3);
        Deliver();

        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(["rewarded completed", "rewarded closed"], _journal);
        // The next advert needs no request; one load time after the close it is ready.
        Advance(LoadTime.TotalSeconds);
        Assert.True(manager.IsLoaded(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, "rewarded closed")]
    [InlineData(AdFormat.Interstitial, "interstitial closed")]
    public void Closed_by_the_player_an_advert_ends_at_once_and_never_completes(AdFormat format, string closed)
    {
        var manager = Manager();
        manager.ShowAd(format);
        Advance(2);

        manager.Close();
        // Ten seconds go well past the rewarded advert's 5, so an end timer that outlived the
        // close would add a second entry. The filter below passes over load events, which may also
        // arrive in this time.
        Advance(10);
        Deliver();

        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(closed, Assert.Single(_journal, e => e.Contains("closed") || e.Contains("completed")));
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, 1f)]
    [InlineData(AdFormat.Rewarded, 0f)]
    public void An_interstitial_can_be_closed_once_its_close_button_shows_a_rewarded_advert_at_once(AdFormat format, float closeIn)
    {
        // With a delay of 1, 0.6 s leaves 0.4 s, so the first Close is ignored and the second,
        // after the remaining 0.4 s, ends the advert. With a delay of 0 the first Close ends it
        // and the second must do nothing, which the single "closed" entry at the end confirms.
        var manager = Manager();
        manager.ShowAd(format);

        Assert.True(manager.TryGetFullScreen(out var shown));
        Assert.Equal((closeIn, closeIn == 0f), (shown.CloseInSeconds, shown.CanClose));
        Advance(closeIn * 0.6);
        Assert.True(manager.TryGetFullScreen(out shown));
        Assert.Equal(closeIn * 0.4f, shown.CloseInSeconds, 3);
        manager.Close();
        Assert.Equal(closeIn > 0f, manager.IsShowingFullScreen);

        Advance(closeIn * 0.4);
        // Either the first Close has already ended the advert, or its close button must be showing
        // by now.
        Assert.True(!manager.IsShowingFullScreen || manager.TryGetFullScreen(out shown) && shown.CanClose);
        manager.Close();
        Deliver();

        Assert.False(manager.IsShowingFullScreen);
        Assert.Single(_journal, e => e.EndsWith("closed", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_to_advertise_a_show_fails_to_fill_and_a_banner_shows_nothing()
    {
        var cards = new FixedHouseAdCards();
        var manager = Manager(new HouseAdSettings { Cards = cards });
        var banner = manager.CreateBannerView(BannerSize.AdaptiveFullWidth);
        var banners = new List<BannerSnapshot>();

        banner.Show();
        manager.GetShownBanners(banners);
        manager.ShowAd(AdFormat.Interstitial);
        Deliver();

        Assert.Empty(banners);
        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(["interstitial failed NoFill"], _journal);
        // The card source is read at each query, so the banner shown earlier appears without
        // another Show.
        cards.Cards.Add(FixedHouseAdCards.Sample);
        manager.GetShownBanners(banners);
        Assert.Equal(FixedHouseAdCards.Sample, Assert.Single(banners).Ad);
    }

    [Fact]
    public void A_banner_up_when_the_game_stops_offering_its_card_shows_the_next_one_at_once()
    {
        HouseAd a = new("A", "a", "go"), b = new("B", "b", "go");
        var cards = new FixedHouseAdCards(a, b);
        var manager = Manager(new HouseAdSettings { Cards = cards });
        var banner = manager.CreateBannerView(BannerSize.MediumRectangle);
        var banners = new List<BannerSnapshot>();
        banner.Show();
        manager.GetShownBanners(banners);
        Assert.Equal(a, Assert.Single(banners).Ad);

        cards.Cards.Remove(a);
        // The query replaces the list's contents; a leftover snapshot of the first card would make
        // Single fail.
        manager.GetShownBanners(banners);

        Assert.Equal(b, Assert.Single(banners).Ad);
    }

    [Fact]
    public void An_interstitial_closes_by_itself_after_its_length()
    {
        var manager = Manager(new HouseAdSettings { InterstitialLength = TimeSpan.FromSeconds(3) });
        manager.ShowAd(AdFormat.Interstitial);

        // 2.9 s and 0.1 s make up the 3 s length, which pins the end to the exact moment.
        Advance(2.9);
        Assert.True(manager.IsShowingFullScreen);
        Advance(0.1);
        Deliver();

        Assert.False(manager.IsShowingFullScreen);
        Assert.Equal(["interstitial closed"], _journal);
    }

    [Theory]
    [InlineData("offline", AdFormat.Rewarded, "rewarded failed NetworkError")]
    [InlineData("offline", AdFormat.Interstitial, "interstitial failed NetworkError")]
    [InlineData("no fill", AdFormat.Rewarded, "rewarded failed NoFill")]
    [InlineData("not loaded", AdFormat.Interstitial, "interstitial failed NotReady")]
    [InlineData("showing", AdFormat.Rewarded, "rewarded failed AlreadyShowing")]
    public void A_show_that_cannot_be_served_raises_failed_to_load_and_shows_nothing(string condition, AdFormat format, string expected)
    {
        // Each condition is set up at its own point: "no fill" in the settings, "not loaded" by
        // skipping the helper's load, and "offline" and "showing" only after loading, so that
        // there the show itself is what fails.
        var manager = Manager(
            condition == "no fill" ? new HouseAdSettings { NoFill = true } : null,
            loaded: condition != "not loaded");
        if (condition == "offline")
            _network.IsInternetReachable = false;
        if (condition == "showing")
            manager.ShowAd(AdFormat.Interstitial);
        _journal.Clear();

        manager.ShowAd(format);
        Deliver();

        Assert.Equal([expected], _journal.Where(e => e.Contains("failed")));
        // Under "showing" the interstitial put up first must survive the refused show; otherwise
        // the screen stays empty.
        Assert.Equal(condition == "showing", manager.IsShowingFullScreen);
    }

    [Fact]
    public void A_show_before_the_advert_has_loaded_fails_and_the_load_carries_on()
    {
        var manager = Manager(loaded: false);

        manager.ShowAd(AdFormat.Rewarded);
        Advance(LoadTime.TotalSeconds);
        manager.ShowAd(AdFormat.Rewarded);
        Deliver();

        // The queue is drained only once, so the journal gives the order of posting: the early
        // show's failure, then both loads. The second show adds no failure, because the early one
        // did not stop the load under way.
        Assert.Equal(["rewarded failed NotReady", "interstitial loaded", "rewarded loaded"], _journal);
        Assert.True(manager.IsShowingFullScreen);
    }

    [Fact]
    public void Loading_offline_fails_and_a_show_online_later_loads_again()
    {
        // Set before the manager is built, so that its very first loads meet no network.
        _network.IsInternetReachable = false;
        var manager = Manager(loaded: false);
        Advance(LoadTime.TotalSeconds);
        Deliver();
        Assert.Equal(["interstitial failed NetworkError", "rewarded failed NetworkError"], _journal);

        _network.IsInternetReachable = true;
        // The failed load left no interstitial, so this call cannot count on one; after it, one
        // more load time must be enough to have one.
        manager.ShowAd(AdFormat.Interstitial);
        Advance(LoadTime.TotalSeconds);

        Assert.True(manager.IsLoaded(AdFormat.Interstitial));
    }

    [Fact]
    public void The_screen_model_holds_the_shown_banners_where_they_sit()
    {
        var manager = Manager();
        var strip = manager.CreateBannerView(BannerSize.AdaptiveFullWidth);
        var rectangle = manager.CreateBannerView(BannerSize.MediumRectangle);
        var banners = new List<BannerSnapshot>();

        // A created view stays off the screen until Show, but already has a position that depends
        // on its size.
        manager.GetShownBanners(banners);
        Assert.Empty(banners);
        Assert.Equal(BannerPosition.Bottom, strip.Position);
        Assert.Equal(BannerPosition.Center, rectangle.Position);

        strip.Show();
        rectangle.SetPosition(BannerPosition.BottomLeft);
        rectangle.Show();
        manager.GetShownBanners(banners);
        Assert.Equal(
            [(BannerSize.AdaptiveFullWidth, BannerPosition.Bottom), (BannerSize.MediumRectangle, BannerPosition.BottomLeft)],
            banners.Select(b => (b.Size, b.Position)));

        strip.Hide();
        rectangle.Destroy();
        // Show on a destroyed banner is called on purpose: it must neither throw nor bring the
        // banner back.
        rectangle.Show();
        manager.GetShownBanners(banners);
        Assert.Empty(banners);
        Assert.True(rectangle.IsDestroyed);
        Assert.False(rectangle.IsShown);
    }

    [Fact]
    public void House_cards_are_served_in_turn()
    {
        var ads = new[] { new HouseAd("A", "a", "go"), new HouseAd("B", "b", "go") };
        var manager = Manager(new HouseAdSettings { Cards = new FixedHouseAdCards(ads) });
        var seen = new List<string>();

        // Three shows over two cards prove the turn wraps round to the first. The loop never calls
        // Deliver, so loading the next advert must not depend on the main thread running the
        // queue.
        for (var i = 0; i < 3; i++)
        {
            manager.ShowAd(AdFormat.Interstitial);
            Assert.True(manager.TryGetFullScreen(out var shown));
            seen.Add(shown.Ad.Title);
            // An interstitial ignores Close until its close delay has passed, and the next show
            // needs a full load time after the close.
            _time.Advance(CloseDelay);
            manager.Close();
            Advance(LoadTime.TotalSeconds);
        }

        Assert.Equal(["A", "B", "A"], seen);
    }

    [Fact]
    public void A_handler_removed_before_the_event_reaches_the_main_thread_is_not_called()
    {
        var manager = Manager();
        var calls = 0;
        void Handler() => calls++;
        manager.RewardedCompleted += Handler;
        manager.ShowAd(AdFormat.Rewarded);
        // Five seconds complete the advert, so the event is already posted when the handler is
        // removed. The handlers must therefore be looked up when the posted work runs, not when
        // the timer fires.
        Advance(5);

        manager.RewardedCompleted -= Handler;
        Deliver();

        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_return_to_app_card_shows_only_while_the_switch_is_on_and_raises_no_event()
    {
        var manager = Manager();

        manager.NotifyAppReturned();
        Assert.False(manager.IsShowingFullScreen);

        manager.SetAppReturnAds(true);
        manager.NotifyAppReturned();
        Assert.True(manager.TryGetFullScreen(out var shown));
        Assert.Equal(AdFormat.AppReturn, shown.Format);
        // The card has no event to wait for; ten seconds are enough for it to go by itself.
        Advance(10);
        Deliver();

        Assert.False(manager.IsShowingFullScreen);
        Assert.Empty(_journal);
        // This format comes up only through NotifyAppReturned; asking for it directly is an
        // argument error.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.ShowAd(AdFormat.AppReturn));
    }

    [Fact]
    public void Disposed_it_stops_its_timers_clears_the_screen_and_raises_nothing_more()
    {
        var manager = Manager(loaded: false);
        var banner = manager.CreateBannerView(BannerSize.AdaptiveFullWidth);
        banner.Show();

        // Disposed while its first loads are pending, so there are timers to stop. The class's own
        // Dispose calls it again afterwards, so a repeated call must do no harm.
        manager.Dispose();
        manager.ShowAd(AdFormat.Rewarded);
        Advance(10);
        Deliver();

        Assert.Equal(0, _time.ActiveTimerCount);
        Assert.Empty(_journal);
        Assert.False(banner.IsShown);
        Assert.False(manager.TryGetFullScreen(out _));
    }

    /// <summary>
    /// Each row spoils one setting and leaves the others at their defaults, so a refusal can be put
    /// down to that setting. A length of zero is refused, as are negative times.
    /// </summary>
    public static TheoryData<HouseAdSettings> BadSettings => new()
    {
        new HouseAdSettings { RewardedLength = TimeSpan.Zero },
        new HouseAdSettings { InterstitialLength = TimeSpan.FromSeconds(-1) },
        new HouseAdSettings { LoadTime = TimeSpan.FromSeconds(-1) },
        new HouseAdSettings { CloseDelay = TimeSpan.FromSeconds(-1) },
    };

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a subclass such as ArgumentOutOfRangeException
    /// would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_that_cannot_work_are_refused(HouseAdSettings settings) =>
        Assert.Throws<ArgumentException>(() => new HouseAdManager(_posted.Enqueue, _network, settings, _time));

    [Fact]
    public void Through_the_host_an_event_fired_on_a_timer_thread_reaches_its_handler_on_the_main_thread()
    {
        using var t = HeadlessHost.Builder().Build();
        // The mediation shares the stepped clock but posts through the host, so frames take the
        // place of Deliver.
        var mediation = new HouseAdMediation(t.Host, time: _time);
        t.Host.AddSystem(mediation);
        var manager = mediation.CreateManager();
        Assert.Same(manager, mediation.Manager);
        var threads = new List<int>();
        manager.RewardedLoaded += () => threads.Add(Environment.CurrentManagedThreadId);

        // Moving the clock on another thread fires the load timer there. Join waits for it to
        // finish, so the empty list below shows that the handler was not called on the worker.
        var worker = new Thread(() => _time.Advance(LoadTime));
        worker.Start();
        worker.Join();
        Assert.Empty(threads);
        t.Frames(1);

        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        // This manager did not come from the helper, so the class's Dispose does not reach it.
        manager.Dispose();
    }
}
