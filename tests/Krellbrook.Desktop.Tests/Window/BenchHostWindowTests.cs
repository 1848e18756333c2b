using System.Globalization;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// The window benchmark's host on the real game: from the title through the menu to mode 1 level 1, and
/// the autopilot's steering reaching the car through the window's input each frame.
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

        var values = File.ReadAllLines(report).Select(line => line.Split(' ', 2)).ToDictionary(parts => parts[0], parts => parts[1]);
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

    [WindowFact]
    public void A_downloaded_level_entered_from_the_menu_gives_back_the_menus_lighting_variants_and_builds_none_at_a_first_draw()
    {
        var report = session.Shot("bench-host-mode4-window.txt");
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, "data-bench-host-mode4");
        var run = DesktopProcess.Run(DesktopProcess.BenchHostPath(), environment,
            "--drive", "4:1", "--drive-frames", "120", "--frame-time", "0.0333", "--frames", "3000", "--quality", "2", "--report", report);
        Assert.True(run.ExitCode == 0, run.ToString());

        var values = File.ReadAllLines(report).Select(line => line.Split(' ', 2)).Where(parts => parts.Length == 2)
            .GroupBy(parts => parts[0]).ToDictionary(group => group.Key, group => group.First()[1]);
        int Number(string name) => int.Parse(values[name], CultureInfo.InvariantCulture);
        // Mode 4's fog needs variants of its own; the menu's are not kept while it is played.
        Assert.True(Number("shaders_released") > 0, $"{values["shaders_compiled"]} variants compiled, none released");
        Assert.Equal(0, Number("shaders_built_on_first_use"));
        Assert.True(Number("switch_collections") >= 2, $"{values["switch_collections"]} collections after the switches");
    }
}
