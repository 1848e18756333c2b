using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>A hazard struck in the real game: mode 1's level 5 driven straight ahead runs into the hay bale on its line.</summary>
[Collection(WindowCollection.Name)]
public sealed class HazardWindowTests(WindowSession session)
{
    // 30 frames a second; full throttle from the end of the opening orbit meets the bale at about frame 375,
    // and the failure follows 2 s later.
    const string FrameTime = "0.0333";
    const int Before = 366;
    const int Struck = 384;
    const int Failed = 470;

    // The strike's flash lights the road and the car's surroundings nearly white.
    static bool Flash((byte R, byte G, byte B) p) => p.R > 235 && p.G > 215 && p.B > 150;

    static bool White((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    [WindowFact]
    public void A_hay_bale_struck_at_full_health_flashes_and_the_fail_panel_says_a_hazard_ended_the_level()
    {
        var before = session.Shot("hazard-before.png");
        var struck = session.Shot("hazard-struck.png");
        var failed = session.Shot("hazard-failed.png");
        var run = session.Run("--scene", "mode1", "--level", "5", "--frame-time", FrameTime, "--frames", $"{Failed}", "--hold", $"Up@215-{Failed}",
            "--shot", $"{Before}:{before}", "--shot", $"{Struck}:{struck}", "--screenshot", failed);
        Assert.True(run.ExitCode == 0, run.ToString());

        // Around the car, 400 × 350 pixels of the middle of the picture.
        var calm = Png.Read(before).Share(440, 250, 400, 350, Flash);
        var lit = Png.Read(struck).Share(440, 250, 400, 350, Flash);
        Assert.True(calm < 0.05, $"{calm:P0} of the middle is already flash-white before the strike");
        Assert.True(lit > 0.1, $"no flash where the car struck the bale: {lit:P0}");

        var png = Png.Read(failed);
        var (x, y, w, h) = LevelLayout.Box("FailPanel/Reason");
        var reason = png.Share(x, y, w, h, White);
        Assert.InRange(reason, 0.03, 0.6);
        (x, y, w, h) = LevelLayout.Box("FailPanel/Title");
        Assert.InRange(png.Share(x, y, w, h, White), 0.02, 0.7);
    }
}
