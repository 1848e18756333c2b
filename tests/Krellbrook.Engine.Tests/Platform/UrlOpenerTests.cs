/*
 * Checks the two URL openers: SystemUrlOpener, which starts a process, and RecordingUrlOpener,
 * which only remembers addresses. Both are run over the same allowed and refused lists from
 * UrlPolicyTests, so the double cannot drift from the real one. No browser is ever started: the
 * system opener is given a delegate that records the start info or throws. Further tests fix the
 * command used on each platform and the form of the log lines.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Krellbrook.Engine.Platform;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    readonly MemoryLog _log = new();
    readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// Stands in for starting a process: it notes the start info and returns null. Open must still
    /// report true for an allowed address, so a null process does not count as a failure.
    /// </summary>
    SystemUrlOpener CreateSystemOpener() => new(_log, info =>
    {
        _started.Add(info);
        return null;
    });

    [Theory]
    [MemberData(nameof(UrlPolicyTests.Refused), MemberType = typeof(UrlPolicyTests))]
    public void Refused_address_starts_nothing_and_logs_one_error(string? url)
    {
        Assert.False(CreateSystemOpener().Open(url));

        Assert.Empty(_started);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.IsError);
        Assert.StartsWith("Refused to open ", line.Text);
    }

    [Theory]
    [MemberData(nameof(UrlPolicyTests.Refused), MemberType = typeof(UrlPolicyTests))]
    public void Recording_opener_refuses_the_same_addresses(string? url)
    {
        var opener = new RecordingUrlOpener(_log);

        Assert.False(opener.Open(url));

        Assert.Empty(opener.Opened);
        Assert.True(Assert.Single(_log.Lines).IsError);
    }

    [Theory]
    [MemberData(nameof(UrlPolicyTests.Allowed), MemberType = typeof(UrlPolicyTests))]
    public void Both_openers_accept_allowed_addresses_and_pass_them_on_unchanged(string url)
    {
        var recording = new RecordingUrlOpener(_log);

        Assert.True(CreateSystemOpener().Open(url));
        Assert.True(recording.Open(url));

        Assert.Equal([url], recording.Opened);
        var started = Assert.Single(_started);
        // On Windows the address itself is the file name handed to the shell; elsewhere it is the
        // single argument of an opener command.
        Assert.Equal(url, OperatingSystem.IsWindows() ? started.FileName : Assert.Single(started.ArgumentList));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Recording_opener_keeps_every_accepted_address_in_order()
    {
        var opener = new RecordingUrlOpener();

        opener.Open("https://example.com/a");
        // The refused address in the middle must leave no entry, while the repeated one at the end
        // is kept twice.
        opener.Open("javascript:alert(1)");
        opener.Open("https://example.com/b");
        opener.Open("https://example.com/a");

        Assert.Equal(["https://example.com/a", "https://example.com/b", "https://example.com/a"], opener.Opened);
    }

    /// <summary>
    /// The address holds an ampersand and $(x), which a command shell would act on. Outside Windows
    /// it must arrive as one untouched argument, with no shell in between.
    /// </summary>
    public static TheoryData<string, string, bool, string[]> Platforms => new()
    {
        { "LINUX", "xdg-open", false, ["https://example.com/?a=1&b=$(x)"] },
        { "FREEBSD", "xdg-open", false, ["https://example.com/?a=1&b=$(x)"] },
        { "OSX", "open", false, ["https://example.com/?a=1&b=$(x)"] },
        { "WINDOWS", "https://example.com/?a=1&b=$(x)", true, [] },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void System_opener_uses_the_shell_only_on_windows(string platform, string fileName, bool useShell, string[] arguments)
    {
        var info = SystemUrlOpener.StartInfoFor("https://example.com/?a=1&b=$(x)", OSPlatform.Create(platform));

        Assert.Equal(fileName, info.FileName);
        Assert.Equal(useShell, info.UseShellExecute);
        Assert.Equal(arguments, info.ArgumentList);
        // The arguments go in ArgumentList, and Process.Start throws when Arguments is filled as
        // well.
        Assert.Empty(info.Arguments);
    }

    public static TheoryData<Exception> StartFailures => new()
    {
        new Win32Exception(2, "No such file or directory"),
        new InvalidOperationException("no file name"),
        new PlatformNotSupportedException("no processes here"),
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void Failing_to_start_the_opener_is_logged_not_thrown(Exception failure)
    {
        // Each exception is thrown from the start delegate, so Open has to catch it, return false
        // and log both the quoted address and the reason.
        var opener = new SystemUrlOpener(_log, _ => throw failure);

        Assert.False(opener.Open("https://example.com/"));

        var line = Assert.Single(_log.Lines);
        Assert.True(line.IsError);
        Assert.Contains("\"https://example.com/\"", line.Text);
        Assert.Contains(failure.Message, line.Text);
    }

    [Fact]
    public void Refusal_line_stays_one_short_line_whatever_the_address_holds()
    {
        // The line break would let the address forge a second log line, and the 10,000 letters
        // would flood the log.
        var url = "https://example.com/\r\nGame started" + new string('x', 10_000);

        new RecordingUrlOpener(_log).Open(url);

        var text = Assert.Single(_log.Lines).Text;
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\r', text);
        // The carriage return and line feed appear as visible escapes, so the text after them
        // stays on the same line.
        Assert.Contains("\\u000D\\u000AGame started", text);
        // With over 10,000 characters in the address, a line under 400 shows that it is cut short.
        Assert.True(text.Length < 400, $"refusal line is {text.Length} characters long");
    }
}
