/*
 * Checks when the loading overlay of a full-screen advert appears and goes. A request turns it on
 * and schedules a hide after five seconds of game time, and an advert that ends earlier hides it
 * at once and cancels that call. Tests start the service, request an advert through Request or
 * directly, then move time or raise an SDK event through Raise.
 */
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class AdvertOverlayTests : IDisposable
{
    /// <summary>
    /// The name under which the service's delayed hide is pending. IsCallPending finds it by this
    /// text, so the two must match.
    /// </summary>
    const string OverlayCall = "AdloadingClosed";
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    static void Request(AdvertManager service, AdFormat format)
    {
        // Formats other than Rewarded are requested as an interstitial.
        if (format == AdFormat.Rewarded)
            service.ShowRewarded();
        else
            service.ShowInterstitial();
    }

    void Raise(string ending)
    {
        var sdk = _t.Ads.Manager!;
        switch (ending)
        {
            case "interstitial closed": sdk.CloseInterstitial(); break;
            case "rewarded closed": sdk.CloseRewarded(); break;
            case "rewarded completed": sdk.CompleteRewarded(); break;
            default: throw new ArgumentOutOfRangeException(nameof(ending), ending, null);
        }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_request_shows_the_overlay_and_asks_the_sdk_once(AdFormat format)
    {
        var service = _t.StartAdvertService();

        Request(service, format);

        Assert.True(service.AdLoading!.Enabled);
        Assert.Equal(new[] { format }, _t.Ads.Manager!.Shows);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "interstitial closed", 1f)]
    [InlineData(AdFormat.Rewarded, "rewarded closed", 1f)]
    [InlineData(AdFormat.Rewarded, "rewarded completed", 1f)]
    [InlineData(AdFormat.Interstitial, "interstitial closed", 0f)]
    [InlineData(AdFormat.Rewarded, "rewarded closed", 0f)]
    [InlineData(AdFormat.Rewarded, "rewarded completed", 0f)]
    public void The_advert_ending_hides_the_overlay_at_once_and_cancels_the_timed_hide(AdFormat format, string ending, float timeScale)
    {
        var service = _t.StartAdvertService();
        Request(service, format);
        // At scale 0 game time stands still and the timed hide cannot fall due, so the ending
        // alone must hide the overlay. At scale 1, two seconds are still short of five.
        _t.Host.Time.TimeScale = timeScale;
        _t.Seconds(2f);
        Assert.True(service.AdLoading!.Enabled);

        Raise(ending);

        Assert.False(service.AdLoading.Enabled);
        Assert.False(service.IsCallPending(OverlayCall));
    }

    /// <summary>
    /// Real seconds times the scale count against the five: 2.5 s at scale 2 is enough, while 60 s
    /// at scale 0 count as nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.75f, true)]
    [InlineData(1f, 5f, false)]
    [InlineData(2f, 2.5f, false)]
    [InlineData(0f, 60f, true)]
    public void Without_an_ending_the_overlay_goes_after_five_seconds_of_game_time(float timeScale, float realSeconds, bool shown)
    {
        var service = _t.StartAdvertService();
        _t.Host.Time.TimeScale = timeScale;
        Request(service, AdFormat.Interstitial);

        // Steps of 0.25 s add up without rounding, so 4.75 s ends exactly one step before the
        // limit.
        _t.Seconds(realSeconds, 0.25f);

        Assert.Equal(shown, service.AdLoading!.Enabled);
    }

    [Fact]
    public void A_second_request_keeps_the_overlay_for_five_seconds_from_itself()
    {
        var service = _t.StartAdvertService();
        service.ShowInterstitial();
        _t.Seconds(4f, 0.25f);
        service.ShowRewarded();

        // The second request comes at 4 s and moves the hide from 5 s to 9 s. The overlay is still
        // up at 8.75 s and gone at 9 s.
        _t.Seconds(4.75f, 0.25f);
        Assert.True(service.AdLoading!.Enabled);
        _t.Seconds(0.25f, 0.25f);
        Assert.False(service.AdLoading.Enabled);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void An_offline_request_shows_nothing(AdFormat format)
    {
        var service = _t.StartAdvertService();
        _t.Online = false;

        Request(service, format);

        Assert.False(service.AdLoading!.Enabled);
        Assert.Empty(_t.Ads.Manager!.Shows);
        Assert.False(service.IsCallPending(OverlayCall));
    }

    [Fact]
    public void Events_that_need_no_answer_change_nothing()
    {
        var service = _t.StartAdvertService();
        service.ShowInterstitial();
        var sdk = _t.Ads.Manager!;

        // Loading and failing events are not endings, so the overlay and its timed hide both stay.
        sdk.LoadInterstitial();
        sdk.FailInterstitial();
        sdk.LoadRewarded();
        sdk.FailRewarded(AdErrorCode.NetworkError);

        Assert.True(service.AdLoading!.Enabled);
        Assert.True(service.IsCallPending(OverlayCall));
    }
}
