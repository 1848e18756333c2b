namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>An ad-mediation manager: banner views, full-screen adverts and their seven events.</summary>
/// <remarks>
/// Call it from the main thread. Its events are raised on the main thread too: the platform layer
/// hands each one over before any handler runs, so handlers may touch engine objects. Readiness and
/// loading are the manager's business: a show with nothing loaded raises the format's failed-to-load event.
/// </remarks>
public interface IAdManager : IDisposable
{
    /// <summary>An interstitial has loaded.</summary>
    event Action? InterstitialLoaded;

    /// <summary>An interstitial could not be loaded or shown.</summary>
    event Action<AdError>? InterstitialFailedToLoad;

    /// <summary>An interstitial left the screen.</summary>
    event Action? InterstitialClosed;

    /// <summary>A rewarded advert has loaded.</summary>
    event Action? RewardedLoaded;

    /// <summary>A rewarded advert could not be loaded or shown.</summary>
    event Action<AdError>? RewardedFailedToLoad;

    /// <summary>A rewarded advert was watched to the end: the reward is earned.</summary>
    event Action? RewardedCompleted;

    /// <summary>A rewarded advert left the screen, after completing or closed early.</summary>
    event Action? RewardedClosed;

    /// <summary>Makes a new banner view of <paramref name="size"/>, not yet shown.</summary>
    IBannerView CreateBannerView(BannerSize size);

    /// <summary>Shows an interstitial or a rewarded advert.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="format"/> is not <see cref="AdFormat.Interstitial"/> or <see cref="AdFormat.Rewarded"/>.</exception>
    void ShowAd(AdFormat format);

    /// <summary>Switches the adverts shown when the player returns to the game on or off.</summary>
    void SetAppReturnAds(bool enabled);
}
