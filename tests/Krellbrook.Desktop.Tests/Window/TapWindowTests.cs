using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// Taps as quick as a touchpad's, sent through the X server to the running game: a click whose press and
/// release come with no time between, and a key let go as soon as it went down, each press a button once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TapWindowTests(WindowSession session)
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 130 and < 200 && p.B < 90;

    static double Resume(Png png)
    {
        var (x, y, w, h) = LevelLayout.Box("PausePanel/RESUME");
        return png.Share(x, y, w, h, Orange);
    }

    [WindowTheory]
    [InlineData("click")]
    [InlineData("key")]
    public void An_instant_tap_pauses_level_1_and_a_second_one_resumes_it(string how)
    {
        var ready = session.Shot($"tap-{how}-ready.png");
        var seen = session.Shot($"tap-{how}-seen.png");
        // Past the opening orbit, where the pause button shows.
        using var game = LiveGame.Start(session.Environment(), "--scene", LevelLayout.Scene, "--level", "1", "--frame-time", "0.0333",
            "--frames", "1000000", "--shot", $"250:{ready}");
        Assert.True(game.WaitForOutput(ready, Limit), $"level 1 did not come to its driving panel\n{game}");
        Assert.True(Resume(Png.Read(ready)) < 0.1, "the pause panel shows before any tap");

        Tap(game, how, "Pause");
        Assert.True(game.WaitForScreen(seen, static png => Resume(png) > 0.6, Limit), $"the {how} did not pause the level\n{game}");
        Tap(game, how, "PausePanel/RESUME");
        Assert.True(game.WaitForScreen(seen, static png => Resume(png) < 0.1, Limit), $"the second {how} did not resume the level\n{game}");

        game.Close();
        var run = game.WaitForExit(Limit);
        Assert.True(run is { ExitCode: 0 }, $"the game did not end cleanly\n{game}");
    }

    static void Tap(LiveGame game, string how, string button)
    {
        if (how == "key")
        {
            game.InstantKey("Escape");
            return;
        }
        var centre = LevelLayout.Of(button).Centre;
        game.InstantClick((int)centre.X, (int)centre.Y);
    }
}
