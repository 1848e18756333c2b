using Krellbrook.Desktop.Diagnostics;

namespace Krellbrook.Desktop.Tests.Diagnostics;

public sealed class SwitchLogTests
{
    static FrameBreakdown Frame(double total, double build = 0) => new(total, total, build, 0, 0, 0, 0, "PhysicsSystem", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    // Frames (number, milliseconds) after a switch at frame 10; the longest counted one and its number.
    public static TheoryData<(int Frame, double Ms)[], int, double> Runs => new()
    {
        { [(10, 40), (11, 90), (12, 20)], 11, 90 },
        // Before the switch and past its window: not the switch's.
        { [(9, 500), (10, 30), (10 + SwitchLog.FramesAfter, 31), (11 + SwitchLog.FramesAfter, 400)], 10 + SwitchLog.FramesAfter, 31 },
        { [(10, 25)], 10, 25 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_switch_keeps_the_longest_of_its_own_frames((int Frame, double Ms)[] frames, int longestFrame, double longestMs)
    {
        var log = new SwitchLog();
        log.Begin(10, "Maingame", "mode1");
        foreach (var (frame, ms) in frames)
            log.Add(frame, Frame(ms));
        var (at, parts) = log.Longest(0);
        Assert.Equal(longestFrame, at);
        Assert.Equal(longestMs, parts.TotalMs);
    }

    [Fact]
    public void A_new_switch_ends_the_one_before_and_each_gets_its_report_line()
    {
        var log = new SwitchLog();
        log.Add(1, Frame(999));
        Assert.Equal(0, log.Count);
        log.Begin(1, "", "StartUp");
        log.Add(1, Frame(60, build: 12.5));
        log.Begin(3, "StartUp", "Maingame");
        log.Add(3, Frame(150));
        log.Add(4, Frame(20));
        Assert.False(log.Wants(4 + SwitchLog.FramesAfter));

        Assert.Equal((1, 60.0), (log.Longest(0).Frame, log.Longest(0).Parts.TotalMs));
        Assert.Equal((3, 150.0), (log.Longest(1).Frame, log.Longest(1).Parts.TotalMs));
        var lines = log.Summary().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("switches 2", lines[0]);
        Assert.StartsWith("switch 1 from - to StartUp frame 1 switch_frame_ms 60.0 next_frame_ms 0.0 longest_frame 1 longest_ms 60.0 engine_ms 60.0 build_ms 12.5 ", lines[1], StringComparison.Ordinal);
        // The switch's own frame and the one after it are given apart from the longest.
        Assert.StartsWith("switch 2 from StartUp to Maingame frame 3 switch_frame_ms 150.0 next_frame_ms 20.0 longest_frame 3 longest_ms 150.0 ", lines[2], StringComparison.Ordinal);
        // Name-value pairs all through, so a script can pick any part by name.
        Assert.All(lines[1..], line => Assert.Equal(0, line.Split(' ').Length % 2));
    }
}
