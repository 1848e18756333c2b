using Krellbrook.Engine.Platform;
using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The real game on the built content in the real window, played by scripted keys and clicks and looked at through its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowSession session)
{
    // 30 frames a second: the loading panel goes at 4.5 s (frame 135), the opening orbit ends at 7 s (frame 210).
    const string FrameTime = "0.0333";
    const int OrbitFrame = 200;
    const int DrivingFrame = 300;
    const int ThrottleFrom = 215;

    static readonly string[] Level1 = ["--scene", LevelLayout.Scene, "--level", "1", "--frame-time", FrameTime];

    static bool White((byte R, byte G, byte B) p) => p.R > 215 && p.G > 215 && p.B > 215;

    static bool Sky((byte R, byte G, byte B) p) => p.B > 170 && p.B > p.R + 20 && p.B >= p.G;

    // A first run's car is painted graphite: dark and grey, lit or in shade, unlike the brown fences and the green shadows on the grass.
    static bool CarGraphite((byte R, byte G, byte B) p) =>
        Math.Max(p.R, Math.Max(p.G, p.B)) < 110 && Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) < 16 && p.B + 2 >= p.R;

    // The health bar's fill: a flat green over the dark slate of its track, far less yellow than the grass.
    static bool HealthFill((byte R, byte G, byte B) p) => p.G > 135 && p.R < 100 && p.G > p.R + 60 && p.G > p.B + 50;

    static bool Orange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 130 and < 200 && p.B < 90;

    DesktopProcess.Result Play(params string[] more)
    {
        var run = session.Run([.. Level1, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    /// <summary>How far the health bar's fill reaches across its slider, 0 to 1.</summary>
    static double HealthBar(Png png, int width = 1280, int height = 720)
    {
        var (x, y, w, h) = LevelLayout.Box("HealthSlider", width, height);
        var reach = 0;
        for (var row = y; row < y + h; row++)
            for (var column = x; column < x + w; column++)
                if (HealthFill(png.At(column, row)))
                    reach = Math.Max(reach, column - x + 1);
        return (double)reach / w;
    }

    static double Ink(Png png, string widget, Func<(byte R, byte G, byte B), bool> test, int width = 1280, int height = 720)
    {
        var (x, y, w, h) = LevelLayout.Box(widget, width, height);
        return png.Share(x, y, w, h, test);
    }

    [WindowTheory]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 5)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1080, 5)]
    public void Level_1_shows_the_sky_the_car_in_the_middle_and_the_hud_where_the_layout_puts_it(int width, int height, int quality)
    {
        var orbit = session.Shot($"orbit-{width}x{height}-q{quality}.png");
        var driving = session.Shot($"driving-{width}x{height}-q{quality}.png");
        var run = Play("--size", $"{width}x{height}", "--quality", $"{quality}", "--frames", $"{DrivingFrame}",
            "--shot", $"{OrbitFrame}:{orbit}", "--screenshot", driving);

        Assert.Contains($"frames {DrivingFrame}", run.Output);
        var seen = Png.Read(orbit);
        Assert.Equal((width, height), (seen.Width, seen.Height));
        // Near the end of the opening orbit the camera looks past the car at the sky over the hills.
        var sky = seen.Share((int)(width * 0.93), (int)(height * 0.16), (int)(width * 0.05), (int)(height * 0.06), Sky);
        Assert.True(sky > 0.8, $"only {sky:P0} of the top right is sky");
        // The car stands in the lower half of the picture, below the horizon.
        var car = seen.Share((int)(width * 0.42), (int)(height * 0.58), (int)(width * 0.14), (int)(height * 0.12), CarGraphite);
        Assert.True(car > 0.4, $"only {car:P0} of the middle is the car");
        Assert.InRange(Ink(seen, "LevelPlate/LevelNumber", White, width, height), 0.05, 0.6);

        // Behind the car once the orbit is over, with the driving panel: a full health bar and the pause button.
        var png = Png.Read(driving);
        car = png.Share((int)(width * 0.455), (int)(height * 0.57), (int)(width * 0.09), (int)(height * 0.17), CarGraphite);
        Assert.True(car > 0.5, $"only {car:P0} of the middle is the car behind the camera");
        Assert.True(HealthBar(png, width, height) > 0.9, "no full health bar where the layout puts it");
        Assert.InRange(Ink(png, "Pause/Label", White, width, height), 0.05, 0.6);
    }

    [WindowFact]
    public void Level_1_is_driven_from_its_opening_orbit_to_the_result_panel_with_its_reward()
    {
        var driving = session.Shot("drive-600.png");
        var result = session.Shot("drive-result.png");
        var run = Play("--frames", "1000", "--hold", $"Up@{ThrottleFrom}-1000", "--shot", $"600:{driving}", "--screenshot", result, "--verbose");

        Assert.Contains("Damage...0", run.Output);
        var moving = Png.Read(driving);
        Assert.True(moving.Share(576, 410, 128, 130, CarGraphite) > 0.5, "the car is not in the middle while it drives");
        var png = Png.Read(result);
        // "500" for the reward and for the coins received, drawn in the result panel's own places.
        Assert.InRange(Ink(png, "ResultPanel/RewardText", White), 0.01, 0.7);
        Assert.InRange(Ink(png, "ResultPanel/RewardReceived", White), 0.01, 0.7);
        Assert.InRange(Ink(png, "ResultPanel/Title", White), 0.02, 0.7);
        Assert.Equal(0.0, HealthBar(png));
    }

    [WindowFact]
    public void A_crash_into_a_tree_lowers_the_health_bar()
    {
        // Full throttle and a short turn to the right put the car into the tree beside the road at 60 m.
        var before = session.Shot("crash-before.png");
        var after = session.Shot("crash-after.png");
        Play("--frames", "470", "--hold", $"Up@{ThrottleFrom}-470", "--hold", "Right@300-315", "--shot", $"410:{before}", "--screenshot", after);

        var full = HealthBar(Png.Read(before));
        var hurt = HealthBar(Png.Read(after));
        Assert.True(full > 0.9, $"the health bar is not full before the crash: {full:P0}");
        Assert.True(hurt < full - 0.05, $"the health bar did not go down: {full:P0} before, {hurt:P0} after");
    }

    [WindowFact]
    public void A_click_on_the_pause_button_shows_the_pause_panel()
    {
        var shot = session.Shot("paused.png");
        Play("--frames", "260", "--click", LevelLayout.Click("Pause", 250), "--screenshot", shot);

        var png = Png.Read(shot);
        Assert.InRange(Ink(png, "PausePanel/Title", White), 0.02, 0.7);
        Assert.True(Ink(png, "PausePanel/RESUME", Orange) > 0.6, "no resume button where the layout puts it");
        Assert.InRange(Ink(png, "PausePanel/RESUME/Label", White), 0.01, 0.5);
        Assert.Equal(0.0, HealthBar(png));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_own_lines_go_to_the_log_file_in_the_data_folder_and_to_standard_output_only_when_verbose(bool verbose)
    {
        var environment = session.Environment();
        var data = SeededData.Write(Path.Combine(session.Folder, $"data-log-{verbose}"), []);
        environment["KRELLBROOK_DATA_DIR"] = data;
        // A first run's menu opens the login calendar, which logs its day.
        var run = DesktopProcess.Run(environment, ["--scene", "Maingame", "--frames", "30", "--frame-time", FrameTime, .. verbose ? new[] { "--verbose" } : []]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(Path.Combine(data, FileLog.FileName));
        Assert.Contains("Day is :0", log);
        Assert.Contains("Content from", run.Output);
        Assert.Contains("frames 30", run.Output);
        Assert.Equal(verbose, run.Output.Contains("Day is :0", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_run_command_starts_the_game_and_exits_cleanly_after_its_frames()
    {
        var run = Play("--frames", "30");

        Assert.Contains("frames 30", run.Output);
        Assert.Contains("Content from", run.Output);
        Assert.True(run.Output.Contains("Audio device open.") || run.Output.Contains("No audio device"), run.ToString());
    }
}
