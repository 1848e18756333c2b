/*
 * Checks what GameManager reads from settings, statics and the platform when the menu starts, and
 * what its frame step keeps up to date. A test constructs MenuFixture, seeds settings or static
 * fields, then calls Start, which builds the menu and runs one frame. Changes made after that
 * reach the widgets through a further frame or a menu call. The GameManager, OffroadCarController
 * and SmoothOrbitCam values read here are static and shared between tests, so the class runs in
 * the game state collection.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>The menu's start, its frame step and the settings it puts on its widgets.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuStartTests
{
    static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// The cases sit on the edges: up to 512 MB gives level 0, 1024 to 2048 gives 1, and 2049 gives
    /// 2. Level 2 is also the starting level, so there only the dropdown, moved from 4 to 2, shows
    /// that a choice was made.
    /// </summary>
    [Theory]
    [InlineData(256, 0, 0)]
    [InlineData(512, 0, 0)]
    [InlineData(1000, 2, 4)]
    [InlineData(1024, 1, 1)]
    [InlineData(2048, 1, 1)]
    [InlineData(2049, 2, 2)]
    public void Memory_size_chooses_the_quality_level_and_the_dropdown(int memoryMb, int level, int dropdown)
    {
        // The dropdown is stored at 4 and the platform starts at level 2: 513 to 1023 MB changes neither.
        using var s = new MenuFixture(memoryMb).Start();
        Assert.Equal(level, s.Host.Platform.Quality.Level);
        Assert.Equal(dropdown, s.Quality.Value);
    }

    /// <summary>
    /// A row may list fewer than six modes; the rest count as having nothing done. The chosen mode
    /// varies to show that it does not decide which pages are filled in.
    /// </summary>
    public static TheoryData<int[][], string?> DonePages => new()
    {
        // Done levels per mode (index mode − 1), and the mode chosen last in this process.
        { [[1, 2], [], [5]], null },
        { [[1, 2], [], [5]], "mode3" },
        { [[], [1, 2, 3], [], [], [], [24]], "mode1" },
    };

    [Theory]
    [MemberData(nameof(DonePages))]
    public void Every_mode_page_opens_on_its_own_saved_levels_when_the_menu_starts(int[][] done, string? chosen)
    {
        using var s = new MenuFixture();
        for (var m = 0; m < done.Length; m++)
            foreach (var level in done[m])
                s.SetDone(m + 1, level);
        // Static, so it is set for each case, null included, or a value from an earlier test would
        // remain.
        GameManager.modename = chosen;
        s.Start();

        for (var m = 1; m <= 6; m++)
        {
            var doneHere = m <= done.Length ? done[m - 1] : [];
            // A level is open exactly when the one before it is done: levels 1 and 2 done open 2
            // and 3, and 24 done opens 25. Level 1 has no predecessor and is skipped, its button
            // not being looked at.
            for (var level = 1; level <= 25; level++)
                Assert.True(level == 1 || doneHere.Contains(level - 1) == s.IsOpen(m, level), $"mode {m} level {level}");
        }
        // Paging to a mode's page shows it as saved, too.
        s.SetDone(2, 7);
        // Level 7 was saved after the start, so its effect on level 8 can only come from the page
        // being refreshed by this step to the right.
        s.Menu.BtnClick("right");
        Assert.True(s.IsOpen(2, 8));
        // Turning pages must not choose a mode; only the page shown changes.
        Assert.Equal(chosen, GameManager.modename);
    }

    [Fact]
    public void A_first_run_shows_car_0_tyre_1_music_and_sound_on_steering_and_no_coins()
    {
        using var s = new MenuFixture().Start();
        var settings = s.T.Settings;

        Assert.True(s.Menu.Cars[0].ActiveSelf);
        Assert.All(s.Menu.Cars.Skip(1), c => Assert.False(c.ActiveSelf));
        Assert.Equal(0, s.Menu.icar);
        // The start writes tyre 1 to the settings; nothing was seeded here.
        Assert.Equal(1, settings.GetInt(SettingKeys.Tyre));
        Assert.True(s.TyreShown(0, 1));
        Assert.False(s.TyreShown(0, 2));
        // The button shown is the one for the opposite action: "off" while music plays, "on" once
        // it is silent.
        Assert.True(s.Menu.MusicOffBtn!.ActiveSelf);
        Assert.False(s.Menu.MusicOnBtn!.ActiveSelf);
        Assert.True(s.Menu.SoundOffBtn!.ActiveSelf);
        Assert.False(s.Menu.SoundOnBtn!.ActiveSelf);
        Assert.True(s.Music.Enabled);
        Assert.Equal(Green, s.Menu.BtnControl[0].Color);
        Assert.Equal(Color.White, s.Menu.BtnControl[1].Color);
        Assert.Equal("0", s.Menu.CashText!.Text);
        Assert.Equal("0", s.Menu.CashText1!.Text);
        // 1 on a first run, against 0 in the next test, where the first-time setting is already 1.
        Assert.Equal(1, settings.GetInt(SettingKeys.JeepText));
        Assert.Equal(0f, OffroadCarController.MotorPower);
        Assert.True(s.Menu.SelectBtn!.ActiveSelf);
        Assert.False(s.Menu.UnlockBtn!.ActiveSelf);
        Assert.False(s.Menu.carprice!.Object.ActiveSelf);
        Assert.Equal(1, GameManager.value);
    }

    [Fact]
    public void Saved_choices_show_at_start_and_coins_granted_later_show_within_a_frame()
    {
        using var s = new MenuFixture();
        // The values differ from what a first run shows, so each check proves a setting was read.
        // For music and sound 0 means on; the 5 shows that a value other than 1 also turns sound
        // off.
        var settings = s.T.Settings;
        settings.SetInt(SettingKeys.Car, 4);
        settings.SetInt(SettingKeys.Tyre, 3);
        settings.SetInt(SettingKeys.Music, 1);
        settings.SetInt(SettingKeys.Sound, 5);
        settings.SetInt(SettingKeys.Cash, 1234);
        settings.SetInt(SettingKeys.FirstTime, 1);
        settings.SetFloat(SettingKeys.Power, 1700f);
        settings.SetFloat(SettingKeys.Speed, 12f);
        s.Start();

        Assert.True(s.Menu.Cars[4].ActiveSelf);
        Assert.Equal(4, s.Menu.icar);
        Assert.True(s.TyreShown(4, 3));
        Assert.False(s.TyreShown(4, 1));
        Assert.True(s.Menu.MusicOnBtn!.ActiveSelf);
        Assert.False(s.Music.Enabled);
        Assert.True(s.Menu.SoundOnBtn!.ActiveSelf);
        Assert.Equal("1234", s.Menu.CashText!.Text);
        Assert.Equal(0, settings.GetInt(SettingKeys.JeepText));
        Assert.Equal(1700f, OffroadCarController.MotorPower);
        Assert.Equal(12f, OffroadCarController.Speed);

        // The coins go straight into the settings, with no call to the menu, so the frame step has
        // to read them again: 1234 + 1000 = 2234.
        CashBalance.Add(settings, 1000);
        s.T.Frames(1);
        Assert.Equal("2234", s.Menu.CashText.Text);
        Assert.Equal("2234", s.Menu.CashText1!.Text);
    }

    /// <summary>
    /// A green of -1 means that no button is marked. For a known control the other two turn white;
    /// for 3 or -1 all three keep the scene's grey.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void The_saved_control_is_green_and_an_unknown_one_leaves_the_scene_colours(int control, int green)
    {
        using var s = new MenuFixture();
        s.T.Settings.SetInt(SettingKeys.Control, control);
        s.Start();
        var scene = new Color(0.5f, 0.5f, 0.5f, 1f);
        for (var i = 0; i < 3; i++)
            Assert.Equal(green < 0 ? scene : i == green ? Green : Color.White, s.Menu.BtnControl[i].Color);
    }

    /// <summary>
    /// Valid tyres are 1 to 6. The values lie above, below and at the integer limit, so the saved
    /// number must be range-checked before it picks a slot.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_saved_tyre_out_of_range_shows_tyre_1_as_a_level_does_and_stays_saved(int saved)
    {
        using var s = new MenuFixture();
        s.T.Settings.SetInt(SettingKeys.Car, 2);
        s.T.Settings.SetInt(SettingKeys.Tyre, saved);
        s.Start();

        for (var tyre = 1; tyre <= 6; tyre++)
            Assert.Equal(tyre == 1, s.TyreShown(2, tyre));
        // Falling back to tyre 1 affects only what is shown; the stored number is not corrected.
        Assert.Equal(saved, s.T.Settings.GetInt(SettingKeys.Tyre));
    }

    /// <summary>
    /// Purchase key k belongs to overlay index k - 1. The fixture names its overlays from
    /// "BuyTyre2", so key 1 hides that one, and the other four must stay shown.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void A_bought_tyre_hides_its_buy_overlay_at_start(int k, int overlay)
    {
        using var s = new MenuFixture();
        s.T.Settings.SetInt(SettingKeys.TyrePurchased(k), 1);
        s.Start();
        for (var i = 0; i < 5; i++)
            Assert.Equal(i != overlay, s.Menu.tyrebtn[i].ActiveSelf);
    }

    /// <summary>
    /// Either panel is enough. The flag is static and follows the panels in the frame step, so a
    /// frame must run after they are switched.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void The_camera_turns_in_garage_mode_while_the_main_panel_or_the_garage_shows(bool mainShown, bool garageShown, bool garageMode)
    {
        using var s = new MenuFixture().Start();
        s.Menu.MainMenuPanel!.SetActive(mainShown);
        s.Menu.Garage!.SetActive(garageShown);
        s.T.Frames(1);
        Assert.Equal(garageMode, SmoothOrbitCam.Garage);
    }

    [Fact]
    public void A_rewarded_unlock_granted_in_the_menu_opens_its_button_in_the_next_frame_once()
    {
        using var s = new MenuFixture().Start();
        // The mode has to be chosen first, because the grant is stored under the current mode as
        // "mode2level7".
        s.Menu.BtnClick("mode2");
        s.Menu.UnlockLevelVideo(7);
        Assert.True(GameManager.UnlockLevelAds);
        Assert.Equal(7, GameManager.LevelNumberAds);
        Assert.Equal(1, s.Rewardeds);
        // Showing the advert only records the request; the level stays locked until the reward is
        // completed.
        Assert.False(s.IsOpen(2, 8));

        s.Sdk.CompleteRewarded();
        s.T.Frames(1);

        Assert.Equal(SettingKeys.Done, s.T.Settings.GetInt("mode2level7"));
        // The grant marks level 7 as done, which opens level 8. Level 7 itself stays locked
        // because level 6 is not done.
        Assert.True(s.IsOpen(2, 8));
        Assert.False(s.IsOpen(2, 7));
        Assert.False(GameManager.UnlockLevelManager);
        Assert.False(GameManager.UnlockLevelAds);

        // Consumed once: a level locked again by hand stays so.
        var button = s.Level(2, 8).GetComponent<ButtonWidget>()!;
        // The settings still say level 7 is done, so another refresh would make this button
        // interactable again. The check reads the button directly because IsOpen also asserts that
        // the locked and open looks agree, which this change by hand breaks.
        button.Interactable = false;
        s.T.Frames(2);
        Assert.False(button.Interactable);
    }

    [Fact]
    public void A_refresh_request_left_by_a_grant_elsewhere_is_consumed_by_the_menus_first_frame()
    {
        using var s = new MenuFixture();
        // The statics are set before the menu exists, as if the grant had come while another scene
        // ran. Level 3 done must open level 4, and the request must be cleared so that it is not
        // repeated.
        GameManager.modename = "mode4";
        s.SetDone(4, 3);
        GameManager.UnlockLevelManager = true;
        s.Start();
        Assert.True(s.IsOpen(4, 4));
        Assert.False(GameManager.UnlockLevelManager);
    }
}
