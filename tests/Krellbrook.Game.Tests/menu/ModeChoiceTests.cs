/*
 * Drives a started menu through its buttons and checks which levels open, which mode is chosen,
 * which adverts are asked for and when the mode's scene takes over. Cases set done levels or
 * GameManager's fields, call BtnClick, LevelSelected or Quickplay, run frames where a load is
 * involved, and read the results back. The choice travels in GameManager.modename and
 * Level_Number, which are static, so the class sits in the game-state collection, whose classes
 * xunit does not run in parallel with one another.
 */
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>Mode and level choice: the level-button refresh, the carousel, the mode buttons, level choice, quick play and the timed load.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ModeChoiceTests : IDisposable
{
    readonly MenuFixture _s = new MenuFixture().Start();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Done level n opens n + 1 while n is at most 24, and level 1 is open with nothing done. So 24
    /// gives 1 and 25, and 5 alone gives 1 and 6: the levels before it need not be done.
    /// </summary>
    [Theory]
    [InlineData(new[] { 24 }, new[] { 1, 25 })]
    [InlineData(new[] { 25 }, new[] { 1 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 5 }, new[] { 1, 6 })]
    [InlineData(new int[0], new[] { 1 })]
    public void A_mode_button_opens_the_level_after_every_done_level_up_to_24(int[] done, int[] open)
    {
        foreach (var level in done)
            _s.SetDone(3, level);
        _s.Menu.BtnClick("mode3");
        for (var level = 1; level <= 25; level++)
            Assert.Equal(open.Contains(level), _s.IsOpen(3, level));
        // Another mode's buttons are left alone.
        _s.SetDone(5, 1);
        Assert.False(_s.IsOpen(5, 2));
    }

    [Theory]
    [InlineData(0, "left", 5)]
    [InlineData(5, "right", 0)]
    [InlineData(2, "left", 1)]
    [InlineData(2, "right", 3)]
    public void The_carousel_wraps_and_shows_only_the_mode_on_view(int from, string button, int shown)
    {
        // Mode_number counts six modes from 0, so left from 0 wraps to 5 and right from 5 wraps to
        // 0.
        _s.Menu.Mode_number = from;
        _s.Menu.BtnClick(button);
        Assert.Equal(shown, _s.Menu.Mode_number);
        for (var m = 0; m < 6; m++)
            Assert.Equal(m == shown, _s.Menu.Modes[m].ActiveSelf);
        // Turning the carousel only browses; a mode button is what sets modename.
        Assert.Null(GameManager.modename);
    }

    [Theory]
    [InlineData(1, "Mode1Selected", 1)]
    [InlineData(2, "Mode2Selected", 1)]
    [InlineData(3, "Mode3Selected", 1)]
    [InlineData(4, "Mode4Selected", 1)]
    [InlineData(5, null, 1)]
    [InlineData(6, "Mode6Selected", 1)]
    public void A_mode_button_chooses_its_mode_sends_its_event_and_asks_for_an_interstitial(int mode, string? selected, int parent)
    {
        _s.AnalyticsReady();
        _s.Menu.BtnClick("mode" + mode);
        Assert.Equal("mode" + mode, GameManager.modename);
        Assert.True(_s.Menu.Modeslevels[mode - 1].ActiveSelf);
        // Mode 1 hides the parent of mode 2's button, like every other mode.
        Assert.False(_s.ModesBtnParents[parent].ActiveSelf);
        Assert.True(_s.ModesBtnParents[0].ActiveSelf);
        Assert.Equal(selected is null ? [] : new[] { selected }, _s.Events);
        Assert.Equal(1, _s.Interstitials);
        Assert.Equal(mode == 1, _s.Menu.ModesBtn[0].GetComponent<Krellbrook.Engine.Interface.ButtonWidget>()!.Interactable);
    }

    [Fact]
    public void Only_the_first_level_choice_of_the_process_asks_for_the_interstitial_and_the_medium_rectangle()
    {
        _s.Menu.BtnClick("mode1");
        // Taken after the mode click, which asks for an interstitial of its own.
        var before = _s.Interstitials;
        // The level choice must set time going again, because the loading bar fills by game time.
        _s.Menu.Time.TimeScale = 0f;
        _s.Menu.LevelSelected(2);

        Assert.Equal(2, GameManager.Level_Number);
        // LevelSelected clears this flag, and the cleared flag keeps the second choice below from
        // asking again.
        Assert.False(GameManager.firstinter);
        Assert.Equal(before + 1, _s.Interstitials);
        Assert.True(_s.MrecShown);
        Assert.Equal(1f, _s.Menu.Time.TimeScale);
        Assert.True(_s.Menu.LoadingPanel!.ActiveSelf);
        Assert.True(_s.Menu.MainMenuPanel!.ActiveSelf);

        _s.Adverts.HideMrecBanner();
        _s.Menu.LevelSelected(3);
        Assert.Equal(3, GameManager.Level_Number);
        Assert.Equal(before + 1, _s.Interstitials);
        Assert.False(_s.MrecShown);
    }

    [Fact]
    public void Every_quick_play_asks_for_both_adverts_and_hides_the_main_panel()
    {
        for (var i = 1; i <= 2; i++)
        {
            _s.Adverts.HideMrecBanner();
            _s.Menu.Quickplay();
            Assert.Equal(i, _s.Interstitials);
            Assert.True(_s.MrecShown);
            // Quick play leaves the flag set, unlike LevelSelected, so the second round asks
            // again.
            Assert.True(GameManager.firstinter);
        }
        Assert.False(_s.Menu.MainMenuPanel!.ActiveSelf);
        Assert.True(_s.Menu.LoadingPanel!.ActiveSelf);
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.FirstTime));
    }

    /// <summary>
    /// Level 24 alone marks a mode as finished, and in an unfinished mode the lowest level not done
    /// is taken. With 1, 2 and 4 done in mode 2 the answer is level 3; with 24 and 1 to 4 done in
    /// mode 3, that mode is passed over for mode 4. When all six are finished the earlier choice
    /// stands, and with no earlier choice nothing loads.
    /// </summary>
    public static TheoryData<int[][], string?, int, string?, int> QuickPlayCases => new()
    {
        // Done levels per mode (index mode − 1), the choice before, and what quick play chooses.
        { [[]], null, 0, "mode1", 1 },
        { [Enumerable.Range(1, 24).ToArray()], null, 0, "mode2", 1 },
        { [Enumerable.Range(1, 24).ToArray(), [1, 2, 4]], null, 0, "mode2", 3 },
        { [Enumerable.Range(1, 24).ToArray(), Enumerable.Range(1, 24).ToArray(), [24, 1, 2, 3, 4]], null, 0, "mode4", 1 },
        { [[1, 2, 3], [], [24]], null, 0, "mode1", 4 },
        { [[24], [24], [24], [24], [24], [24]], "mode4", 9, "mode4", 9 },
        { [[24], [24], [24], [24], [24], [24]], null, 0, null, 0 },
    };

    [Theory]
    [MemberData(nameof(QuickPlayCases))]
    public void Quick_play_chooses_the_first_level_not_done_of_the_first_mode_not_finished(int[][] done, string? before, int levelBefore, string? mode, int level)
    {
        for (var m = 0; m < done.Length; m++)
            foreach (var l in done[m])
                _s.SetDone(m + 1, l);
        GameManager.modename = before;
        GameManager.Level_Number = levelBefore;

        _s.Menu.Quickplay();

        Assert.Equal(mode, GameManager.modename);
        Assert.Equal(level, GameManager.Level_Number);
        _s.T.Frames(10);
        Assert.Equal(mode is not null, _s.Menu.sceneLoadingOperation is not null);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.25f)]
    public void The_bar_fills_by_game_time_and_the_mode_scene_replaces_the_menu_once_5_s_have_passed(float frame)
    {
        _s.Menu.BtnClick("mode1");
        _s.Menu.LevelSelected(2);
        // The 0.1 s wait, then 5 s of filling; a frame before the end the menu still stands.
        var frames = (int)MathF.Ceiling(5.1f / frame - 1e-3f);
        _s.T.Frames(frames - 2, frame);
        Assert.Equal("", _s.Host.ActiveSceneName);
        Assert.NotNull(_s.Menu.sceneLoadingOperation);
        // The load runs early but is held back from activating, so the menu stands until the bar
        // is full.
        Assert.False(_s.Menu.sceneLoadingOperation!.AllowActivation);
        Assert.InRange(_s.Menu.Splash!.FillAmount, 0.9f, 1f);

        _s.T.Frames(3, frame);
        Assert.Equal("mode1", _s.Host.ActiveSceneName);
        Assert.Equal(2, GameManager.Level_Number);
    }

    [Fact]
    public void At_time_scale_0_the_bar_stands_still_and_nothing_loads()
    {
        _s.Menu.BtnClick("mode2");
        _s.Menu.LevelSelected(4);
        // The bar must have begun to fill, or finding it unchanged below would prove nothing.
        _s.T.Frames(10);
        var fill = _s.Menu.Splash!.FillAmount;
        Assert.True(fill > 0f);
        _s.Menu.Time.TimeScale = 0f;
        _s.T.Frames(600);
        Assert.Equal(fill, _s.Menu.Splash.FillAmount);
        Assert.Equal("", _s.Host.ActiveSceneName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Mode1")]
    [InlineData("mode7")]
    [InlineData("Maingame")]
    public void A_level_choice_without_a_mode_scene_leaves_the_menu_loading_with_its_bar_still(string? mode)
    {
        // Set directly, because the names must fail to match a mode scene: Mode1 differs from
        // mode1 by its capital, and mode7 lies past the six modes.
        GameManager.modename = mode;
        _s.Menu.LevelSelected(1);
        _s.T.Frames(400);
        Assert.Null(_s.Menu.sceneLoadingOperation);
        Assert.Equal(0f, _s.Menu.Splash!.FillAmount);
        Assert.True(_s.Menu.LoadingPanel!.ActiveSelf);
        Assert.Equal("", _s.Host.ActiveSceneName);
    }

    [Fact]
    public void A_mode_scene_the_engine_does_not_have_gives_no_load()
    {
        // The entry throws when the scene is built; the exception must end in a missing load
        // operation and not reach the test.
        _s.Host.Catalog.Add("mode6", () => throw new Krellbrook.Engine.Scenes.SceneFormatException("not downloaded"));
        _s.Menu.BtnClick("mode6");
        _s.Menu.LevelSelected(1);
        _s.T.Frames(400);
        Assert.Null(_s.Menu.sceneLoadingOperation);
        Assert.Equal("", _s.Host.ActiveSceneName);
    }

    [Fact]
    public void A_rewarded_unlock_completed_in_mode_2_marks_level_7_and_opens_level_8()
    {
        _s.Menu.BtnClick("mode2");
        _s.Menu.UnlockLevelVideo(7);
        Assert.Contains(AdFormat.Rewarded, _s.Shows);
        // Closing without completing gives no reward but keeps the request pending, so the
        // completion below still counts.
        _s.Sdk.CloseRewarded();
        _s.T.Frames(1);
        Assert.True(GameManager.UnlockLevelAds);
        Assert.False(_s.IsOpen(2, 8));

        _s.Sdk.CompleteRewarded();
        _s.T.Frames(1);
        Assert.True(_s.IsOpen(2, 8));
        // It counts as done for quick play too.
        Assert.Equal(SettingKeys.Done, _s.T.Settings.GetInt("mode2level7"));
    }

    [Fact]
    public void Loading_complete_hides_the_loading_panel()
    {
        _s.Menu.LoadingPanel!.SetActive(true);
        _s.Menu.LoadingComplete();
        Assert.False(_s.Menu.LoadingPanel.ActiveSelf);
        Assert.False(GameManager.firstinter2);
    }
}
