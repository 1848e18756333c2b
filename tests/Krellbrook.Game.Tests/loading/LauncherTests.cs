/*
 * Checks when the start-up scene gives way to the menu after its two entry points are called. Each
 * test builds its own headless game through Startup, calls the launcher, steps frames and watches
 * the active scene name.
 */
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Loading;

/// <summary>The start-up scene's hop to the menu, timed on the game clock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LauncherTests
{
    /// <summary>
    /// Step in game seconds; it also sets how precisely a load can be timed.
    /// </summary>
    const float Frame = 0.1f;

    /// <summary>Calls are (entry point, game seconds after the first call); the menu loads at <paramref name="loadsAt"/> seconds.</summary>
    [Theory]
    [InlineData("without", 0f, null, 0f, 2f)]
    [InlineData("with", 0f, null, 0f, 15f)]
    [InlineData("with", 0f, "without", 1f, 3f)]
    [InlineData("without", 0f, "with", 1f, 2f)]
    public void The_menu_loads_when_the_first_routine_to_end_has_waited(string first, float firstAt, string? second, float secondAt, float loadsAt)
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        var launcher = Startup(game);
        var calls = new List<(string Entry, float At)> { (first, firstAt) };
        if (second is not null)
            calls.Add((second, secondAt));

        // Counts up to 200 frames, 20 seconds, which leaves room for the longest wait of 15. If
        // the menu never loads, loadedAt stays -1 and the assertion fails.
        var elapsed = 0f;
        var loadedAt = -1f;
        for (var frame = 0; frame < 200 && loadedAt < 0f; frame++)
        {
            // Summed floats rarely hit a whole second exactly, so a call fires on the frame within
            // half a step of its time. In the third case "without" starts at 1 and waits 2, so the
            // menu loads at 3, ahead of the 15-second wait.
            foreach (var (entry, at) in calls)
                if (MathF.Abs(at - elapsed) < Frame / 2f)
                    Call(launcher, entry);
            game.Host.RunFrame(Frame);
            elapsed += Frame;
            if (game.Host.ActiveSceneName == "Maingame")
                loadedAt = elapsed;
        }
        // The load takes effect at the end of the frame whose routines saw the wait end.
        Assert.Equal(loadsAt, loadedAt, 0.051f);
    }

    [Fact]
    public void Without_a_call_the_start_up_scene_stays_and_nothing_waits()
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        Startup(game);
        game.Seconds(30f);
        Assert.Equal("StartUp", game.Host.ActiveSceneName);
        Assert.Equal(0, game.Host.RunningRoutineCount);
    }

    [Fact]
    public void The_wait_is_game_time_so_a_stopped_clock_holds_the_menu_back()
    {
        using var game = HeadlessHost.Builder().WithSdks().Build();
        var launcher = Startup(game);
        game.Host.Time.TimeScale = 0f;
        launcher.LoadScenewithoutad();
        game.Seconds(5f);
        Assert.Equal("StartUp", game.Host.ActiveSceneName);
        // The 5 seconds spent at scale 0 must not count, so the full 2-second wait still has to
        // pass; the extra 0.1 covers the final frame.
        game.Host.Time.TimeScale = 1f;
        game.Seconds(2.1f);
        Assert.Equal("Maingame", game.Host.ActiveSceneName);
    }

    static launchmain Startup(HeadlessHost game)
    {
        // An empty menu scene is enough, since only its name is checked, but it must be in the
        // catalogue for the load to succeed.
        game.Host.Catalog.Add("Maingame", new SceneDocument("Maingame", [], []));
        game.LoadEmptyScene("StartUp");
        var launcher = game.Create("Launcher").AddComponent<launchmain>();
        game.Frames(1);
        return launcher;
    }

    static void Call(launchmain launcher, string entry)
    {
        if (entry == "with")
            launcher.LoadScenewithad();
        else
            launcher.LoadScenewithoutad();
    }
}
