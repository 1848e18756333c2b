/*
 * Presses the level scene's buttons and checks what each changes: panels, settings, class-wide
 * game state, adverts and the active scene. Most tests load a level, run about 7 s until it is
 * being driven, and then press. Click works through a named widget in the scene, while BtnClick
 * passes a button name straight to the level's handler. A scene change takes effect only when a
 * later frame runs, so tests can look at the old scene right after the press. The class-wide flags
 * outlive a single scene, which is why the class belongs to the one-at-a-time collection.
 */
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Level;

/// <summary>The level's buttons as the scene binds them, and its settings.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelButtonTests : IDisposable
{
    readonly LevelScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>The menu and the loading scene between levels, as empty scenes.</summary>
    void AddMenuAndLoadingScenes()
    {
        // Buttons that leave the level need these entries before they are pressed; without them
        // the load is refused and the level stays up. The alias makes the lower-case spelling
        // reach the same menu scene.
        _s.Host.Catalog.Add("Maingame", new SceneDocument("Maingame", [], []));
        _s.Host.Catalog.AddAlias("maingame", "Maingame");
        _s.Host.Catalog.Add("EmptyLoadingScene", new SceneDocument("EmptyLoadingScene", [], []));
    }

    /// <summary>Level <paramref name="level"/> completed and its result panel up.</summary>
    void Completed(int level, string scene = "mode3")
    {
        // The 9.1 s cover the 2 s from the finish to the payment and the 7 s from there to the
        // result panel, with a little to spare.
        _s.Load(level, scene);
        _s.Run(7f);
        JeeepBehavior.Level_Complete = true;
        _s.Run(9.1f);
        Assert.True(_s.Shown("ResultPanel"));
    }

    /// <summary>
    /// Level 25 is the last one the button moves on from: 24 becomes 25 by way of the loading
    /// scene, while 25 stays 25 and goes to the menu.
    /// </summary>
    [Theory]
    [InlineData("mode3", 24, 25, "EmptyLoadingScene")]
    [InlineData("mode3", 25, 25, "Maingame")]
    [InlineData("mode1", 1, 2, "EmptyLoadingScene")]
    [InlineData("mode6", 7, 8, "EmptyLoadingScene")]
    public void The_next_level_button_moves_on_through_the_loading_scene_and_after_the_last_level_to_the_menu(
        string scene, int level, int levelAfter, string sceneAfter)
    {
        AddMenuAndLoadingScenes();
        Completed(level, scene);
        // The saved power and the current one differ, so finding 1700 afterwards shows that the
        // press restored it from the settings. The damage flag and the zeroed value likewise give
        // the press something to reset.
        _s.T.Settings.SetFloat(SettingKeys.Power, 1700f);
        OffroadCarController.MotorPower = 2f;
        JeeepBehavior.Damage3 = true;
        _s.Frames();
        GamePlay.value = 0;

        _s.Click("NextLevel");

        // Still in this frame, before the scene is replaced.
        Assert.Equal(levelAfter, GameManager.Level_Number);
        Assert.Equal("LEVEL" + levelAfter, _s.Text("LevelNumber"));
        Assert.Equal(1700f, OffroadCarController.MotorPower);
        Assert.Equal(0, _s.Play.DamageDeduction);
        Assert.Equal(1, GamePlay.value);
        Assert.False(_s.Car.ActiveSelf);
        Assert.False(_s.Shown("ResultPanel"));
        Assert.True(_s.Shown("LoadingPanel"));
        // The medium rectangle accompanies the loading scene only; on the way to the menu it stays
        // hidden.
        Assert.Equal(sceneAfter == "EmptyLoadingScene", _s.MrecShown);

        _s.Frames();
        Assert.Equal(sceneAfter, _s.Host.ActiveSceneName);
        Assert.Equal(levelAfter, GameManager.Level_Number);
        Assert.Empty(_s.LevelErrors());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(6, 0)]
    public void Only_the_first_modes_next_level_button_shows_an_interstitial(int mode, int interstitials)
    {
        AddMenuAndLoadingScenes();
        Completed(5, "mode" + mode);
        // Counted from here, so that interstitials shown on the way to the result panel do not
        // enter the result.
        var before = _s.Interstitials;
        _s.Click("NextLevel");
        Assert.Equal(interstitials, _s.Interstitials - before);
    }

    [Fact]
    public void A_next_level_button_counts_its_run_of_the_sky_step_and_the_next_set_up_counts_again()
    {
        AddMenuAndLoadingScenes();
        // From 0, the first set-up makes the step 1, the button's own run makes it 2, and the
        // set-up after the loading scene makes it 3.
        _s.T.Settings.SetInt(SettingKeys.Day, 0);
        Completed(7);
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Day));

        _s.Click("NextLevel");
        Assert.Equal(2, _s.T.Settings.GetInt(SettingKeys.Day));
        _s.Frames();
        // The loading scene comes back to the mode scene.
        _s.Load(GameManager.Level_Number);
        Assert.Equal(3, _s.T.Settings.GetInt(SettingKeys.Day));
        Assert.Equal("LEVEL8", _s.Text("LevelNumber"));
    }

    [Theory]
    [InlineData("NextMode3")]
    [InlineData("Home")]
    public void A_scene_that_cannot_be_loaded_leaves_the_level_standing(string button)
    {
        // The menu and loading scenes are deliberately absent from the catalog, so both buttons
        // ask for a scene that cannot be loaded.
        Completed(7);
        _s.Play.BtnClick(button);
        _s.Frames();
        Assert.Equal("mode3", _s.Host.ActiveSceneName);
        // Nothing was hidden or switched off: the player can still restart or go on.
        Assert.True(_s.Shown("ResultPanel"));
        Assert.False(_s.Shown("LoadingPanel"));
        Assert.True(_s.Car.ActiveSelf);
        Assert.Equal(7, GameManager.Level_Number);
        Assert.Contains(_s.T.Errors(), e => e.Contains("cannot be loaded", StringComparison.Ordinal));
        Assert.Empty(_s.LevelErrors());
    }

    [Fact]
    public void Home_from_the_fail_panel_runs_the_clock_again_and_goes_to_the_menu_once()
    {
        AddMenuAndLoadingScenes();
        _s.Load(7);
        _s.AnalyticsReady();
        _s.Run(7f);
        // Both flags are raised, and after 2.1 s the fail panel has stopped the clock. The zero
        // time scale is asserted first so that the 1 after the press is known to come from the
        // button.
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;
        _s.Run(2.1f);
        Assert.Equal(0f, _s.Host.Time.TimeScale);
        var interstitials = _s.Interstitials;

        _s.Click("FailHome");
        Assert.Equal(1f, _s.Host.Time.TimeScale);
        Assert.False(_s.Shown("FailPanel"));
        Assert.True(_s.Shown("LoadingPanel"));
        Assert.Equal(interstitials + 1, _s.Interstitials);
        Assert.False(_s.MrecShown);
        _s.Frames();

        Assert.Equal("Maingame", _s.Host.ActiveSceneName);
        // The whole list is compared, so a repeated or additional event would fail the test as
        // well as a missing one.
        Assert.Equal(new[] { "LevelFail_7", "MainMenuPressed" }, _s.T.Analytics.Events);
    }

    [Fact]
    public void Pause_and_resume_switch_the_panels_and_the_car_and_leave_the_clock_running()
    {
        _s.Load(7);
        _s.Run(7f);

        _s.Click("Pause");
        Assert.False(_s.Shown("Driving"));
        Assert.True(_s.Shown("PausePanel"));
        // Pausing takes the car out of the scene instead of stopping time: the time scale stays 1,
        // and resuming brings the car back.
        Assert.False(_s.Car.ActiveSelf);
        Assert.Equal(1, _s.Interstitials);
        Assert.True(_s.MrecShown);
        Assert.Equal(1f, _s.Host.Time.TimeScale);

        _s.Click("Resume");
        Assert.False(_s.Shown("PausePanel"));
        Assert.True(_s.Shown("Driving"));
        Assert.True(_s.Car.ActiveSelf);
        Assert.False(_s.MrecShown);
    }

    /// <summary>
    /// A level of -1 marks a name that must be refused. Matching is exact, so different case or a
    /// trailing space is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("Very Low", 0)]
    [InlineData("Low", 1)]
    [InlineData("Medium", 2)]
    [InlineData("High", 3)]
    [InlineData("Very High", 4)]
    [InlineData("Ultra", 5)]
    [InlineData("very high", -1)]
    [InlineData("Ultra ", -1)]
    [InlineData("", -1)]
    public void Change_Quality_sets_a_level_by_its_exact_name_and_saves_the_name(string name, int level)
    {
        _s.Load();
        var before = _s.T.Platform.Quality.Level;
        var expensive = new List<bool>();
        // Subscribed after the load, so the list holds only changes caused by the call below: one,
        // with its flag true, for a known name and none for a refused one.
        _s.T.Platform.Quality.Changed += (_, applies) => expensive.Add(applies);

        _s.Play.Change_Quality(name);

        Assert.Equal(level < 0 ? before : level, _s.T.Platform.Quality.Level);
        Assert.Equal(level < 0 ? [] : new[] { true }, expensive);
        Assert.Equal(level < 0 ? "" : name, _s.T.Settings.GetString(SettingKeys.Quality));
        // Checks that a refused name creates no key at all, which reading the text alone would not
        // show.
        Assert.Equal(level >= 0, _s.T.Settings.HasKey(SettingKeys.Quality));
    }

    [Fact]
    public void The_quality_dropdown_passes_the_chosen_name()
    {
        _s.Load();
        _s.Run(7f);
        _s.Click("Pause");
        // The choice is a zero-based index, so 4 picks the fifth name, and quality level 4 goes
        // with it.
        _s.Named("Quality").GetComponent<DropdownWidget>()!.Choose(4);
        Assert.Equal(4, _s.T.Platform.Quality.Level);
        Assert.Equal("Very High", _s.T.Settings.GetString(SettingKeys.Quality));
    }

    /// <summary>
    /// The saved number is an index into the car's colours, so the pairing of names and numbers
    /// here must keep to the order in which the colours are listed.
    /// </summary>
    [Theory]
    [InlineData("white", 0)]
    [InlineData("black", 1)]
    [InlineData("blue", 2)]
    [InlineData("green", 3)]
    [InlineData("yellow", 4)]
    [InlineData("red", 5)]
    public void The_colour_buttons_save_the_car_colour(string button, int colour)
    {
        _s.Load();
        _s.Play.BtnClick(button);
        Assert.Equal(colour, _s.T.Settings.GetInt(SettingKeys.JeepText));
    }

    [Theory]
    [InlineData("steer", 0, true, false)]
    [InlineData("button", 1, false, true)]
    [InlineData("accelo", 2, false, false)]
    public void The_control_buttons_save_the_steering_and_switch_its_panels(string button, int control, bool wheel, bool buttons)
    {
        // Starts from a value that no case expects, so each assertion below proves that the button
        // wrote the setting.
        _s.T.Settings.SetInt(SettingKeys.Control, 3);
        _s.Load();
        _s.Play.BtnClick(button);
        Assert.Equal(control, _s.T.Settings.GetInt(SettingKeys.Control));
        Assert.Equal(wheel, _s.Named("Wheel").ActiveSelf);
        Assert.Equal(buttons, _s.Named("SteerButtons").ActiveSelf);
    }

    [Fact]
    public void The_music_and_sound_buttons_save_the_choice_and_switch_the_music_and_the_cars_sound()
    {
        _s.Load();
        _s.Run(7f);
        _s.Click("Pause");
        var music = _s.Play.GetComponent<SoundSource>()!;
        var engine = _s.Car.GetComponent<SoundSource>()!;

        _s.Click("MusicOff");
        // The setting is stored inverted: 1 means off and 0 means on. The same holds for the sound
        // setting below.
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Music));
        Assert.False(music.Enabled);
        Assert.False(_s.Shown("MusicOff"));
        Assert.True(_s.Shown("MusicOn"));
        _s.Click("MusicOn");
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Music));
        Assert.True(music.Enabled);

        // The car is hidden while paused: only the buttons and the setting change.
        _s.Click("SoundOff");
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Sound));
        Assert.True(engine.Enabled);
        _s.Click("Resume");
        // Called by name because the pause panel is closed again. For the same reason the buttons
        // are checked by their own active flag and not by whether they are shown.
        _s.Play.BtnClick("soundoff");
        Assert.False(engine.Enabled);
        Assert.True(_s.Named("SoundOn").ActiveSelf);
        Assert.False(_s.Named("SoundOff").ActiveSelf);
        _s.Play.BtnClick("soundon");
        Assert.True(engine.Enabled);
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Sound));
    }

    [Fact]
    public void Share_rate_banner_and_quit_reach_the_platform()
    {
        var received = new List<string>();
        var share = new PluginObject();
        // The share call's argument lands in the list, so the test can compare the exact text
        // handed to the plugin.
        share.AddMethod("ShareOnClick", received.Add);
        var plugin = new PluginClass("com.myplugin.test.ShareClass");
        plugin.SetStatic("instance", share);
        _s.T.Plugins.Register(plugin);
        _s.Load();

        _s.Play.BtnClick("share");
        _s.Play.BtnClick("rate");
        _s.Play.Banner_Ads("https://example.org/promotion");
        // Asserted just before the last press, so that the quit request can only come from "yes"
        // and not from the buttons before it.
        Assert.False(_s.T.Doubles.Application.QuitRequested);
        _s.Play.BtnClick("yes");

        Assert.Equal(new[] { "Krellbrook\n" + StoreLinks.LevelStorePage }, received);
        Assert.Equal(new[] { StoreLinks.LevelStorePage, "https://example.org/promotion" }, _s.T.Doubles.Urls.Opened);
        Assert.True(_s.T.Doubles.Application.QuitRequested);
    }

    /// <summary>
    /// These names come close to real ones or are empty; the handler must ignore them without an
    /// error, a payment or a change of level.
    /// </summary>
    [Theory]
    [InlineData("Gear")]
    [InlineData("restart")]
    [InlineData("NextMode7")]
    [InlineData("")]
    public void A_name_that_matches_no_button_changes_nothing(string button)
    {
        _s.Load();
        _s.Run(7f);
        var cash = _s.T.Settings.GetInt(SettingKeys.Cash);
        _s.Play.BtnClick(button);
        _s.Frames();
        Assert.Equal(1, GamePlay.value);
        Assert.False(_s.Play.Restart);
        Assert.Equal(7, GameManager.Level_Number);
        Assert.Equal(cash, _s.T.Settings.GetInt(SettingKeys.Cash));
        Assert.True(_s.Shown("Driving"));
        Assert.Empty(_s.LevelErrors());
    }

    [Fact]
    public void The_head_lamp_buttons_switch_the_lamps_and_swap()
    {
        _s.Load();
        _s.Run(7f);
        // Each press hides its own button and shows its counterpart, so the visible button tells
        // which way the lamps can be switched next.
        _s.Click("HeadOn");
        Assert.True(GamePlay.healighton);
        Assert.False(_s.Shown("HeadOn"));
        _s.Click("HeadOff");
        Assert.False(GamePlay.healighton);
        Assert.True(_s.Shown("HeadOn"));
        Assert.False(_s.Shown("HeadOff"));
    }

    [Fact]
    public void LoadAds_shows_the_medium_rectangle_and_an_interstitial()
    {
        _s.Load();
        _s.Play.LoadAds();
        Assert.True(_s.MrecShown);
        // The load itself shows no interstitial, so a count of 1 belongs to this call.
        Assert.Equal(1, _s.Interstitials);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(2)]
    [InlineData(0)]
    public void AdsShow_shows_one_more_of_the_first_four_promotions_each_time(int promotions)
    {
        // A scene of its own, because the number of promotions is fixed when the scene is built.
        using var s = new LevelScene(promotions: promotions);
        s.Load();
        for (var press = 1; press <= 12; press++)
        {
            var before = Promotions(s, promotions);
            s.Play.AdsShow();
            var after = Promotions(s, promotions);
            // What was showing must still show, and at most one more may join it. A press may add
            // nothing, as it must once all four are up. With six promotions, the ones at index 4
            // and 5 must never appear.
            Assert.All(before, shown => Assert.Contains(shown, after));
            Assert.InRange(after.Count - before.Count, 0, 1);
            Assert.All(after, index => Assert.InRange(index, 0, 3));
        }
        // After twelve presses at least one promotion shows if there are any; with none, the
        // presses must simply do nothing.
        Assert.Equal(Math.Min(promotions, 4) > 0, Promotions(s, promotions).Count > 0);
        Assert.Empty(s.LevelErrors());

        // Lists the indices of the promotions that are switched on, so that two calls can be
        // compared before and after a press.
        static List<int> Promotions(LevelScene s, int count) =>
            Enumerable.Range(0, count).Where(i => s.Named("Ad" + i).ActiveSelf).ToList();
    }
}
