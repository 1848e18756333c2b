using System.Globalization;
using Krellbrook.Content.Scenes;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Game.Services;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The menu's login calendar and prize wheel in the real window, played by scripted clicks and read from screenshots and the saved settings.</summary>
/// <remarks>
/// Points are in the menu's 1280 × 720 layout. Each run's content address is a loopback port nobody
/// listens on, so the world clock never answers and the daily and timed panels, which open whenever it
/// does, stay shut on every frame alike.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class RewardWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";

    static readonly (int X, int Y, int W, int H) PlayFace = (90, 320, 240, 40);
    static readonly (int X, int Y, int W, int H) GarageFace = (90, 496, 240, 40);
    static readonly (int X, int Y, int W, int H) CalendarClaimFace = (540, 540, 200, 40);
    static readonly (int X, int Y, int W, int H) DayOneTile = (125, 265, 130, 190);
    static readonly (int X, int Y, int W, int H) SpinFace = (970, 575, 260, 32);
    static readonly (int X, int Y, int W, int H) WheelArea = (420, 120, 440, 460);
    static readonly (int X, int Y, int W, int H) TopSector = (622, 172, 36, 22);
    static readonly (int X, int Y, int W, int H) AdvertCard = (290, 150, 700, 420);

    const string CalendarClaim = "640,561";
    const string CalendarCollect = "640,605";
    const string CalendarButton = "335,625";
    const string CalendarClose = "1148,142";
    const string WheelButton = "135,625";
    const string Spin = "1100,602";

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G > 130 && p.G < 200 && p.B < 90;

    // The wheel's red, green and blue sectors; the yellow ones look like the stage's stripes.
    static bool Sector((byte R, byte G, byte B) p) =>
        (p.R > 150 && p.G < 90 && p.B < 90) || (p.G > 120 && p.R < 90 && p.B < 100) || (p.B > 150 && p.R < 90);

    // The house advert's dark green card.
    static bool AdvertGreen((byte R, byte G, byte B) p) => p.G is > 60 and < 110 && p.G > p.R + 25 && p.G > p.B + 10;

    static double Share(Png png, (int X, int Y, int W, int H) box, Func<(byte R, byte G, byte B), bool> test) => png.Share(box.X, box.Y, box.W, box.H, test);

    (DesktopProcess.Result Run, string Data) Run(string name, (string Key, object Value)[] settings, params string[] arguments)
    {
        var environment = session.Environment();
        var data = SeededData.Write(Path.Combine(session.Folder, "data-" + name), settings);
        environment["KRELLBROOK_DATA_DIR"] = data;
        var run = DesktopProcess.Run(environment, ["--scene", "Maingame", "--frame-time", FrameTime, .. arguments]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return (run, data);
    }

    static (string, object) Unanswered() => SeededData.RewardsShut().Single(static s => s.Key != SettingKeys.LastLogIn);

    [WindowFact]
    public void A_first_run_opens_the_calendar_whose_claim_pays_day_one_and_brings_the_menu_back()
    {
        var open = session.Shot("calendar-open.png");
        var back = session.Shot("calendar-collected.png");
        // A first run: nothing saved but the unanswered content address.
        var (_, data) = Run("calendar", [Unanswered()], "--frames", "90", "--shot", $"20:{open}",
            "--click", $"{CalendarClaim}@30", "--click", $"{CalendarCollect}@60", "--screenshot", back);

        var calendar = Png.Read(open);
        Assert.True(Share(calendar, GarageFace, Orange) < 0.1, "the menu's GARAGE shows through the calendar");
        Assert.True(Share(calendar, CalendarClaimFace, Orange) > 0.5, "no CLAIM button on the calendar");
        Assert.True(Share(calendar, DayOneTile, Orange) > 0.3, "day 1 is not marked as the day due");

        var values = SeededData.Saved(data);
        Assert.Equal(1000, SeededData.SavedInt(values, SettingKeys.Cash));
        Assert.Equal(1, SeededData.SavedInt(values, SettingKeys.RewardDay));
        Assert.Equal(DateTime.Now.Day, SeededData.SavedInt(values, SettingKeys.LastLogIn));
        var menu = Png.Read(back);
        Assert.True(Share(menu, PlayFace, Orange) > 0.5, "COLLECT did not bring the menu back");
    }

    [WindowFact]
    public void The_calendar_opened_again_after_its_claim_says_so_and_its_close_button_brings_the_menu_back()
    {
        var again = session.Shot("calendar-again.png");
        var closed = session.Shot("calendar-closed.png");
        var (_, data) = Run("calendar-again", [Unanswered()], "--frames", "150",
            "--click", $"{CalendarClaim}@30", "--click", $"{CalendarCollect}@60", "--click", $"{CalendarButton}@90",
            "--shot", $"110:{again}", "--click", $"{CalendarClaim}@115", "--click", $"{CalendarClose}@125", "--screenshot", closed);

        var reopened = Png.Read(again);
        Assert.True(Share(reopened, GarageFace, Orange) < 0.1, "the calendar did not open again from the menu");
        Assert.True(Share(reopened, CalendarClaimFace, Orange) < 0.1, "the claimed calendar still offers its CLAIM button");
        Assert.True(Share(reopened, CalendarClaimFace, static p => p.R > 220 && p.G > 220 && p.B > 220) > 0.05, "the claimed calendar does not say so");
        Assert.True(Share(Png.Read(closed), PlayFace, Orange) > 0.5, "the calendar's close button did not bring the menu back");
        Assert.Equal(1000, SeededData.SavedInt(SeededData.Saved(data), SettingKeys.Cash));
    }

    [WindowFact]
    public void The_prize_wheel_spins_after_its_rewarded_advert_and_pays_its_prize_into_the_coins()
    {
        const int Cash = 100;
        var rest = session.Shot("wheel-rest.png");
        var advert = session.Shot("wheel-advert.png");
        var spinning = session.Shot("wheel-spinning.png");
        var spinningEarlier = session.Shot("wheel-spinning-earlier.png");
        var spinningLater = session.Shot("wheel-spinning-later.png");
        var paid = session.Shot("wheel-paid.png");
        // The wheel opens at frame 10 and its spin asks for a rewarded advert at frame 50; the advert counts
        // down 5 s (to frame 200) and completes by itself, the spin takes 5 s more, a paying prize 2.5 s after.
        // The draw is seeded so runs repeat; the turn is seen at three moments a third of a second apart, as at
        // any one of them the wheel may stand a whole number of colour repeats from where it rested.
        var (_, data) = Run("wheel", [.. SeededData.RewardsShut(), (SettingKeys.Cash, Cash)], "--frames", "470", "--seed", "7",
            "--click", $"{WheelButton}@10", "--shot", $"40:{rest}", "--click", $"{Spin}@50", "--shot", $"120:{advert}",
            "--shot", $"250:{spinningEarlier}", "--shot", $"260:{spinning}", "--shot", $"270:{spinningLater}", "--screenshot", paid);

        var standing = Png.Read(rest);
        Assert.True(Share(standing, SpinFace, Orange) > 0.5, "no spin button by the wheel");
        Assert.True(Share(standing, WheelArea, Sector) > 0.03, "no wheel in its own view");
        // The red sector under the pointer, drawn over the disc in the same plane: whole, not striped by the disc.
        var sector = Share(standing, TopSector, static p => p.R > 150 && p.G < 90 && p.B < 90);
        Assert.True(sector > 0.95, $"only {sector:P0} of the wheel's top sector is its red");
        Assert.True(Share(Png.Read(advert), AdvertCard, AdvertGreen) > 0.5, "no rewarded advert after the spin button");
        var turning = Png.Read(spinning);
        Assert.True(Share(turning, SpinFace, Orange) < 0.1, "the spin button shows while the wheel turns");
        Assert.True(Share(turning, WheelArea, Sector) > 0.03, "no wheel while it turns");
        var moved = new[] { spinningEarlier, spinning, spinningLater }.Max(shot => Difference(standing, Png.Read(shot), WheelArea));
        Assert.True(moved > 10, $"the wheel looks the same at rest and while it turns (a mean difference of {moved:0.0})");

        Assert.True(Share(Png.Read(paid), SpinFace, Orange) > 0.5, "the spin button did not come back after the payout");
        var coins = SeededData.SavedInt(SeededData.Saved(data), SettingKeys.Cash);
        // The draw is the game's own: "Try Again" pays nothing, every other sector its coins.
        var prizes = RewardPanels.WheelPrizes.Select(static p => Cash + (int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0));
        Assert.Contains(coins ?? -1, prizes);
    }

    // The stop of a paying spin shows the win's confetti, the first celebration the process draws.
    [WindowFact]
    public void The_prize_wheels_win_celebration_is_drawn_without_allocating()
    {
        const int Cash = 100;
        var report = session.Shot("wheel-win-report.txt");
        // As above, but 600 frames: the report's second half (from frame 300) has the stop, at about frame 350.
        var (_, data) = Run("wheel-win", [.. SeededData.RewardsShut(), (SettingKeys.Cash, Cash)], "--frames", "600", "--seed", "7",
            "--click", $"{WheelButton}@10", "--click", $"{Spin}@50", "--report", report);

        Assert.True(SeededData.SavedInt(SeededData.Saved(data), SettingKeys.Cash) > Cash, "the seeded spin won nothing, so no celebration showed");
        var drawn = File.ReadAllLines(report).Single(static line => line.StartsWith("draw_alloc_bytes_per_frame ", StringComparison.Ordinal));
        Assert.Equal("draw_alloc_bytes_per_frame 0.0", drawn);
    }

    // The mean difference of the colours in the box, 0 to 255.
    static double Difference(Png a, Png b, (int X, int Y, int W, int H) box) => a.Difference(b, box.X, box.Y, box.W, box.H);
}
