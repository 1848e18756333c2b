using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The house interstitials in the real window: a card first, its close button after a moment, and the close that ends it.</summary>
/// <remarks>Points are in the menu's 1280 × 720 layout; the reward panels stay shut.</remarks>
[Collection(WindowCollection.Name)]
public sealed class AdvertWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";
    const string Play = "210,340";
    const string ModeOne = "640,416";
    const string AdvertClose = "1232,48";

    static readonly (int X, int Y, int W, int H) Card = (290, 150, 700, 420);
    static readonly (int X, int Y, int W, int H) CloseFace = (1218, 34, 28, 28);

    static bool CardGreen((byte R, byte G, byte B) p) => p.G is > 60 and < 110 && p.G > p.R + 25 && p.G > p.B + 10;

    static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    static double Share(string shot, (int X, int Y, int W, int H) box, Func<(byte R, byte G, byte B), bool> test) =>
        Png.Read(shot).Share(box.X, box.Y, box.W, box.H, test);

    [WindowFact]
    public void An_interstitial_shows_its_close_button_after_a_second_and_a_close_before_it_does_nothing()
    {
        var early = session.Shot("advert-early.png");
        var closable = session.Shot("advert-closable.png");
        var closed = session.Shot("advert-closed.png");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = SeededData.Write(Path.Combine(session.Folder, "data-advert"), SeededData.RewardsShut());

        // Mode 1's button asks for an interstitial at frame 20; its close is clicked at 0.5 s, too soon, and again at 1.3 s.
        var run = DesktopProcess.Run(environment, ["--scene", "Maingame", "--frames", "70", "--frame-time", FrameTime,
            "--click", $"{Play}@10", "--click", $"{ModeOne}@20", "--click", $"{AdvertClose}@35", "--shot", $"40:{early}",
            "--shot", $"55:{closable}", "--click", $"{AdvertClose}@60", "--screenshot", closed]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(Share(early, Card, CardGreen) > 0.5, "no interstitial after the mode's button, or the early close ended it");
        Assert.True(Share(early, CloseFace, Light) < 0.1, "the close button shows at once");
        Assert.True(Share(closable, Card, CardGreen) > 0.5, "the interstitial ended before it was closed");
        Assert.True(Share(closable, CloseFace, Light) > 0.4, "no close button after a second");
        Assert.True(Share(closed, Card, CardGreen) < 0.1, "the close button did not close the interstitial");
    }
}
