/*
 * Checks that SDK events raised on another thread take effect on the main thread, and not before
 * the next frame. AdvanceOnWorker moves the stepped SDK time on a worker, and _t.Frames then lets
 * the main thread handle what was raised.
 */
using Krellbrook.Engine.Sdk;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

/// <summary>The desktop SDK raises its events on its own timer threads; they must reach the game on the main thread.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AdvertThreadingTests : IDisposable
{
    readonly SteppedTimeProvider _time = new();
    readonly HeadlessHost _t;

    /// <summary>
    /// The host is built here because a field initializer cannot refer to _time, another instance
    /// field.
    /// </summary>
    public AdvertThreadingTests() => _t = HeadlessHost.Builder().WithSdks(host => new HouseAdMediation(host, new HouseAdSettings { Cards = new HouseAdverts(host) }, _time)).Build();

    public void Dispose() => _t.Dispose();

    /// <summary>Moves the SDK's time on a thread of its own, as its timers would fire.</summary>
    void AdvanceOnWorker(double seconds)
    {
        var worker = new Thread(() => _time.Advance(TimeSpan.FromSeconds(seconds)));
        worker.Start();
        // Waiting for the worker means that the SDK's events have been raised when this returns,
        // and the test never runs beside it.
        worker.Join();
    }

    [Fact]
    public void A_rewarded_advert_completed_on_the_sdk_thread_is_granted_on_the_main_thread_in_the_next_frame()
    {
        var service = _t.StartAdvertService();
        var sdk = ((HouseAdMediation)_t.Mediation).Manager!;
        var handlerThreads = new List<int>();
        sdk.RewardedCompleted += () => handlerThreads.Add(Environment.CurrentManagedThreadId);
        AdvanceOnWorker(1);
        _t.Frames(1);
        GameManager.free_reward = true;
        service.ShowRewarded();
        Assert.True(sdk.IsShowingFullScreen);

        // The advert ends on the worker, yet the reward flag, the cash and the overlay stay as
        // they were until a frame runs.
        AdvanceOnWorker(5);
        Assert.False(sdk.IsShowingFullScreen);
        Assert.True(GameManager.free_reward);
        Assert.Equal(0, _t.Settings.GetInt(SettingKeys.Cash));
        Assert.True(service.AdLoading!.Enabled);

        _t.Frames(1);

        // One entry with this thread's id shows that the event came once and on the main thread.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, handlerThreads);
        Assert.False(GameManager.free_reward);
        Assert.Equal(1000, _t.Settings.GetInt(SettingKeys.Cash));
        Assert.False(service.AdLoading.Enabled);
    }

    [Fact]
    public void A_rewarded_advert_closed_by_the_player_hides_the_overlay_and_grants_nothing()
    {
        var service = _t.StartAdvertService();
        var sdk = ((HouseAdMediation)_t.Mediation).Manager!;
        AdvanceOnWorker(1);
        _t.Frames(1);
        GameManager.free_reward = true;
        service.ShowRewarded();
        // Two seconds are short of the five that complete the advert in the other test, so this
        // closing earns nothing and free_reward stays set.
        AdvanceOnWorker(2);

        sdk.Close();
        _t.Frames(1);

        Assert.False(service.AdLoading!.Enabled);
        Assert.True(GameManager.free_reward);
        Assert.Equal(0, _t.Settings.GetInt(SettingKeys.Cash));
    }
}
