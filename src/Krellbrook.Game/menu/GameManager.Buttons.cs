using Krellbrook.Engine;
using Krellbrook.Game.Services;
using GameModes = Krellbrook.Game.Services.Modes;

namespace Krellbrook.Game.Menu;

// The menu's buttons, links and advert wrappers, bound by name in the scene.
public sealed partial class GameManager
{
    const string HideLoadingCall = nameof(HideLoading);
    const float FakeLoadingSeconds = 5f;
    const int FakeLoadingHiddenChild = 2;

    /// <summary>The menu's general click handler: runs the row of the button named <paramref name="btn"/>; an unknown name does nothing.</summary>
    public void BtnClick(string btn)
    {
        if (Rows.Click(btn, this))
            return;
        switch (btn)
        {
            case "gear":
                value = SettingsRows.ToggledGear(value);
                break;
            case "yes":
                Host.Platform.Application.Quit();
                break;
            case "freecoins":
                dw = false;
                free_reward = true;
                Adverts?.ShowRewarded();
                break;
            case "left":
                ModeCarousel(-1);
                break;
            case "right":
                ModeCarousel(1);
                break;
            case "share":
                Host.Platform.Urls.Open(StoreLinks.MenuStorePage);
                break;
            case "more":
                Host.Platform.Urls.Open(StoreLinks.DeveloperPage);
                break;
            case "rate":
                Host.Platform.Urls.Open(StoreLinks.MenuStorePage);
                break;
            default:
                if (GameModes.Named(btn) is { } mode)
                    ModeButton(mode);
                break;
        }
    }

    /// <summary>Asks for an interstitial advert.</summary>
    public void ShowInterstitial() => Adverts?.ShowInterstitial();

    /// <summary>Asks for an interstitial advert, then for the medium rectangle.</summary>
    public void showinterrectbanner()
    {
        var adverts = Adverts;
        adverts?.ShowInterstitial();
        adverts?.ShowMrecBanner();
    }

    /// <summary>Asks for the medium rectangle.</summary>
    public void showrectbanner() => Adverts?.ShowMrecBanner();

    /// <summary>Hides the medium rectangle, which brings the small banner back.</summary>
    public void hiderectbanner() => Adverts?.HideMrecBanner();

    /// <summary>Does nothing.</summary>
    public void showtopbanner()
    {
    }

    /// <summary>Does nothing.</summary>
    public void hidetopbanner()
    {
    }

    /// <summary>Sends the analytics event <paramref name="eventpass"/> as it is.</summary>
    public void analyticseventlog(string eventpass) => Adverts?.LogEvent(eventpass);

    /// <summary>Opens the web address <paramref name="id"/> that the scene passes.</summary>
    public void Banner_Ads(string id) => Host.Platform.Urls.Open(id);

    /// <summary>Shows the loading panel for 5 s of game time with its bar hidden, behind an interstitial and the medium rectangle; nothing loads.</summary>
    public void showfakeloading()
    {
        LoadingPanel?.SetActive(true);
        FakeLoadingChild()?.SetActive(false);
        var adverts = Adverts;
        adverts?.ShowInterstitial();
        adverts?.ShowMrecBanner();
        CallLater(HideLoadingCall, FakeLoadingSeconds);
    }

    /// <summary>Ends the fake loading: hides the loading panel, shows its child 2 again and hides the medium rectangle.</summary>
    public void HideLoading()
    {
        LoadingPanel?.SetActive(false);
        FakeLoadingChild()?.SetActive(true);
        Adverts?.HideMrecBanner();
    }

    SceneObject? FakeLoadingChild() =>
        LoadingPanel.IsAlive() && LoadingPanel.Transform.ChildCount > FakeLoadingHiddenChild
            ? LoadingPanel.Transform.GetChild(FakeLoadingHiddenChild).Object
            : null;
}
