/*
 * Checks how CommandLine.Parse turns arguments into options. It answers in three ways: options
 * when all is well, no options and a sentence in error when something is wrong, and a help flag
 * that comes before both. The tests go from the defaults through every option at once to a table
 * of faults. The last one covers ScriptedHold, which decides for a frame whether a scripted key is
 * down.
 */
using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Startup;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_start_in_the_start_up_scene_in_a_1280_by_720_window_until_closed()
    {
        // The error stays null on success, so a caller can tell the outcomes apart by it.
        var options = CommandLine.Parse([], out var error, out var help);

        Assert.NotNull(options);
        Assert.Null(error);
        Assert.False(help);
        Assert.Equal("StartUp", options.Scene);
        Assert.Equal(1, options.Level);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        // Null means not given. Without a number of frames there is no last one, so the window
        // stays until it is closed.
        Assert.Null(options.Frames);
        Assert.Null(options.FrameTime);
        Assert.Null(options.Quality);
        // Options that may be repeated come back as empty lists, not null.
        Assert.Empty(options.Clicks);
        Assert.Empty(options.Holds);
    }

    /// <summary>
    /// Names are kept as typed, with their capitals. Parse doesn't check here that such a scene
    /// exists.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "StartUp")]
    [InlineData(new[] { "--scene", "Maingame" }, "Maingame")]
    [InlineData(new[] { "--scene", "mode4" }, "mode4")]
    public void The_game_starts_in_its_start_up_scene_unless_a_scene_is_named(string[] args, string scene)
    {
        var options = CommandLine.Parse(args, out var error, out _);
        Assert.Null(error);
        Assert.Equal(scene, options!.Scene);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // Click, hold and shot appear twice each to show that repeats add up instead of replacing
        // one another.
        var options = CommandLine.Parse(
            ["--scene", "Maingame", "--level", "7", "--frames", "240", "--screenshot", "out/shot.png", "--frame-time", "0.02",
             "--size", "1920x1080", "--quality", "5", "--click", "64.5,62@100", "--click", "10,20@3", "--hold", "up@100-400",
             "--hold", "Space@5-5", "--content", "built/content", "--report", "r.txt", "--shot", "120:shots/a:b.png", "--shot", "240:end.png", "--record", "d.draws", "--seed", "42", "--verbose"],
            out var error, out _);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("Maingame", options.Scene);
        Assert.Equal(7, options.Level);
        Assert.Equal(240, options.Frames);
        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal(0.02f, options.FrameTime);
        Assert.Equal((1920, 1080), (options.Width, options.Height));
        Assert.Equal(5, options.Quality);
        Assert.Equal("built/content", options.ContentFolder);
        // Only the first colon parts the frame from the path, so 120:shots/a:b.png gives frame 120
        // and keeps the second colon in the path.
        Assert.Equal([new ScriptedShot(120, "shots/a:b.png"), new ScriptedShot(240, "end.png")], options.Shots);
        Assert.Equal("r.txt", options.ReportPath);
        Assert.Equal("d.draws", options.RecordPath);
        Assert.Equal(42, options.Seed);
        Assert.True(options.Verbose);
        // Clicks stay in the order given, frame 100 before frame 3, and may fall on fractions of a
        // pixel.
        Assert.Equal([new ScriptedClick(64.5f, 62f, 100), new ScriptedClick(10f, 20f, 3)], options.Clicks);
        // Key names are read whatever their case: up gives DesktopKey.Up. A hold from 5 to 5 is
        // valid and lasts one frame.
        Assert.Equal([new ScriptedHold(DesktopKey.Up, 100, 400), new ScriptedHold(DesktopKey.Space, 5, 5)], options.Holds);
    }

    /// <summary>
    /// Beside malformed values the table holds well-formed ones out of range: a size of 10x10 is
    /// refused, frames count from 1, and a frame time must be above 0 and at most 1. A key given as
    /// a digit is refused too. The screenshot and shot rows without enough frames are faults
    /// between options, each fine on its own.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--demo", "unknown option '--demo'")]
    [InlineData("--content", "--content needs a value")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of 1 or more")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--frames 2.5", "--frames needs a whole number")]
    [InlineData("--level 0", "--level needs a whole number of 1 or more")]
    [InlineData("--quality 6", "--quality needs a level from 0 to 5")]
    [InlineData("--quality high", "--quality needs a level from 0 to 5")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280x720x3", "--size needs WIDTHxHEIGHT")]
    [InlineData("--frame-time 0", "--frame-time needs seconds above 0")]
    [InlineData("--frame-time NaN", "--frame-time needs seconds above 0")]
    [InlineData("--frame-time 2", "--frame-time needs seconds above 0 and at most 1")]
    [InlineData("--click 10,20", "--click needs X,Y@FRAME")]
    [InlineData("--click 10;20@5", "--click needs X,Y@FRAME")]
    [InlineData("--click 10,20@0", "--click needs X,Y@FRAME")]
    [InlineData("--click -1,20@4", "--click needs X,Y@FRAME")]
    [InlineData("--hold Up@400-100", "--hold needs KEY@FROM-TO")]
    [InlineData("--hold Jump@1-2", "--hold needs KEY@FROM-TO")]
    [InlineData("--hold 3@1-2", "--hold needs KEY@FROM-TO")]
    [InlineData("--hold Up@0-2", "--hold needs KEY@FROM-TO")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--shot 10:a.png", "--shot needs --frames")]
    [InlineData("--frames 5 --shot 10:a.png", "--shot needs --frames, and a frame no later than the last one")]
    [InlineData("--frames 5 --shot 0:a.png", "--shot needs FRAME:PATH")]
    [InlineData("--frames 5 --shot a.png", "--shot needs FRAME:PATH")]
    [InlineData("--frames 5 --shot 3:", "--shot needs FRAME:PATH")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--seed -1", "--seed needs a whole number")]
    [InlineData("--seed x", "--seed needs a whole number")]
    public void A_bad_command_line_is_refused_with_a_sentence_naming_the_fault(string line, string expected)
    {
        // Splitting at spaces means no argument in the table can contain one. A lone option
        // becomes a single argument with its value missing.
        var options = CommandLine.Parse(line.Split(' '), out var error, out _);

        Assert.Null(options);
        Assert.NotNull(error);
        // Only the start is compared, so a row may give just the first words and the sentence may
        // go on.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void Help_is_recognised_before_anything_else_is_checked()
    {
        // The unknown option would be an error on its own. With help asked for it goes unreported.
        CommandLine.Parse(["--help", "--bogus"], out var error, out var help);

        Assert.True(help);
        Assert.Null(error);
    }

    /// <summary>
    /// The frames on either side of each end, 99 and 100, then 400 and 401, would show an end that
    /// is off by one.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    [InlineData(400, true)]
    [InlineData(401, false)]
    public void A_hold_covers_its_first_and_last_frame(int frame, bool held) =>
        Assert.Equal(held, new ScriptedHold(DesktopKey.Up, 100, 400).Covers(frame));
}
