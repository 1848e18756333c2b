/*
 * Runs a loopback content server whose world clock reply can be switched between the normal one
 * and an endless-looking run of digits. Run sets the kind of reply and calls Measure, which builds
 * a fresh headless game with both reward modules and steps frames until each has a date or an
 * error. The server and its handler are shared by all the measurements, so these must run one
 * after another.
 */
using System.Diagnostics;
using Krellbrook.Game.Loading;
using Krellbrook.Server;
using Krellbrook.Testing;
using Microsoft.AspNetCore.Builder;
using Thornvale;

namespace Krellbrook.Bench;

/// <summary>
/// The rewards' world clock against a good reply and against a 100 MB one (with and without its length
/// given) from the loopback content server: the time until both modules are done, the longest frame in
/// that time, and the process's working set before and at its largest.
/// </summary>
public static class ClockBench
{
    const long Huge = 100L * 1024 * 1024;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "krellbrook-clock-bench");
        Directory.CreateDirectory(folder);
        // Captured by the handler below, so assigning it before each Measure changes what the
        // server sends from then on.
        var reply = "good";
        var server = ContentServer.StartAsync(new ContentServerOptions
        {
            BundlesFolder = folder,
            Configure = app => app.Use(async (context, next) =>
            {
                if (context.Request.Path != "/" + ContentServerContract.WorldClockPath || reply == "good")
                {
                    await next(context);
                    return;
                }
                // Without a length the server sends the body in chunks, and the client can't learn
                // the size from the headers.
                if (reply == "100 MB, length given")
                    context.Response.ContentLength = Huge;
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'9');
                // A client that gives up partway cancels RequestAborted or breaks the write. Both
                // are expected ends here, so neither counts as a server error.
                try
                {
                    // 104,857,600 bytes in chunks of 65,536 are exactly 1,600 writes, so the body
                    // matches the length given.
                    for (long sent = 0; sent < Huge; sent += chunk.Length)
                        await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException)
                {
                }
            }),
        }).GetAwaiter().GetResult();
        try
        {
            // The first good reply pays for the first use of the HTTP stack; the last one runs warm.
            foreach (var kind in new[] { "good", "100 MB, length given", "100 MB, chunked", "good" })
            {
                reply = kind;
                Measure(kind, server.Address);
            }
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static void Measure(string kind, Uri root)
    {
        // Clears garbage from the previous kind first, so that it weighs less on this one's
        // starting working set.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var before = process.WorkingSet64;
        var largest = before;
        using var game = HeadlessHost.Builder().WithGame().WithContentRoot(root).Build();
        var daily = game.Create("Daily").AddComponent(new DailyRewards());
        var timed = game.Create("Timed").AddComponent(new TimedRewards());
        var longest = 0.0;
        var frames = 0;
        var started = Stopwatch.GetTimestamp();
        // Goes on while either module is pending, for 60 seconds at most, so a stuck request can't
        // hang the benchmark.
        while (!(Done(daily) && Done(timed)) && Stopwatch.GetElapsedTime(started).TotalSeconds < 60)
        {
            var frame = Stopwatch.GetTimestamp();
            game.Host.RunFrame(1f / 60f);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(frame).TotalMilliseconds);
            frames++;
            process.Refresh();
            largest = Math.Max(largest, process.WorkingSet64);
            // Leaves time for the request between frames. It counts towards the total but not
            // towards the longest frame.
            Thread.Sleep(1);
        }
        var total = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Console.WriteLine($"{"world clock, " + kind,-40} {total,8:0} ms to {(daily.isInitialized ? "the date" : "the failure")}   longest frame {longest,6:0.00} ms of {frames}   working set {before / 1048576.0,6:0} MB, at most {largest / 1048576.0,6:0} MB");
    }

    /// <summary>
    /// Each module derives from the core typed on itself, so this constraint lets one method take
    /// both.
    /// </summary>
    static bool Done<T>(DailyRewardsCore<T> module) where T : DailyRewardsCore<T> => module.isInitialized || module.isErrorConnect;

}
