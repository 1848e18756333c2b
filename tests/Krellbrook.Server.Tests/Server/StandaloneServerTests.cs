/*
 * Runs the built server as a child process and checks it from outside, over HTTP and by signals.
 * StartServer launches it on a port the system picks, so a test must first read standard output
 * until the Serving pattern matches; only then is the server known to be listening. Each test ends
 * the process in its finally block, so a failed assertion leaves no server running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;

namespace Krellbrook.Server.Tests.Server;

/// <summary>The server run on its own, as the README runs it, with nothing but its address.</summary>
public sealed partial class StandaloneServerTests
{
    // The built server on a free loopback port, its output read by the test.
    static Process StartServer()
    {
        // Redirecting the output requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Krellbrook.Server.dll"));
        start.ArgumentList.Add("--urls");
        // Port 0 lets the system choose a free port, so the real one is known only from the
        // server's output.
        start.ArgumentList.Add("http://127.0.0.1:0");
        return Process.Start(start)!;
    }

    [Fact]
    public async Task Run_on_its_own_it_serves_the_built_bundles_and_the_world_clock()
    {
        using var process = StartServer();
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line;
            Uri? address = null;
            // A null line means the output has closed, as when the server exits early; the loop
            // then ends and the assertion below fails without waiting out the 60 seconds.
            while (address is null && (line = await process.StandardOutput.ReadLineAsync(cancel.Token)) is not null)
                if (Serving().Match(line) is { Success: true } match)
                    address = new Uri(match.Groups[1].Value);
            Assert.NotNull(address);

            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // The captured address ends in "/bundles/", and that final slash makes the file name
            // resolve inside the folder.
            Assert.Equal(Built.Bundle("mode6"), await http.GetByteArrayAsync(new Uri(address, "mode6.bundle"), cancel.Token));
            using var missing = await http.GetAsync(new Uri(address, "mode1.bundle"), cancel.Token);
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            // The leading slash replaces the whole path, so the clock is asked for at the root and
            // not under "/bundles/".
            using var clock = await http.GetAsync(new Uri(address, "/" + ContentServerContract.WorldClockPath), cancel.Token);
            Assert.Equal(HttpStatusCode.OK, clock.StatusCode);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Run_on_its_own_it_stops_cleanly_on_a_service_manager_s_signal_as_on_ctrl_c(string signal)
    {
        using var process = StartServer();
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line;
            var serving = false;
            while (!serving && (line = await process.StandardOutput.ReadLineAsync(cancel.Token)) is not null)
                serving = Serving().IsMatch(line);
            Assert.True(serving);

            // Runs the system's kill program, for example "kill -TERM 4242", so the test needs one
            // on the path.
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync(cancel.Token);
            // Only a hang fails: a cold start on a busy machine can take seconds to stop.
            using var stopped = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(stopped.Token);

            // A process that a signal ends outright reports 128 plus the signal's number, 143 for
            // TERM, so zero shows that the server shut itself down.
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("Stopped.", await process.StandardOutput.ReadToEndAsync(cancel.Token), StringComparison.Ordinal);
        }
        finally
        {
            // Reached with the process still alive only when something above failed.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [GeneratedRegex(@"under (http://127\.0\.0\.1:\d+/bundles/)")]
    private static partial Regex Serving();
}
