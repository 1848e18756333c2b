using Krellbrook.Game.Menu;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>Quick play and level choice into modes that are not downloaded, and the way back from a load that cannot begin.</summary>
[Collection(GameStateCollection.Name)]
public sealed class QuickPlayDownloadTests
{
    static readonly int[] AllLevels = Enumerable.Range(1, 24).ToArray();

    public static TheoryData<int[], int[][], string, int, bool> Cases => new()
    {
        // The modes the game has, done levels per mode (index mode − 1), and what quick play then plays.
        // Level 24 of mode 1 opened for an advert, mode 2 not downloaded: mode 1 from its first level.
        { [1], [[24]], "mode1", 1, true },
        { [1], [[1, 2, 3, 24]], "mode1", 4, true },
        // Mode 2 is missing but mode 3 is there and not finished.
        { [1, 3], [AllLevels], "mode3", 1, true },
        // Every mode that is there has its level 24 done: the first one with a level left.
        { [1, 3], [AllLevels, [], [24, 1]], "mode3", 2, true },
        // Nothing left in the modes that are there: mode 2 is chosen, and it cannot load.
        { [1], [AllLevels], "mode2", 1, false },
        { [1, 2], [AllLevels, [1]], "mode2", 2, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quick_play_into_a_mode_not_downloaded_plays_a_mode_that_is_there(int[] modes, int[][] done, string mode, int level, bool loads)
    {
        using var s = new MenuFixture(modes: modes);
        for (var m = 0; m < done.Length; m++)
            foreach (var l in done[m])
                s.SetDone(m + 1, l);
        s.Start();

        s.Menu.Quickplay();
        s.T.Seconds(6f);

        Assert.Equal(mode, GameManager.modename);
        Assert.Equal(level, GameManager.Level_Number);
        Assert.Equal(loads ? mode : "", s.Host.ActiveSceneName);
        if (!loads)
        {
            Assert.True(s.Menu.LoadFailedPanel!.ActiveInHierarchy);
            Assert.Equal("MODE 2 IS NOT DOWNLOADED YET. DOWNLOAD IT ON ITS PAGE UNDER PLAY.", s.Menu.LoadFailedText!.Text);
        }
    }

    [Fact]
    public void A_quick_play_that_cannot_load_says_why_and_every_one_has_a_way_back()
    {
        using var s = new MenuFixture(modes: [1]);
        foreach (var l in AllLevels)
            s.SetDone(1, l);
        s.Start();
        for (var attempt = 0; attempt < 2; attempt++)
        {
            s.Menu.Quickplay();
            s.T.Seconds(1f);
            Assert.True(s.Menu.LoadingPanel!.ActiveSelf);
            Assert.False(s.Menu.MainMenuPanel!.ActiveSelf);
            Assert.True(s.Menu.LoadFailedPanel!.ActiveInHierarchy);
            Assert.Contains(s.T.Errors(), e => e.Contains("'mode2' is not loaded", StringComparison.Ordinal));

            s.Menu.BackFromLoading();
            Assert.False(s.Menu.LoadingPanel.ActiveSelf);
            Assert.False(s.Menu.LoadFailedPanel.ActiveSelf);
            Assert.True(s.Menu.MainMenuPanel.ActiveSelf);
            Assert.Null(s.Menu.sceneLoadingOperation);
        }
    }

    [Fact]
    public void A_load_that_begins_shows_no_way_back()
    {
        using var s = new MenuFixture().Start();
        s.Menu.BtnClick("mode2");
        s.Menu.LevelSelected(1);
        s.T.Seconds(1f);
        Assert.NotNull(s.Menu.sceneLoadingOperation);
        Assert.False(s.Menu.LoadFailedPanel!.ActiveSelf);
    }

    public static TheoryData<string?, bool, string> Unloadable => new()
    {
        { null, false, "THERE IS NO LEVEL TO LOAD. CHOOSE ONE UNDER PLAY." },
        { "Mode1", false, "THERE IS NO LEVEL TO LOAD. CHOOSE ONE UNDER PLAY." },
        { "mode4", false, "MODE 4 IS NOT DOWNLOADED YET. DOWNLOAD IT ON ITS PAGE UNDER PLAY." },
        { "mode6", true, "MODE 6 COULD NOT BE LOADED. PLEASE TRY AGAIN." },
    };

    [Theory]
    [MemberData(nameof(Unloadable))]
    public void A_level_choice_that_cannot_load_says_why_and_goes_back_to_the_mode_page(string? mode, bool unreadable, string reason)
    {
        using var s = new MenuFixture(modes: [1, 2, 3]);
        if (unreadable)
            s.Host.Catalog.Add("mode6", () => throw new Krellbrook.Engine.Scenes.SceneFormatException("damaged"));
        s.Start();
        GameManager.modename = mode;
        s.Menu.LevelSelected(3);
        s.T.Seconds(2f);

        Assert.Null(s.Menu.sceneLoadingOperation);
        Assert.Equal(reason, s.Menu.LoadFailedText!.Text);
        Assert.True(s.Menu.LoadFailedPanel!.ActiveInHierarchy);
        s.Menu.BackFromLoading();
        Assert.False(s.Menu.LoadingPanel!.ActiveSelf);
        Assert.True(s.Menu.MainMenuPanel!.ActiveSelf);
        Assert.Equal("", s.Host.ActiveSceneName);
    }
}
