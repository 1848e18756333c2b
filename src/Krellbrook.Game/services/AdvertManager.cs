using Krellbrook.Engine.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;

namespace Krellbrook.Game.Services;

/// <summary>
/// The game's advert and analytics service: banners, interstitial and rewarded adverts behind a loading
/// overlay, the grant of every pending rewarded reward, and analytics events. It lives on an object that
/// survives scene loads; other components reach it with <c>AdvertManager.GetInstance(Host)</c>.
/// </summary>
/// <remarks>
/// Started online, it builds the ad-mediation manager and both banner views and shows the small banner.
/// Started offline, it builds nothing for the rest of the process, and every call that needs the manager
/// or a view then does nothing. The small banner and the medium rectangle are never shown together.
/// </remarks>
public sealed class AdvertManager : Singleton<AdvertManager>
{
    const string AdloadingClosedCall = nameof(AdloadingClosed);
    const float OverlaySeconds = 5f;
    const int MinimumMemoryMb = 1024;
    const int FreeCoins = 1000;

    /// <summary>The last value given to the return-to-app switch.</summary>
    [NotStored]
    public bool isAppReturnEnable;

    IAdManager? manager;
    IBannerView? bannerView;
    IBannerView? rectbannerView;

    /// <summary>Handed to <see cref="SetMrecBannerPosition"/> at start, which puts the medium rectangle at the bottom left whatever it holds.</summary>
    public BannerPosition adposition;

    /// <summary>The loading overlay shown while an interstitial or rewarded advert is asked for; its enabled flag shows it.</summary>
    /// <remarks>Any behaviour until the canvas widget type is available to the game.</remarks>
    public WidgetCanvas? AdLoading;

    // Written on the analytics SDK's worker thread, read on the main thread: release store, acquire load.
    bool _analyticsInitialized;
    int _dependencyStatus;

    public AdvertManager() => _dependencyStatus = (int)DependencyStatus.UnavailableOther;

    /// <summary>True once a dependency check reported the analytics SDK available and collection was switched on.</summary>
    public bool IsAnalyticsInitialized => Volatile.Read(ref _analyticsInitialized);

    /// <summary>The status of the last completed dependency check; unavailable for another reason before the first.</summary>
    public DependencyStatus AnalyticsStatus => (DependencyStatus)Volatile.Read(ref _dependencyStatus);

    bool Online => Host.Platform.Network.IsInternetReachable;

    protected override void Start()
    {
        // Entering the service's scene again brings a second one: the lookup removes it, and it builds
        // nothing and stays with its scene, so the first one's manager is the one the window draws.
        if (GetInstance(Host) != this)
            return;
        try
        {
            if (Online)
                BuildAdverts();
        }
        finally
        {
            // Online or not, and even if the SDK failed, the service outlives the scene.
            Host.KeepAcrossLoads(Object);
        }
    }

    protected override void OnDestroyed()
    {
        if (manager is null)
            return;
        manager.InterstitialLoaded -= OnInterstitialAdLoaded;
        manager.InterstitialFailedToLoad -= OnInterstitialAdFailedToLoad;
        manager.InterstitialClosed -= OnInterstitialAdClosed;
        manager.RewardedLoaded -= OnRewardedAdLoaded;
        manager.RewardedFailedToLoad -= OnRewardedAdFailedToLoad;
        manager.RewardedCompleted -= OnRewardedAdCompleted;
        manager.RewardedClosed -= OnRewardedAdClosed;
        // A destroyed service (a second one, removed by GetInstance) must leave no banner of its own behind.
        bannerView?.Destroy();
        rectbannerView?.Destroy();
        manager.Dispose();
    }

    // ---- banners ----

    /// <summary>Online: rebuilds the small banner at <paramref name="size"/> and shows it (unless the medium rectangle is up).</summary>
    public void CreateSmallBanner(BannerSize size)
    {
        if (!Online || manager is null)
            return;
        HideBanner();
        var old = bannerView;
        bannerView = manager.CreateBannerView(size);
        old?.Destroy();
        ShowBanner();
    }

    /// <summary>Rebuilds the medium rectangle at <paramref name="size"/>, not shown; the small banner comes back meanwhile.</summary>
    public void CreateMrecBanner(BannerSize size)
    {
        if (manager is null)
            return;
        HideMrecBanner();
        var old = rectbannerView;
        rectbannerView = manager.CreateBannerView(size);
        old?.Destroy();
    }

    /// <summary>Puts the medium rectangle at the bottom left; the argument is not read.</summary>
    public void SetMrecBannerPosition(BannerPosition positionEnum) => rectbannerView?.SetPosition(BannerPosition.BottomLeft);

    /// <summary>Hides the small banner; needs no connection.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Online: shows the small banner, unless the medium rectangle is up.</summary>
    public void ShowBanner()
    {
        if (!Online || bannerView is null)
            return;
        // The two banners are never up together, whichever call asks.
        if (rectbannerView is { IsShown: true })
            return;
        bannerView.Show();
    }

    /// <summary>Rebuilds the small banner at <paramref name="sizeID"/>.</summary>
    public void SetBannerSize(BannerSize sizeID) => CreateSmallBanner(sizeID);

    /// <summary>Moves the small banner.</summary>
    public void SetBannerPosition(BannerPosition positionEnum) => bannerView?.SetPosition(positionEnum);

    /// <summary>Online: shows the medium rectangle and hides the small banner.</summary>
    public void ShowMrecBanner()
    {
        if (!Online || rectbannerView is null)
            return;
        rectbannerView.Show();
        HideBanner();
    }

    /// <summary>Hides the medium rectangle (no connection needed), then shows the small banner again.</summary>
    public void HideMrecBanner()
    {
        rectbannerView?.Hide();
        ShowBanner();
    }

    /// <summary>Rebuilds the small banner at <paramref name="sizeID"/>, as <see cref="SetBannerSize"/> does.</summary>
    public void SetMrecBannerSize(BannerSize sizeID) => CreateSmallBanner(sizeID);

    // ---- full-screen adverts ----

    /// <summary>Online: shows the overlay for at most 5 s of game time and asks for an interstitial.</summary>
    public void ShowInterstitial() => ShowFullScreen(AdFormat.Interstitial);

    /// <summary>Online: shows the overlay for at most 5 s of game time and asks for a rewarded advert.</summary>
    public void ShowRewarded() => ShowFullScreen(AdFormat.Rewarded);

    /// <summary>Flips <see cref="isAppReturnEnable"/> and hands the new value to the return-to-app switch.</summary>
    public void ChangeAppReturnState()
    {
        if (manager is null)
            return;
        isAppReturnEnable = !isAppReturnEnable;
        manager.SetAppReturnAds(isAppReturnEnable);
    }

    /// <summary>Hides the overlay; the delayed call of a request ends here.</summary>
    public void AdloadingClosed()
    {
        if (AdLoading.IsAlive())
            AdLoading.Enabled = false;
    }

    // ---- advert events (the platform delivers them on the main thread) ----
    // Loading, readiness and failures are the SDK's business: only the endings need an answer.

    public void OnInterstitialAdLoaded()
    {
    }

    public void OnInterstitialAdFailedToLoad(AdError error)
    {
    }

    public void OnInterstitialAdClosed() => CloseOverlay();

    public void OnRewardedAdLoaded()
    {
    }

    public void OnRewardedAdFailedToLoad(AdError error)
    {
    }

    /// <summary>Hides the overlay, then grants every pending rewarded reward, in whatever scene is loaded.</summary>
    public void OnRewardedAdCompleted()
    {
        CloseOverlay();
        GrantPendingRewards();
    }

    public void OnRewardedAdClosed() => CloseOverlay();

    // ---- analytics ----

    /// <summary>
    /// Sends the event <paramref name="message"/> when online, on a device of at least 1024 MB, once the
    /// analytics SDK is ready. The first event that finds it not ready is dropped and starts its
    /// dependency check. Never fails towards the caller and never waits.
    /// </summary>
    public void LogEvent(string message)
    {
        if (Host.Platform.Device.SystemMemoryMb < MinimumMemoryMb)
            return;
        if (!Volatile.Read(ref _analyticsInitialized) && Online)
        {
            try
            {
                InitializeAnalytics();
            }
            catch (Exception e)
            {
                Host.Log.Info("Exception Generated" + e);
            }
            return;
        }
        if (!Online)
            return;
        try
        {
            var analytics = Host.GetSystem<IAnalytics>();
            if (analytics is null)
                return;
            analytics.LogEvent(message);
            Host.Log.Info(message);
        }
        catch (Exception)
        {
            // A failed send is dropped without a word: the event is not worth a log line.
        }
    }

    /// <summary>Online: starts the analytics SDK's dependency check, which completes on a worker thread.</summary>
    /// <exception cref="InvalidOperationException">No analytics SDK is installed in the host.</exception>
    public void InitializeAnalytics()
    {
        if (!Online)
            return;
        var analytics = Host.GetSystem<IAnalytics>()
            ?? throw new InvalidOperationException("No analytics service is installed.");
        var log = Host.Log;
        analytics.CheckAndFixDependencies(status => OnDependencyCheckCompleted(analytics, log, status));
    }

    // Runs on the SDK's worker thread: it touches the status, the collection switch and the flag, nothing else.
    void OnDependencyCheckCompleted(IAnalytics analytics, ILog log, DependencyStatus status)
    {
        Volatile.Write(ref _dependencyStatus, (int)status);
        if (status != DependencyStatus.Available)
            return;
        try
        {
            analytics.SetAnalyticsCollectionEnabled(true);
        }
        catch (Exception e)
        {
            log.Info("Exception Generated" + e);
            return;
        }
        Volatile.Write(ref _analyticsInitialized, true);
    }

    // ---- helpers ----

    void BuildAdverts()
    {
        var mediation = Host.GetSystem<IAdMediation>();
        if (mediation is null)
        {
            Host.Log.Error("No ad-mediation service is installed; adverts are off for this run.");
            return;
        }
        manager = mediation.CreateManager();
        CreateSmallBanner(BannerSize.AdaptiveFullWidth);
        CreateMrecBanner(BannerSize.MediumRectangle);
        SetMrecBannerPosition(adposition);
        manager.InterstitialLoaded += OnInterstitialAdLoaded;
        manager.InterstitialFailedToLoad += OnInterstitialAdFailedToLoad;
        manager.InterstitialClosed += OnInterstitialAdClosed;
        manager.RewardedLoaded += OnRewardedAdLoaded;
        manager.RewardedFailedToLoad += OnRewardedAdFailedToLoad;
        manager.RewardedCompleted += OnRewardedAdCompleted;
        manager.RewardedClosed += OnRewardedAdClosed;
    }

    void ShowFullScreen(AdFormat format)
    {
        if (!Online || manager is null)
            return;
        if (AdLoading.IsAlive())
            AdLoading.Enabled = true;
        // The overlay lasts 5 s from the latest request, not from an earlier one still pending.
        CancelCall(AdloadingClosedCall);
        CallLater(AdloadingClosedCall, OverlaySeconds);
        manager.ShowAd(format);
    }

    void CloseOverlay()
    {
        AdloadingClosed();
        CancelCall(AdloadingClosedCall);
    }

    // Every raised flag is granted, in this order, by one completed advert.
    void GrantPendingRewards()
    {
        if (GamePlay.double_reward)
        {
            GamePlay.double_reward = false;
            GamePlay.DoubleRewardBool = true;
        }
        if (GameManager.free_reward)
        {
            GameManager.free_reward = false;
            CashBalance.Add(Host.Settings, FreeCoins);
        }
        if (GamePlay.level_skip)
        {
            GamePlay.level_skip = false;
            GamePlay.levelskip = true;
        }
        if (GameManager.UnlockLevelAds)
        {
            GameManager.UnlockLevelAds = false;
            GameManager.UnlockLevelManager = true;
            // Without a chosen mode or with no level number there is no level key to write.
            if (!string.IsNullOrEmpty(GameManager.modename) && GameManager.LevelNumberAds > 0)
                Host.Settings.SetInt(SettingKeys.LevelDone(GameManager.modename, GameManager.LevelNumberAds), SettingKeys.Done);
        }
        if (FortuneWheel.Fortuewheel)
        {
            FortuneWheel.Fortuewheel = false;
            var wheel = FortuneWheel.intsance;
            if (wheel.IsAlive())
            {
                wheel.StartSpin();
                if (wheel.spinButton.IsAlive())
                    wheel.spinButton.Object.SetActive(false);
            }
        }
    }
}
