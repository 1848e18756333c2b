/*
 * Checks how FileLog splits lines between its file, standard output and the error writer. Each
 * test opens a log through Open on a folder of its own, with two StringWriters standing for the
 * console and a clock that never moves, then compares the captured text with what Kept reads back
 * from the folder. xUnit builds a new instance for every test case, so the folder and writers are
 * not shared. Line endings are normalised before exact comparisons, so the expected texts hold on
 * every platform.
 */
using Krellbrook.Engine.Platform;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class FileLogTests : IDisposable
{
    readonly TemporaryFolder _folder = new();
    readonly StringWriter _output = new();
    readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A constant time makes the stamp predictable: 13:02:03 and 45 ms is written as 13:02:03.045,
    /// with the milliseconds padded to three digits.
    /// </summary>
    sealed class FixedClock : IClock
    {
        public DateTime LocalNow => new(2026, 5, 4, 13, 2, 3, 45, DateTimeKind.Local);
    }

    FileLog Open() => FileLog.Open(_folder.Path, new FixedClock(), _output, _errors);

    string Kept(string name = FileLog.FileName) => File.ReadAllText(Path.Combine(_folder.Path, name));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_line_is_kept_in_the_file_and_plain_lines_reach_standard_output_only_while_echoed(bool echo)
    {
        using (var log = Open())
        {
            log.Echo = echo;
            log.Info("Hit0");
            log.Error("the wheel has no prizes");
            log.Announce("Screenshot saved.");
        }

        // The stamp belongs to the file alone; the console texts below carry the bare line. With
        // echo off, Info drops out of standard output while Announce still reaches it.
        Assert.Equal("13:02:03.045 Hit0\n13:02:03.045 the wheel has no prizes\n13:02:03.045 Screenshot saved.\n", Kept().ReplaceLineEndings("\n"));
        Assert.Equal(echo ? "Hit0\nScreenshot saved.\n" : "Screenshot saved.\n", _output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("the wheel has no prizes\n", _errors.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_line_is_written_without_making_a_text_of_it()
    {
        using var log = Open();
        // As in play: plain lines go to the file alone.
        log.Echo = false;
        const string Line = "Hit3";
        var allocated = Allocations.Of(() => log.Info(Line), 2000, warmUp: 20);

        Assert.Equal(0, allocated);
        // The log is still open here, so the line must already be in the file when Info returns,
        // not first at dispose.
        Assert.EndsWith("13:02:03.045 Hit3\n", Kept().ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_beside_its_own()
    {
        // The first log is closed before the second opens on the same folder, as two runs one
        // after the other would do.
        using (var first = Open())
            first.Info("icar5");
        using (var second = Open())
            second.Info("icar2");

        Assert.Contains("icar5", Kept(FileLog.PreviousFileName), StringComparison.Ordinal);
        Assert.DoesNotContain("icar5", Kept(), StringComparison.Ordinal);
        Assert.Contains("icar2", Kept(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_every_line_on_the_console()
    {
        // A file where the folder should be.
        var blocked = Path.Combine(_folder.Path, "blocked");
        File.WriteAllText(blocked, "");
        using var log = FileLog.Open(blocked, new FixedClock(), _output, _errors);
        // Echo is off, yet the line must still reach standard output, because without a file it
        // would otherwise be lost.
        log.Echo = false;
        log.Info("Hit3");

        Assert.Contains("cannot be written", _errors.ToString(), StringComparison.Ordinal);
        Assert.Equal("Hit3\n", _output.ToString().ReplaceLineEndings("\n"));
    }
}
