using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Game.Services;
using GameModes = Krellbrook.Game.Services.Modes;

namespace Krellbrook.Game.Menu;

// Mode and level choice, quick play and the held load of the chosen mode scene.
public sealed partial class GameManager
{
    // A done level opens the next one; the last level opens nothing.
    const int LastOpeningLevel = 24;
    const float LoadDelay = 0.1f;

    /// <summary>Chooses level <paramref name="L_Number"/> of the chosen mode and begins loading the mode scene.</summary>
    public void LevelSelected(int L_Number)
    {
        Level_Number = L_Number;
        LoadingPanel?.SetActive(true);
        StartRoutine(LoadLevelAsync(modename));
        if (firstinter)
        {
            firstinter = false;
            var adverts = Adverts;
            adverts?.ShowInterstitial();
            adverts?.ShowMrecBanner();
        }
        checktyre();
        Time.TimeScale = 1f;
    }

    /// <summary>Asks for a rewarded advert that marks level <paramref name="levelnumber"/> of the chosen mode done, which opens the level after it.</summary>
    public void UnlockLevelVideo(int levelnumber)
    {
        LevelNumberAds = levelnumber;
        UnlockLevelAds = true;
        Adverts?.ShowRewarded();
    }

    /// <summary>Chooses the first level not done of the first mode not finished and begins loading it.</summary>
    public void Quickplay()
    {
        var settings = Host.Settings;
        if (settings.GetInt(SettingKeys.FirstTime) == 0)
            settings.SetInt(SettingKeys.FirstTime, 1);
        ChooseQuickPlay();
        LoadingPanel?.SetActive(true);
        StartRoutine(LoadLevelAsync(modename));
        MainMenuPanel?.SetActive(false);
        var adverts = Adverts;
        adverts?.ShowInterstitial();
        adverts?.ShowMrecBanner();
        checktyre();
        Time.TimeScale = 1f;
    }

    /// <summary>Hides the loading panel; scene-bound.</summary>
    public void LoadingComplete()
    {
        LoadingPanel?.SetActive(false);
        firstinter2 = false;
    }

    /// <summary>Waits 0.1 s of game time, then begins the held load of the mode scene <paramref name="scene"/>; any other name loads nothing.</summary>
    public IEnumerator LoadLevelAsync(string? scene)
    {
        yield return new WaitSeconds(LoadDelay);
        if (GameModes.Named(scene) is not { } mode)
        {
            LoadCannotBegin(scene, "it is not a mode scene");
            yield break;
        }
        // A scene the engine cannot load (a mode not downloaded, say) gives no operation.
        var load = Host.LoadSceneAsync(mode.SceneName);
        if (load is null || load.Failed)
        {
            LoadCannotBegin(scene, "the game does not have that scene (a mode not downloaded)");
            yield break;
        }
        load.AllowActivation = false;
        sceneLoadingOperation = load;
    }

    /// <summary>Opens the button of level i + 1 of the mode named by <see cref="modename"/> for every done level i of 1 to 24.</summary>
    void RefreshLevelButtons() => RefreshLevelButtons(GameModes.Named(modename));

    /// <summary>Every mode's page opens on its own saved progress, whichever mode was chosen last.</summary>
    void RefreshEveryModePage()
    {
        foreach (var mode in GameModes.All)
            RefreshLevelButtons(mode);
    }

    void RefreshLevelButtons(GameMode? mode)
    {
        if (mode is null || mode.Number > Modes.Length || !Modes[mode.Number - 1].IsAlive())
            return;
        var buttons = Modes[mode.Number - 1].Transform;
        var settings = Host.Settings;
        for (var i = 1; i <= LastOpeningLevel && i < buttons.ChildCount; i++)
        {
            if (settings.GetInt(SettingKeys.LevelDone(mode.SceneName, i)) != SettingKeys.Done)
                continue;
            var button = buttons.GetChild(i).Object;
            if (button.GetComponent<ButtonWidget>() is { } widget)
                widget.Interactable = true;
            var looks = button.Transform;
            if (looks.ChildCount > 0)
                looks.GetChild(0).Object.SetActive(false);
            if (looks.ChildCount > 1)
                looks.GetChild(1).Object.SetActive(true);
        }
    }

    void ModeCarousel(int step)
    {
        if (Modes.Length == 0)
            return;
        Mode_number += step;
        if (Mode_number < 0)
            Mode_number = Modes.Length - 1;
        else if (Mode_number > Modes.Length - 1)
            Mode_number = 0;
        foreach (var mode in Modes)
            mode?.SetActive(false);
        Modes[Mode_number]?.SetActive(true);
        RefreshLevelButtons(Mode_number >= 0 && Mode_number < GameModes.Count ? GameModes.All[Mode_number] : null);
    }

    void ModeButton(GameMode chosen)
    {
        var mode = chosen.Number;
        var index = mode - 1;
        if (index < Modeslevels.Length)
            Modeslevels[index]?.SetActive(true);
        // Mode 1 hides the parent of mode 2's button: the two share it in the scene.
        var hidden = mode == 1 ? 1 : index;
        if (hidden < ModesBtn.Length && ModesBtn[hidden].IsAlive() && ModesBtn[hidden].Transform.Parent is { } parent)
            parent.Object.SetActive(false);
        modename = chosen.SceneName;
        RefreshLevelButtons();
        if (mode == 1 && ModesBtn.Length > 0 && ModesBtn[0]?.GetComponent<ButtonWidget>() is { } first)
            first.Interactable = true;
        var adverts = Adverts;
        if (AnalyticsEvents.ModeSelected(mode) is { } selected)
            adverts?.LogEvent(selected);
        adverts?.ShowInterstitial();
    }

    // The first level not done of the first mode not finished; a mode that is not downloaded gives way
    // to the first one that is there with a level left, finished or not.
    void ChooseQuickPlay()
    {
        if (!ChooseQuickPlay(static _ => true, unfinishedOnly: true) || ModeIsThere(modename!))
            return;
        var missing = modename;
        if (ChooseQuickPlay(ModeIsThere, unfinishedOnly: true) || ChooseQuickPlay(ModeIsThere, unfinishedOnly: false))
            Host.Log.Info($"{this}: quick play plays {modename} level {Level_Number}: {missing} is not downloaded.");
    }

    bool ChooseQuickPlay(Func<string, bool> eligible, bool unfinishedOnly)
    {
        var settings = Host.Settings;
        foreach (var mode in GameModes.All)
        {
            var name = mode.SceneName;
            if (!eligible(name) || (unfinishedOnly && settings.GetInt(SettingKeys.LevelDone(name, LastOpeningLevel)) == SettingKeys.Done))
                continue;
            for (var level = 1; level <= LastOpeningLevel; level++)
            {
                if (settings.GetInt(SettingKeys.LevelDone(name, level)) == SettingKeys.Done)
                    continue;
                modename = name;
                Level_Number = level;
                return true;
            }
        }
        return false;
    }
}
