/*
 * Starts the program through DesktopProcess.Run in conditions it must refuse, then checks the exit
 * code and the text it gives as the reason. Each kind of failure has its own ExitCode, so a test
 * also fails if the program stops for a different reason.
 */
using Krellbrook.Testing;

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

    /// <remarks>Nothing stands in for the game's content: without it the program stops before it opens a window.</remarks>
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "holds no scenes")]
    [InlineData("broken", "mode1.scene.json")]
    public void Missing_or_unreadable_content_ends_the_program_with_a_message_and_its_own_code(string content, string message)
    {
        using var temp = new TemporaryFolder();
        var folder = temp["content"];
        // For "missing" the folder is never made, "empty" leaves it without files, and "broken"
        // adds a scene file.
        if (content != "missing")
            Directory.CreateDirectory(folder);
        // The JSON breaks off after "name", so parsing fails and the error has to name the file.
        if (content == "broken")
            File.WriteAllText(Path.Combine(folder, "mode1.scene.json"), "{\"format\": 1, \"objects\": [ {\"name\": ");

        // The display is taken away here too, so getting NoContent rather than NoDisplay shows
        // that content is checked first.
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--content", folder, "--frames", "5", "--scene", "mode1", "--level", "1");

        Assert.Equal((int)ExitCode.NoContent, run.ExitCode);
        Assert.Contains("Krellbrook cannot start", run.Errors);
        Assert.Contains(message, run.Errors);
        Assert.DoesNotContain("frames 5", run.Output);
    }

    [Fact]
    public void A_bad_command_line_names_the_fault_and_shows_the_usage()
    {
        // "many" is not a number, so parsing --frames fails.
        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--frames", "many");

        Assert.Equal((int)ExitCode.BadArguments, run.ExitCode);
        Assert.Contains("--frames needs a whole number", run.Errors);
        Assert.Contains("Usage:", run.Errors);
    }
}
