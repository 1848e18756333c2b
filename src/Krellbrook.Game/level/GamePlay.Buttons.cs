using Krellbrook.Engine;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Level;

// The level's buttons and settings, bound by name in the scene.
public sealed partial class GamePlay
{
    const string MenuScene = Content.ContentLibrary.MenuAlias;
    const string LoadingScene = Content.ContentLibrary.LoadingScene;
    const int PromotionChoices = 4;

    /// <summary>The paints of the car's lettering, by the number kept under <see cref="SettingKeys.JeepText"/>; the button of a paint's name picks it.</summary>
    public static IReadOnlyList<string> PaintNames => Paints;

    static readonly string[] Paints = ["white", "black", "blue", "green", "yellow", "red"];

    /// <summary>The level's general click handler: runs the row of the button named <paramref name="btn"/>; an unknown name does nothing.</summary>
    public void BtnClick(string btn)
    {
        if (Rows.Click(btn, this))
            return;
        var settings = Host.Settings;
        var paint = Array.IndexOf(Paints, btn);
        if (paint >= 0)
        {
            settings.SetInt(SettingKeys.JeepText, paint);
            return;
        }
        switch (btn)
        {
            case "gear":
                value = SettingsRows.ToggledGear(value);
                break;
            case "Home":
                GoHome();
                break;
            case "yes":
                Host.Platform.Application.Quit();
                break;
            case "Restart":
                Time.TimeScale = 1f;
                Restart = true;
                Pausepanel?.SetActive(false);
                GameCopmletePanel?.SetActive(false);
                ShowLoading();
                Adverts?.HideMrecBanner();
                break;
            case "Resume":
                // The menu built ahead while paused is not kept through play.
                Host.DropSceneBuiltAhead();
                Pausepanel?.SetActive(false);
                GamePlayPanel?.SetActive(true);
                car?.SetActive(true);
                Adverts?.HideMrecBanner();
                break;
            case "Pause":
                GamePlayPanel?.SetActive(false);
                Pausepanel?.SetActive(true);
                // Behind the pause panel, so that HOME only hands the menu over.
                Host.BuildSceneAhead(MenuScene);
                car?.SetActive(false);
                var adverts = Adverts;
                adverts?.ShowInterstitial();
                adverts?.ShowMrecBanner();
                break;
            case "DoubleReward":
                dw = false;
                double_reward = true;
                Adverts?.ShowRewarded();
                break;
            case "share":
                SocialNetworks.ShareURL(Host, StoreLinks.ShareTitle, StoreLinks.LevelStorePage);
                break;
            case "rate":
                Host.Platform.Urls.Open(StoreLinks.LevelStorePage);
                break;
            case "NextMode1":
                NextLevelButton(interstitial: true);
                break;
            case "NextMode2":
            case "NextMode3":
            case "NextMode4":
            case "NextMode5":
            case "NextMode6":
                NextLevelButton(interstitial: false);
                break;
        }
    }

    // The scheduled "LoadingComplete" never runs: the menu replaces the scene first.
    void GoHome()
    {
        if (!CanLoad(MenuScene))
            return;
        Time.TimeScale = 1f;
        GameCopmletePanel?.SetActive(false);
        Pausepanel?.SetActive(false);
        ShowLoading();
        LevelFailPanel?.SetActive(false);
        Host.LoadScene(MenuScene);
        var adverts = Adverts;
        adverts?.HideMrecBanner();
        adverts?.ShowInterstitial();
        adverts?.LogEvent(AnalyticsEvents.MainMenuPressed);
    }

    // The same mode goes on with the next level through the loading scene; after level 25 the menu follows.
    void NextLevelButton(bool interstitial)
    {
        // A scene that cannot load would leave the panels hidden and the car switched off for good.
        if (!CanLoad(L < LevelsPerMode ? LoadingScene : MenuScene))
            return;
        var adverts = Adverts;
        adverts?.ShowMrecBanner();
        if (interstitial)
            adverts?.ShowInterstitial();
        GameCopmletePanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        EndAttempt();
        if (L < LevelsPerMode)
        {
            L++;
            Host.LoadScene(LoadingScene);
        }
        else
        {
            Host.LoadScene(MenuScene);
            adverts?.HideMrecBanner();
        }
        // Still this frame, before the scene is replaced; the sky step counts this run too.
        RestorePowerAndSpeed();
        LevelFailPanel?.SetActive(false);
        ShowLevelNumber();
        SkyStep();
    }

    /// <summary>True when the scene <paramref name="scene"/> can be loaded; otherwise logs why the level stays as it is.</summary>
    bool CanLoad(string scene)
    {
        if (Host.Catalog.Contains(scene))
            return true;
        Host.Log.Error($"Scene '{scene}' cannot be loaded: there is no such scene; the level stays as it is.");
        return false;
    }

    /// <summary>Sets the quality level named <paramref name="name"/> ("Very Low" to "Ultra", exact) and saves the name; any other name does nothing.</summary>
    public void Change_Quality(string name)
    {
        if (name is null)
            return;
        var quality = Host.Platform.Quality;
        var level = quality.IndexOf(name);
        if (level < 0)
            return;
        quality.SetLevel(level, true);
        Host.Settings.SetString(SettingKeys.Quality, name);
    }

    /// <summary>Power mode on with a full gauge; the frame step drains it over 10 s of game time.</summary>
    public void PowerModeOn()
    {
        X4by4 = true;
        PowerModeOnBtn?.SetActive(false);
        PowerModeOffBtn?.SetActive(true);
        if (_powerGauge.IsAlive())
            _powerGauge.FillAmount = 1f;
    }

    /// <summary>Power mode off; the gauge keeps what is left.</summary>
    public void PowerModeOff()
    {
        X4by4 = false;
        PowerModeOnBtn?.SetActive(true);
        PowerModeOffBtn?.SetActive(false);
    }

    public void HeadLightOn()
    {
        healighton = true;
        HeadLightOnBtn?.SetActive(false);
        HeadLightOffBtn?.SetActive(true);
    }

    public void HeadLightOff()
    {
        healighton = false;
        HeadLightOnBtn?.SetActive(true);
        HeadLightOffBtn?.SetActive(false);
    }

    /// <summary>Shows the medium rectangle, then an interstitial.</summary>
    public void LoadAds()
    {
        var adverts = Adverts;
        adverts?.ShowMrecBanner();
        adverts?.ShowInterstitial();
    }

    /// <summary>Shows one of the first four promotion objects at random; those shown before stay.</summary>
    public void AdsShow()
    {
        // A scene with fewer than four draws among those it has.
        var choices = Math.Min(PromotionChoices, Ads.Length);
        if (choices == 0)
            return;
        Ads[Host.Platform.Random.Range(0, choices)]?.SetActive(true);
    }

    /// <summary>Opens the web address <paramref name="id"/> that the scene passes.</summary>
    public void Banner_Ads(string id) => Host.Platform.Urls.Open(id);
}
