using Krellbrook.Desktop.Demo;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The real window under a display, looked at through its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowSession session)
{
    // Past the opening orbit of 7 s at 30 frames a second: the camera is behind the car.
    const string LevelFrames = "300";
    const string FrameTime = "0.0333";

    static bool White((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    static bool CarRed((byte R, byte G, byte B) p) => p.R > 140 && p.G < 95 && p.B < 85;

    static (int X, int Y, int W, int H) Box(ScreenRect rect) => ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);

    [WindowTheory]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 5)]
    [InlineData(1280, 720, 0)]
    public void A_level_shows_sky_above_the_car_in_the_middle_and_a_legible_hud(int width, int height, int quality)
    {
        var shot = session.Shot($"level-{width}x{height}-q{quality}.png");
        var run = session.Run("--demo", "--frames", LevelFrames, "--frame-time", FrameTime, "--size", $"{width}x{height}", "--quality", $"{quality}", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"frames {LevelFrames}", run.Output);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Sky between the coin counter and the health bar, along the top edge.
        var sky = png.Mean((int)(width * 0.63), 2, (int)(width * 0.07), Math.Max(4, height / 60));
        Assert.True(sky.B > 150 && sky.B > sky.R + 20, $"the top of the screen is not sky: {sky}");

        // The red car behind the middle of the screen.
        var car = png.Share((int)(width * 0.42), (int)(height * 0.42), (int)(width * 0.16), (int)(height * 0.28), CarRed);
        Assert.True(car > 0.1, $"only {car:P0} of the middle is car-red");

        // The pause button where the layout puts it, its two white bars inside a dark face.
        var pause = Box(DemoLayout.Of(DemoContent.LevelScene, "pause", width, height));
        var bars = png.Share(pause.X, pause.Y, pause.W, pause.H, White);
        Assert.InRange(bars, 0.08, 0.5);
        var face = png.At(pause.X + pause.W / 8, pause.Y + pause.H / 2);
        Assert.True(face.R < 90 && face.G < 90 && face.B < 90, $"the pause button's face is {face}");

        // The coin counter's digits are drawn: white ink over the dark pill, not a blank or filled box.
        var amount = Box(DemoLayout.Of(DemoContent.LevelScene, "Amount", width, height));
        Assert.InRange(png.Share(amount.X, amount.Y, amount.W, amount.H, White), 0.04, 0.6);
    }

    [WindowFact]
    public void A_click_on_the_pause_button_shows_the_pause_panel()
    {
        var pause = DemoLayout.Of(DemoContent.LevelScene, "pause", 1280, 720);
        var shot = session.Shot("paused.png");
        var run = session.Run("--demo", "--frames", "260", "--frame-time", FrameTime, "--click", DemoLayout.Click(pause.Centre, 250), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        var card = Box(DemoLayout.Of(DemoContent.LevelScene, "Card", 1280, 720));
        var inside = png.Mean(card.X + 16, card.Y + card.H / 2 + 60, 24, 24);
        Assert.True(Math.Abs(inside.R - 31) < 14 && Math.Abs(inside.G - 38) < 14 && Math.Abs(inside.B - 51) < 14, $"the pause card is not drawn: {inside}");
        var title = Box(DemoLayout.Of(DemoContent.LevelScene, "Title", 1280, 720));
        Assert.InRange(png.Share(title.X, title.Y, title.W, title.H, White), 0.05, 0.6);
        var resume = Box(DemoLayout.Of(DemoContent.LevelScene, "Resume", 1280, 720));
        var green = png.Mean(resume.X + 8, resume.Y + resume.H / 2 - 3, 20, 6);
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"the resume button is not green: {green}");
    }

    [WindowFact]
    public void A_rewarded_advert_covers_the_screen_until_its_close_button_is_clicked()
    {
        var pause = DemoLayout.Of(DemoContent.LevelScene, "pause", 1280, 720);
        var advert = DemoLayout.Of(DemoContent.LevelScene, "advert", 1280, 720);
        var card = AdvertLayout.Card(new System.Numerics.Vector2(1280f, 720f));
        var close = AdvertLayout.CloseButton(new System.Numerics.Vector2(1280f, 720f));
        var shown = session.Shot("advert.png");
        var closed = session.Shot("advert-closed.png");
        string[] Script(int frames, string shot, params string[] more) =>
            ["--demo", "--frames", $"{frames}", "--frame-time", FrameTime, "--click", DemoLayout.Click(pause.Centre, 20), "--click", DemoLayout.Click(advert.Centre, 30), .. more, "--screenshot", shot];

        var up = session.Run(Script(60, shown));
        var down = session.Run(Script(70, closed, "--click", DemoLayout.Click(close.Centre, 60)));

        Assert.True(up.ExitCode == 0, up.ToString());
        Assert.True(down.ExitCode == 0, down.ToString());
        var cardColour = Png.Read(shown).Mean((int)card.X + 30, (int)card.Bottom - 24, 10, 10);
        Assert.True(cardColour.G > cardColour.R + 25 && cardColour.G > cardColour.B + 10, $"no advert card on the screen: {cardColour}");
        var after = Png.Read(closed).Mean((int)card.X + 30, (int)card.Bottom - 24, 10, 10);
        Assert.True(after.G < 65, $"the advert is still on the screen after its close button was clicked: {after}");
    }

    [WindowFact]
    public void A_panel_draws_its_title_an_open_dropdown_list_on_top_and_the_banner()
    {
        var dropdown = DemoLayout.Of(DemoContent.MenuScene, "Quality", 1280, 720);
        var shot = session.Shot("menu.png");
        var run = session.Run("--demo", "--scene", DemoContent.MenuScene, "--frames", "60", "--frame-time", FrameTime, "--click", DemoLayout.Click(dropdown.Centre, 30), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        var title = Box(DemoLayout.Of(DemoContent.MenuScene, "Title", 1280, 720));
        Assert.InRange(png.Share(title.X, title.Y, title.W, title.H, White), 0.08, 0.6);
        // The open list's rows lie below the dropdown, over the car cards; their right ends hold no text.
        for (var row = 0; row < 6; row++)
        {
            var option = DropdownWidget.OptionRect(dropdown, row);
            var paper = png.Mean((int)option.Right - 14, (int)option.Centre.Y - 3, 6, 6);
            Assert.True(paper.R > 200 && paper.G > 200 && paper.B > 140, $"option {row} is not drawn over the cards: {paper}");
        }
        // The small banner along the bottom, dark green inside its gold edge.
        var banner = png.Mean(900, 720 - 28, 20, 8);
        Assert.True(banner.G > banner.R && banner.G > banner.B && banner.G < 120, $"no banner along the bottom: {banner}");
    }

    [WindowFact]
    public void The_run_command_starts_the_game_and_exits_cleanly_after_its_frames()
    {
        var run = session.Run("--frames", "30", "--frame-time", FrameTime);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("frames 30", run.Output);
        Assert.True(run.Output.Contains("Audio device open.") || run.Output.Contains("No audio device"), run.ToString());
    }
}
