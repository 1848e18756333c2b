/*
 * Checks how loadingnextscene turns the static GameManager.modename into a held scene load, and
 * how the splash bar releases it. A test builds a headless host, sets modename, calls Enter, then
 * advances simulated time with Frames or Seconds. Enter steps no frames itself, so a test can look
 * at the loader before its wait has passed. Since modename is static and outlives a host, each
 * test sets it before Enter, and the shared collection keeps xUnit from running these tests in
 * parallel with others that use the same state.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Loading;

/// <summary>The loading scene between levels: the held load of the mode named by the menu, behind the timed bar.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LoadingSceneTests
{
    /// <summary>
    /// One eighth of a second is exact in binary, so held * Frame adds no rounding of its own to
    /// the timing check.
    /// </summary>
    const float Frame = 0.125f;

    /// <summary>
    /// The seconds are the empty part of the bar divided by its 0.2 per second: from 0.4, 0.6 / 0.2
    /// = 3 s, which is 24 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.4f, 3f)]
    [InlineData(0.9f, 0.5f)]
    public void The_mode_scene_activates_once_the_bar_has_filled_from_its_scene_value(float startFill, float seconds)
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        GameManager.modename = "mode3";
        var (loader, splash) = Enter(game, startFill);

        var frames = 0;
        // The null check comes first, so the counter stops at the number of frames run when the
        // load appears; the limit of 10 ends the loop if it never does.
        while (loader.sceneLoadingOperation is null && frames++ < 10)
            game.Frames(1, Frame);
        var load = loader.sceneLoadingOperation;
        Assert.NotNull(load);
        Assert.Equal("mode3", load.SceneName);
        // Stored after the routine's 0.1 s wait: the first frame past it.
        Assert.Equal(2, frames);

        var held = 0;
        // The limit of 100 frames is 12.5 s, well past the longest case of 5 s, so a bar that
        // never fills fails the range check instead of hanging.
        while (!load.AllowActivation && held < 100)
        {
            Assert.Equal("EmptyLoadingScene", game.Host.ActiveSceneName);
            game.Frames(1, Frame);
            held++;
        }
        // The bar adds 0.2 × frame time in floats, which may fall a hair short of full at the exact second.
        Assert.InRange(held * Frame, seconds - 0.0001f, seconds + Frame + 0.0001f);
        Assert.Equal(1f, splash.FillAmount);
        Assert.Equal("mode3", game.Host.ActiveSceneName);
        Assert.True(load.IsDone);
    }

    /// <summary>
    /// The name must match exactly: other case, a trailing space, empty and null are refused alike.
    /// The 10 s run outlasts the 5 s a whole bar takes, so a late load would show too.
    /// </summary>
    [Theory]
    [InlineData("Mode3")]
    [InlineData("MODE3")]
    [InlineData("mode3 ")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("maingame")]
    public void A_name_that_is_not_exactly_one_of_the_six_modes_loads_nothing_and_the_bar_stays(string? name)
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        GameManager.modename = name;
        var (loader, splash) = Enter(game, 0.25f);
        game.Seconds(10f, Frame);
        Assert.Null(loader.sceneLoadingOperation);
        Assert.Equal(0.25f, splash.FillAmount);
        Assert.Equal("EmptyLoadingScene", game.Host.ActiveSceneName);
        // No routine may be left waiting: the loader's routine has to end on a refused name.
        Assert.Equal(0, game.Host.RunningRoutineCount);
    }

    /// <summary>
    /// "mode5" passes the name check but is not in the catalog, as Enter adds only "mode3". The
    /// failure therefore shows up as a logged error quoting the name, not as a silent stop.
    /// </summary>
    [Fact]
    public void A_mode_whose_scene_the_game_does_not_have_stores_no_load_and_the_bar_stays()
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        GameManager.modename = "mode5";
        var (loader, splash) = Enter(game, 0f);
        game.Seconds(6f, Frame);
        Assert.Null(loader.sceneLoadingOperation);
        Assert.Equal(0f, splash.FillAmount);
        Assert.Contains(game.Errors(), e => e.Contains("'mode5'", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_game_clock_stopped_neither_the_wait_nor_the_bar_moves()
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        GameManager.modename = "mode3";
        // Stopped before Enter, so that even the 0.1 s wait is measured on the scaled clock.
        game.Host.Time.TimeScale = 0f;
        var (loader, _) = Enter(game, 0f);
        game.Seconds(10f, Frame);
        Assert.Null(loader.sceneLoadingOperation);
        game.Host.Time.TimeScale = 1f;
        // Six seconds cover the 0.1 s wait plus the 5 s an empty bar needs, with room for frame
        // rounding.
        game.Seconds(6f, Frame);
        Assert.Equal("mode3", game.Host.ActiveSceneName);
    }

    [Fact]
    public void Each_visit_starts_a_fresh_load_whatever_the_last_one_did()
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        GameManager.modename = "mode3";
        Enter(game, 0f);
        game.Seconds(6f, Frame);
        Assert.Equal("mode3", game.Host.ActiveSceneName);

        GameManager.Level_Number = 2;
        var (loader, splash) = Enter(game, 0f);
        // The second Enter makes a new loader, whose operation stays null until its own wait is
        // over, although the first visit's load finished.
        Assert.Null(loader.sceneLoadingOperation);
        Assert.Equal(0f, splash.FillAmount);
        game.Seconds(6f, Frame);
        Assert.Equal("mode3", game.Host.ActiveSceneName);
    }

    /// <summary>Enters a stand-in loading scene with its loader and a bar at <paramref name="fill"/>; "mode3" exists, nothing else.</summary>
    static (loadingnextscene Loader, ImageWidget Splash) Enter(HeadlessHost game, float fill)
    {
        // A test may call Enter twice on one host, so the scene is added only when the catalog
        // lacks it.
        if (!game.Host.Catalog.Contains("mode3"))
            game.Host.Catalog.Add("mode3", new SceneDocument("mode3", [], []));
        game.LoadEmptyScene("EmptyLoadingScene");
        var obj = game.Create("Loader");
        var splash = game.Create("Splash", obj.Transform).AddComponent<ImageWidget>();
        splash.FillKind = FillKind.Horizontal;
        // The fill is set before the loader is added, so the loader finds it as the scene's own
        // value.
        splash.FillAmount = fill;
        var loader = obj.AddComponent(new loadingnextscene { Splash = splash });
        return (loader, splash);
    }
}
