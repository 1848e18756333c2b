using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Testing.Sdk;

/// <summary>
/// An ad manager for tests: it records every call, and the test raises its events when it likes, at
/// once and on the calling thread, so a test decides exactly when an advert loads, fails, completes or closes.
/// </summary>
public sealed class ScriptedAdManager : IAdManager
{
    readonly List<ScriptedBannerView> _views = [];
    readonly List<AdFormat> _shows = [];
    readonly List<bool> _appReturnSwitches = [];

    internal ScriptedAdManager()
    {
    }

    /// <inheritdoc/>
    public event Action? InterstitialLoaded;

    /// <inheritdoc/>
    public event Action<AdError>? InterstitialFailedToLoad;

    /// <inheritdoc/>
    public event Action? InterstitialClosed;

    /// <inheritdoc/>
    public event Action? RewardedLoaded;

    /// <inheritdoc/>
    public event Action<AdError>? RewardedFailedToLoad;

    /// <inheritdoc/>
    public event Action? RewardedCompleted;

    /// <inheritdoc/>
    public event Action? RewardedClosed;

    /// <summary>Every view made, oldest first.</summary>
    public IReadOnlyList<ScriptedBannerView> Views => _views;

    /// <summary>Every show asked for, oldest first.</summary>
    public IReadOnlyList<AdFormat> Shows => _shows;

    /// <summary>Every value given to the return-to-app switch, oldest first.</summary>
    public IReadOnlyList<bool> AppReturnSwitches => _appReturnSwitches;

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Handlers subscribed over all seven events.</summary>
    public int HandlerCount =>
        Count(InterstitialLoaded) + Count(InterstitialFailedToLoad) + Count(InterstitialClosed)
        + Count(RewardedLoaded) + Count(RewardedFailedToLoad) + Count(RewardedCompleted) + Count(RewardedClosed);

    /// <summary>The views of <paramref name="size"/> that are not destroyed, oldest first.</summary>
    public IEnumerable<ScriptedBannerView> LiveViews(BannerSize size)
    {
        foreach (var view in _views)
            if (view.Size == size && !view.IsDestroyed)
                yield return view;
    }

    /// <inheritdoc/>
    public IBannerView CreateBannerView(BannerSize size)
    {
        var view = new ScriptedBannerView(size);
        _views.Add(view);
        return view;
    }

    /// <inheritdoc/>
    public void ShowAd(AdFormat format)
    {
        if (format is not (AdFormat.Interstitial or AdFormat.Rewarded))
            throw new ArgumentOutOfRangeException(nameof(format), format, "Only interstitial and rewarded adverts are shown on request.");
        _shows.Add(format);
    }

    /// <inheritdoc/>
    public void SetAppReturnAds(bool enabled) => _appReturnSwitches.Add(enabled);

    /// <inheritdoc/>
    public void Dispose() => IsDisposed = true;

    /// <summary>Raises interstitial loaded.</summary>
    public void LoadInterstitial() => InterstitialLoaded?.Invoke();

    /// <summary>Raises interstitial failed to load.</summary>
    public void FailInterstitial(AdErrorCode code = AdErrorCode.NoFill) => InterstitialFailedToLoad?.Invoke(new AdError(code, "Scripted failure."));

    /// <summary>Raises interstitial closed.</summary>
    public void CloseInterstitial() => InterstitialClosed?.Invoke();

    /// <summary>Raises rewarded loaded.</summary>
    public void LoadRewarded() => RewardedLoaded?.Invoke();

    /// <summary>Raises rewarded failed to load.</summary>
    public void FailRewarded(AdErrorCode code = AdErrorCode.NoFill) => RewardedFailedToLoad?.Invoke(new AdError(code, "Scripted failure."));

    /// <summary>Raises rewarded completed only; call <see cref="CloseRewarded"/> too for the closed event that follows it.</summary>
    public void CompleteRewarded() => RewardedCompleted?.Invoke();

    /// <summary>Raises rewarded closed: on its own, an advert closed before its end.</summary>
    public void CloseRewarded() => RewardedClosed?.Invoke();

    static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
