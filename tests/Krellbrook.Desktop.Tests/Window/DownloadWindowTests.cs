using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The start-up and loading screens of the built content in the real window, on a fresh data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class DownloadWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";

    [WindowTheory]
    [InlineData("StartUp", 0x2F, 0x4A, 0x2C)]
    [InlineData("EmptyLoadingScene", 0x24, 0x34, 0x4A)]
    public void A_screen_of_the_game_shows_its_own_colours_and_its_white_title(string scene, int r, int g, int b)
    {
        var shot = session.Shot($"{scene}.png");
        // 30 frames of 1/30 s: under the start-up scene's 2 s wait.
        var run = session.Run("--scene", scene, "--frames", "30", "--frame-time", FrameTime, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);

        var corner = png.Mean(8, 8, 60, 60);
        Assert.True(Math.Abs(corner.R - r) < 12 && Math.Abs(corner.G - g) < 12 && Math.Abs(corner.B - b) < 12, $"the background of {scene} is {corner}");
        var title = png.Share(png.Width / 4, png.Height / 4, png.Width / 2, png.Height / 5, static p => p.R > 215 && p.G > 215 && p.B > 215);
        Assert.InRange(title, 0.03, 0.5);
    }
}
