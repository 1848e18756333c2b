using Krellbrook.Engine;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Services;

namespace Krellbrook.Desktop.Demo;

/// <summary>What the showcase's buttons do: show and hide panels, change scene and quality, share, show adverts.</summary>
public sealed class DemoActions : Behaviour
{
    /// <summary>The panel the pause and resume buttons show and hide.</summary>
    public SceneObject? Panel;

    /// <summary>Puts the small banner along the bottom of the screen.</summary>
    public bool ShowBanner;

    IAdManager? _adverts;
    IBannerView? _banner;

    protected override void Start()
    {
        _adverts = Host.GetSystem<IAdMediation>()?.CreateManager();
        if (ShowBanner && _adverts is not null)
        {
            _banner = _adverts.CreateBannerView(BannerSize.AdaptiveFullWidth);
            _banner.SetPosition(BannerPosition.Bottom);
            _banner.Show();
        }
    }

    protected override void OnDestroyed()
    {
        _banner?.Destroy();
        _adverts?.Dispose();
    }

    public void Pause()
    {
        Panel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        Panel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Host.LoadScene(Host.ActiveSceneName);
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        Host.LoadScene("Maingame");
    }

    public void Play()
    {
        Time.TimeScale = 1f;
        Host.LoadScene("mode1");
    }

    public void SetQuality(int level) => Host.Platform.Quality.SetLevel(level, true);

    public void Share() => SocialNetworks.ShareURL(Host, StoreLinks.ShareTitle, StoreLinks.LevelStorePage);

    public void ShowAdvert() => _adverts?.ShowAd(AdFormat.Interstitial);

    public void ShowRewarded() => _adverts?.ShowAd(AdFormat.Rewarded);
}
