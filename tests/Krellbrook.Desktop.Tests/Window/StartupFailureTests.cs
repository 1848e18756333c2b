namespace Krellbrook.Desktop.Tests.Window;

/// <summary>What the program does when it can't open a window or is started wrongly; no display needed.</summary>
public class StartupFailureTests
{
    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_its_own_code()
    {
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");

        Assert.Equal((int)ExitCode.NoDisplay, run.ExitCode);
        Assert.Contains("no display", run.Errors);
    }

    [Fact]
    public void A_bad_command_line_names_the_fault_and_shows_the_usage()
    {
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "many");

        Assert.Equal((int)ExitCode.BadArguments, run.ExitCode);
        Assert.Contains("--frames needs a whole number", run.Errors);
        Assert.Contains("Usage:", run.Errors);
    }
}
