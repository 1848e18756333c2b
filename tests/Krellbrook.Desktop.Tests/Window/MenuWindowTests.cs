using System.Globalization;
using System.Text.Json.Nodes;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Game.Services;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The menu and the garage of the real built content in the real window, looked at through screenshots.</summary>
/// <remarks>
/// Points are in the menu's 1280 × 720 layout units, where the buttons are placed; a larger window of the
/// same shape scales them. An advert's close button is clicked after each request that may show one, so a
/// run reads the same online or offline.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(WindowSession session)
{
    const string FrameTime = "0.0333";

    // Buttons of the menu scene, at 1280 × 720.
    static readonly (float X, float Y) Play = (210f, 340f);
    static readonly (float X, float Y) Garage = (210f, 516f);
    static readonly (float X, float Y) ModeOne = (640f, 416f);
    static readonly (float X, float Y) LevelTwo = (490f, 210f);
    static readonly (float X, float Y) CarRight = (1190f, 320f);
    static readonly (float X, float Y) BuyOrSelect = (640f, 518f);
    static readonly (float X, float Y) AdvertClose = (1232f, 48f);
    // The coin of the car's price display, and the middle of the stage where the car stands.
    static readonly (int X, int Y, int W, int H) PriceCoin = (503, 418, 36, 36);
    static readonly (int X, int Y, int W, int H) Stage = (490, 330, 300, 160);
    // A level's pause button and its pause panel's HOME.
    static readonly (float X, float Y) Pause = (1216f, 64f);
    static readonly (float X, float Y) PauseHome = (640f, 346f);
    static readonly (float X, float Y) QuickPlay = (210f, 428f);
    // The loading panel's BACK when its load cannot begin, and the title above it.
    static readonly (float X, float Y) LoadingBack = (640f, 430f);
    static readonly (int X, int Y, int W, int H) CannotLoadTitle = (440, 215, 400, 60);
    // The mode carousel's BACK.
    static readonly (float X, float Y) ModesBack = (100f, 48f);
    // The experience bar's slider, and the right-hand part of the menu's tip line.
    static readonly (int X, int Y, int W, int H) XpSlider = (166, 68, 140, 18);
    static readonly (int X, int Y, int W, int H) TipEnd = (760, 204, 380, 26);

    static readonly (string, int)[] Opened = [("mode1level1", 2)];

    // The "jeeptext" of the red paint.
    const int RedPaint = 5;

    static string Click((float X, float Y) point, int frame, float scale = 1f) =>
        string.Create(CultureInfo.InvariantCulture, $"{point.X * scale:0},{point.Y * scale:0}@{frame}");

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G > 130 && p.G < 200 && p.B < 90;

    // The first car's red paint, lit or in shade: far more red than green or blue.
    static bool CarRed((byte R, byte G, byte B) p) => p.R > 70 && p.R > 1.7 * p.G && p.R > 2 * p.B;

    static bool CarBlue((byte R, byte G, byte B) p) => p.B > 90 && p.R < 110 && p.B > p.R + 60;

    static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 90;

    static (int X, int Y, int W, int H) Scaled((int X, int Y, int W, int H) box, float scale) =>
        ((int)(box.X * scale), (int)(box.Y * scale), (int)(box.W * scale), (int)(box.H * scale));

    /// <summary>
    /// A run that starts in the menu, with a data folder of its own seeded with <paramref name="settings"/>
    /// (key, int) when given, over a player's who chose the red paint and whose reward panels stay shut.
    /// </summary>
    DesktopProcess.Result Run(string name, (string Key, int Value)[] settings, params string[] arguments) =>
        RunSeeded(name, [.. settings.Select(static s => (s.Key, (object)s.Value))], arguments);

    /// <summary>As <see cref="Run"/>, with settings of any kind (int, float or string).</summary>
    DesktopProcess.Result RunSeeded(string name, (string Key, object Value)[] settings, params string[] arguments)
    {
        var environment = session.Environment();
        (string, object)[] seeded = [.. SeededData.RewardsShut(), (SettingKeys.JeepText, RedPaint), .. settings];
        environment["KRELLBROOK_DATA_DIR"] = SeededData.Write(Path.Combine(session.Folder, "data-" + name), seeded);
        return DesktopProcess.Run(environment, ["--scene", "Maingame", .. arguments]);
    }

    static JsonObject Saved(DesktopProcess.Result run, string folder)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        return SeededData.Saved(folder);
    }

    static int? SavedInt(JsonObject values, string key) => SeededData.SavedInt(values, key);

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_menu_shows_its_buttons_and_the_selected_car_on_the_stage(int width, int height)
    {
        var scale = height / 720f;
        var shot = session.Shot($"menu-{width}x{height}.png");
        var run = Run($"start-{width}", [], "--frames", "60", "--frame-time", FrameTime, "--size", $"{width}x{height}", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        foreach (var button in new[] { Play, Garage })
        {
            var face = png.Share((int)((button.X - 120f) * scale), (int)((button.Y - 20f) * scale), (int)(240f * scale), (int)(40f * scale), Orange);
            Assert.True(face > 0.5, $"no button face at {button}: {face:P0} orange");
        }
        var stage = Scaled(Stage, scale);
        var car = png.Share(stage.X, stage.Y, stage.W, stage.H, CarRed);
        Assert.True(car > 0.08, $"only {car:P0} of the stage is the red first car");
    }

    [WindowFact]
    public void Paging_right_in_the_garage_shows_the_next_car_with_its_price()
    {
        var first = session.Shot("garage.png");
        var next = session.Shot("garage-right.png");
        var garage = Run("garage", [], "--frames", "60", "--frame-time", FrameTime, "--click", Click(Garage, 20), "--screenshot", first);
        var paged = Run("garage-right", [], "--frames", "90", "--frame-time", FrameTime, "--click", Click(Garage, 20), "--click", Click(CarRight, 50), "--screenshot", next);

        Assert.True(garage.ExitCode == 0, garage.ToString());
        Assert.True(paged.ExitCode == 0, paged.ToString());
        var before = Png.Read(first);
        var after = Png.Read(next);
        Assert.True(before.Share(Stage.X, Stage.Y, Stage.W, Stage.H, CarRed) > 0.08, "the garage does not open on the red first car");
        var blue = after.Share(Stage.X, Stage.Y, Stage.W, Stage.H, CarBlue);
        Assert.True(blue > 0.08, $"only {blue:P0} of the stage is the blue second car");
        // The first car is owned and has no price; the second shows its coin and price.
        Assert.True(before.Share(PriceCoin.X, PriceCoin.Y, PriceCoin.W, PriceCoin.H, Gold) < 0.1, "the owned first car shows a price");
        Assert.True(after.Share(PriceCoin.X, PriceCoin.Y, PriceCoin.W, PriceCoin.H, Gold) > 0.3, "the second car shows no price");
    }

    [WindowFact]
    public void With_coins_saved_a_car_is_bought_its_price_goes_and_the_purchase_is_kept()
    {
        var shot = session.Shot("garage-bought.png");
        var run = Run("bought", [("cash", 60000)], "--frames", "100", "--frame-time", FrameTime,
            "--click", Click(Garage, 20), "--click", Click(CarRight, 40), "--click", Click(BuyOrSelect, 60), "--screenshot", shot);

        var values = Saved(run, Path.Combine(session.Folder, "data-bought"));
        Assert.Equal(10000, SavedInt(values, "cash"));
        Assert.Equal(2, SavedInt(values, "car1"));
        // Bought, not selected.
        Assert.Null(SavedInt(values, "car"));
        var png = Png.Read(shot);
        Assert.True(png.Share(PriceCoin.X, PriceCoin.Y, PriceCoin.W, PriceCoin.H, Gold) < 0.1, "the price still shows after buying");
        var button = png.Share((int)BuyOrSelect.X - 100, (int)BuyOrSelect.Y - 20, 200, 40, Orange);
        Assert.True(button > 0.4, $"no select button after buying: {button:P0} orange");
    }

    [WindowFact]
    public void Choosing_mode_1_and_level_2_draws_level_2_after_the_bar_and_its_home_returns_to_the_menu()
    {
        var level = session.Shot("menu-level-2.png");
        var home = session.Shot("menu-after-home.png");
        // Level 1 done, so that the mode's button opens level 2. PLAY, mode 1 on its page's gate (its interstitial closed
        // once its close button shows, after 1 s), level 2 (the first choice's interstitial closed); the bar takes 5.1 s.
        string[] choose = ["--click", Click(Play, 10), "--click", Click(ModeOne, 20), "--click", Click(AdvertClose, 55), "--click", Click(LevelTwo, 65), "--click", Click(AdvertClose, 100)];
        var played = Run("play", Opened, ["--frames", "425", "--frame-time", FrameTime, .. choose, "--screenshot", level]);
        // The level's driving panel shows after its 7 s opening orbit; its pause panel's HOME (the same call as the
        // result panel's) leads to the menu, behind an interstitial.
        var back = Run("home", Opened, ["--frames", "575", "--frame-time", FrameTime, .. choose,
            "--click", Click(Pause, 455), "--click", Click(AdvertClose, 490), "--click", Click(PauseHome, 500), "--click", Click(AdvertClose, 535), "--screenshot", home]);

        var values = Saved(played, Path.Combine(session.Folder, "data-play"));
        // The level's set-up ran (it counts the sky runs) and the level choice took a step of the experience bar.
        Assert.Equal(1, SavedInt(values, "day"));
        Assert.Equal(0.1f, values["xp"]?["float"]?.GetValue<float>());
        var png = Png.Read(level);
        var sky = png.Mean((int)(1280 * 0.63), 2, (int)(1280 * 0.07), 12);
        Assert.True(sky.B > 150 && sky.B > sky.R + 20, $"the top of the screen is not the level's sky: {sky}");

        Assert.True(back.ExitCode == 0, back.ToString());
        var menu = Png.Read(home);
        var face = menu.Share((int)Play.X - 120, (int)Play.Y - 20, 240, 40, Orange);
        Assert.True(face > 0.5, $"HOME did not bring the menu back: {face:P0} of the PLAY button is orange");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_experience_bar_opens_on_the_saved_progress(int width, int height)
    {
        var scale = height / 720f;
        var shot = session.Shot($"menu-xp-{width}x{height}.png");
        var run = RunSeeded($"xp-{width}", [(SettingKeys.Xp, 0.5f)], "--frames", "20", "--frame-time", FrameTime, "--size", $"{width}x{height}", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        var bar = Scaled(XpSlider, scale);
        // Half full: the left half of the slider gold, the right half not.
        var filled = png.Share(bar.X + 2, bar.Y + 3, bar.W / 2 - 6, bar.H - 6, Gold);
        var empty = png.Share(bar.X + bar.W / 2 + 6, bar.Y + 3, bar.W / 2 - 8, bar.H - 6, Gold);
        Assert.True(filled > 0.8, $"the saved half of the bar is not shown: {filled:P0} gold");
        Assert.True(empty < 0.1, $"the bar shows more than the saved half: {empty:P0} gold");
        Assert.Equal(0.5f, Saved(run, Path.Combine(session.Folder, $"data-xp-{width}"))["xp"]?["float"]?.GetValue<float>());
    }

    [WindowFact]
    public void The_tip_cut_off_by_play_and_back_types_on_to_its_end()
    {
        var shot = session.Shot("menu-tip-after-back.png");
        // PLAY hides the tip two letters in; BACK shows it again, and it has time to type the rest.
        var run = Run("tip", [], "--frames", "330", "--frame-time", FrameTime, "--click", Click(Play, 4), "--click", Click(ModesBack, 30), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var tip = Png.Read(shot).Share(TipEnd.X, TipEnd.Y, TipEnd.W, TipEnd.H, Gold);
        Assert.True(tip > 0.04, $"the end of the tip is not written: {tip:P1} of it is gold text");
    }

    [WindowFact]
    public void Quick_play_with_only_modes_not_downloaded_left_says_so_and_its_back_returns_to_the_menu()
    {
        var stuck = session.Shot("quick-play-cannot-load.png");
        var back = session.Shot("quick-play-back.png");
        // Every level of mode 1 done and no mode downloaded: quick play can only choose mode 2.
        (string, int)[] finished = [.. Enumerable.Range(1, 24).Select(static l => ($"mode1level{l}", 2))];
        var run = Run("quick-play", finished, "--frames", "330", "--frame-time", FrameTime,
            "--click", Click(QuickPlay, 20), "--click", Click(AdvertClose, 150), "--shot", $"280:{stuck}", "--click", Click(LoadingBack, 290), "--screenshot", back);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("'mode2' is not loaded", run.ToString(), StringComparison.Ordinal);
        var title = Png.Read(stuck).Share(CannotLoadTitle.X, CannotLoadTitle.Y, CannotLoadTitle.W, CannotLoadTitle.H, static p => p.R > 215 && p.G > 215 && p.B > 215);
        Assert.True(title > 0.1, $"the loading panel does not say it cannot load: {title:P0} white");
        var face = Png.Read(back).Share((int)Play.X - 120, (int)Play.Y - 20, 240, 40, Orange);
        Assert.True(face > 0.5, $"BACK did not bring the menu back: {face:P0} of the PLAY button is orange");
    }
}
