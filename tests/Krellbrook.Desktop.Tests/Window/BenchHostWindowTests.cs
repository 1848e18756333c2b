using System.Globalization;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// The window benchmark's host on the real game: from the title through the menu to mode 1 level 1, and
/// the autopilot's steering reaching the car through the window's input each frame; and a downloaded mode
/// entered from the menu, left again through its pause panel's HOME.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BenchHostWindowTests(WindowSession session)
{
    [WindowFact]
    public void The_host_taps_through_the_menu_and_the_autopilot_drives_the_car_along_the_road()
    {
        var report = session.Shot("bench-host-drive.txt");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, "data-bench-host");
        var run = DesktopProcess.Run(DesktopProcess.BenchHostPath(), environment,
            "--drive", "1:1", "--drive-frames", "150", "--drive-report", report, "--frame-time", "0.0333", "--frames", "3000", "--quality", "0");
        Assert.True(run.ExitCode == 0, run.ToString());

        var values = Lines(report);
        double Number(string name) => double.Parse(values[name], CultureInfo.InvariantCulture);
        Assert.False(values.ContainsKey("failure"), values.GetValueOrDefault("failure"));
        // Every frame asked for was driven, in the level the menu chose, after the menu's loading bar.
        Assert.Equal(150, Number("steady_frames"));
        Assert.Equal(1, Number("levels_driven"));
        Assert.True(Number("loading_steady_frames") > 30, $"the loading bar lasted {values["loading_steady_frames"]} frames");
        // 5 s of steering at full throttle from a standstill: well down the road, and on it.
        Assert.True(Number("last_along_m") > 25, $"the car drove {values["last_along_m"]} m along the route in 5 s");
        Assert.True(Number("farthest_aside_m") < 2, $"the car strayed {values["farthest_aside_m"]} m off the route");
    }

    // The car's first dust is the first particles the process draws, well into the drive.
    [WindowFact]
    public void The_driven_frames_of_a_level_allocate_nothing_the_cars_first_dust_included()
    {
        var drive = session.Shot("bench-host-quiet-drive.txt");
        var game = session.Shot("bench-host-quiet.txt");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, "data-bench-host-quiet");
        var run = DesktopProcess.Run(DesktopProcess.BenchHostPath(), environment,
            "--drive", "1:1", "--drive-frames", "90", "--drive-report", drive, "--report", game, "--frame-time", "0.0333", "--frames", "3000", "--quality", "2");
        Assert.True(run.ExitCode == 0, run.ToString());

        var driven = Lines(drive);
        Assert.False(driven.ContainsKey("failure"), driven.GetValueOrDefault("failure"));
        Assert.Equal("90", driven["steady_frames"]);
        Assert.True(int.Parse(Lines(game)["particles_drawn"], CultureInfo.InvariantCulture) > 0, "no dust behind the car in the last frame");
        Assert.Equal("0.0", driven["alloc_bytes_per_frame"]);
    }

    static Dictionary<string, string> Lines(string report) =>
        File.ReadAllLines(report).Select(line => line.Split(' ', 2)).Where(parts => parts.Length == 2).GroupBy(parts => parts[0]).ToDictionary(group => group.Key, group => group.First()[1]);

    // Mode 4's fog needs lighting variants of its own, so the menu's are not kept while it is played.
    [WindowFact]
    public void A_downloaded_level_and_the_menu_give_back_each_others_lighting_variants_and_warm_them_again_before_they_show()
    {
        var played = Run("mode4");
        var home = Run("mode4-home", "--home-after", "60", "--again", "1");

        Assert.True(Number(played, "shaders_released") > 0, $"{played["shaders_compiled"]} variants compiled, none released in the level");
        Assert.Equal(["StartUp", "Maingame", "mode4", "Maingame", "mode4"], Entered(home));
        Assert.True(Number(home, "shaders_released") > Number(played, "shaders_released"), $"{home["shaders_released"]} released with HOME and back");
        // HOME's menu and the level entered again found every variant of their own ready: they compiled none in their
        // first frames...
        Assert.Equal(Number(played, "shaders_warmed_on_show"), Number(home, "shaders_warmed_on_show"));
        // ...because they were warmed again behind the pause panel and the menu's loading bar; none was missing at a draw.
        Assert.True(Number(home, "shaders_warmed_ahead") > Number(played, "shaders_warmed_ahead"), $"{home["shaders_warmed_ahead"]} warmed ahead");
        Assert.Equal(0, Number(played, "shaders_built_on_first_use"));
        Assert.Equal(0, Number(home, "shaders_built_on_first_use"));
    }

    /// <summary>The window's report of the host's run to mode 4 level 1 with <paramref name="more"/>, as "name value" pairs; "entered" lists the scenes switched to.</summary>
    Dictionary<string, string> Run(string name, params string[] more)
    {
        var report = session.Shot($"bench-host-{name}.txt");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, $"data-bench-host-{name}");
        var run = DesktopProcess.Run(DesktopProcess.BenchHostPath(), environment,
            ["--drive", "4:1", "--drive-frames", "60", "--frame-time", "0.0333", "--frames", "4000", "--quality", "2", "--report", report, .. more]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var words = File.ReadAllLines(report).Select(line => line.Split(' ')).ToList();
        var values = words.Where(parts => parts.Length == 2).GroupBy(parts => parts[0]).ToDictionary(group => group.Key, group => group.First()[1]);
        values["entered"] = string.Join(' ', words.Where(parts => parts is ["switch", _, "from", _, "to", _, ..]).Select(parts => parts[5]));
        return values;
    }

    static int Number(Dictionary<string, string> values, string name) => int.Parse(values[name], CultureInfo.InvariantCulture);

    static string[] Entered(Dictionary<string, string> values) => values["entered"].Split(' ');
}
