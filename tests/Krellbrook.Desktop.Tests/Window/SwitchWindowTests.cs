using System.Globalization;
using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// Menu and level cycles through the real menu at 1280 × 720, each run on a fresh data folder: the title,
/// the first daily reward claimed and its panels closed, then QUICK PLAY, the level, pause and HOME, once
/// and twice. The report names every scene switch, and a second cycle uploads and compiles nothing the
/// first did not.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SwitchWindowTests(WindowSession session)
{
    const int FirstQuickPlay = 260;
    const int Cycle = 600;

    // The window's pixels of each tap at 1280 × 720 (the benchmarks' cycles use the same).
    static string[] Script(int cycles)
    {
        var arguments = new List<string> { "--click", "640,606@100", "--click", "640,493@150", "--click", "640,606@180", "--click", "1148,141@230" };
        for (var i = 0; i < cycles; i++)
        {
            var q = FirstQuickPlay + i * Cycle;
            arguments.AddRange(["--click", Tap(210, 426, q), "--hold", string.Create(CultureInfo.InvariantCulture, $"Escape@{q + 380}-{q + 381}"),
                "--click", Tap(1232, 48, q + 420), "--click", Tap(640, 345, q + 430), "--click", Tap(1232, 48, q + 510), "--click", Tap(1148, 141, q + 540)]);
        }
        arguments.AddRange(["--size", "1280x720", "--frame-time", "0.0333", "--frames", (FirstQuickPlay + cycles * Cycle - 20).ToString(CultureInfo.InvariantCulture)]);
        return [.. arguments];
    }

    static string Tap(int x, int y, int frame) => string.Create(CultureInfo.InvariantCulture, $"{x},{y}@{frame}");

    DesktopProcess.Result Run(int cycles)
    {
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, $"switch-data-{cycles}");
        var run = DesktopProcess.Run(environment, Script(cycles));
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    static int Reported(DesktopProcess.Result run, string name)
    {
        foreach (var line in run.Output.Split('\n'))
            if (line.StartsWith(name + " ", StringComparison.Ordinal))
                return int.Parse(line[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        throw new Xunit.Sdk.XunitException($"the report has no '{name}' line:\n{run}");
    }

    /// <summary>The scenes entered, in order, from the report's switch lines.</summary>
    static List<string> Entered(DesktopProcess.Result run)
    {
        var scenes = new List<string>();
        foreach (var line in run.Output.Split('\n'))
        {
            var words = line.Split(' ');
            if (words is ["switch", _, "from", _, "to", var to, ..])
                scenes.Add(to);
        }
        return scenes;
    }

    [WindowFact]
    public void A_second_menu_and_level_cycle_uploads_and_compiles_nothing_new_and_every_switch_is_reported()
    {
        var once = Run(1);
        var twice = Run(2);

        Assert.Equal(["StartUp", "Maingame", "mode1", "Maingame"], Entered(once));
        Assert.Equal(["StartUp", "Maingame", "mode1", "Maingame", "mode1", "Maingame"], Entered(twice));
        // The level's meshes and shader variants stay from the first visit: none is made again or left over.
        Assert.Equal(Reported(once, "meshes_uploaded"), Reported(twice, "meshes_uploaded"));
        Assert.Equal(Reported(once, "shaders_compiled"), Reported(twice, "shaders_compiled"));
        Assert.Equal(0, Reported(twice, "shaders_built_on_first_use"));
    }

    [WindowTheory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void The_first_frame_is_the_title_alone_with_nothing_the_window_drew_before_it_left_in_its_corner(string size)
    {
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, $"first-frame-{size}");
        var shot = Path.Combine(session.Folder, $"first-frame-{size}.png");
        var run = DesktopProcess.Run(environment, ["--size", size, "--frame-time", "0.0333", "--frames", "2", "--shot", $"1:{shot}"]);
        Assert.True(run.ExitCode == 0, run.ToString());

        // The interface's drawing is warmed in the top-left corner before the first frame; the title's green fills it.
        var title = Png.Read(shot);
        var green = title.At(400, 40);
        Assert.True(Math.Abs(green.R - 0x2F) < 12 && Math.Abs(green.G - 0x4A) < 12 && Math.Abs(green.B - 0x2C) < 12, $"frame 1 is not the title: {green}");
        Assert.Equal(1.0, title.Share(0, 0, 160, 80, p => p == green));
    }

    // Quality 0 draws without a shadow map, 2 with a one-tap map, 5 with a four-tap map.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_title_warms_the_shader_variants_the_menu_draws_with_and_no_others(int quality)
    {
        var environment = session.Environment();
        environment["KRELLBROOK_DATA_DIR"] = Path.Combine(session.Folder, $"warm-ahead-{quality}");
        var run = DesktopProcess.Run(environment,
            ["--quality", quality.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--frame-time", "0.0333", "--frames", "110"]);
        Assert.True(run.ExitCode == 0, run.ToString());

        Assert.Equal(["StartUp", "Maingame"], Entered(run));
        var compiled = Reported(run, "shaders_compiled");
        Assert.True(compiled > 0, run.ToString());
        // Warmed behind the title for the menu's own fog and shadow: its first frames had nothing left to compile.
        Assert.Equal(compiled, Reported(run, "shaders_warmed_ahead"));
        Assert.Equal(0, Reported(run, "shaders_built_on_first_use"));
    }
}
