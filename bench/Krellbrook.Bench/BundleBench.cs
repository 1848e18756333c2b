/*
 * Compares bundle sizes on disk, then starts one loopback content server that all the later steps
 * share. Run times loads through Download, which builds a new Workbench per call, so only the data
 * folder passed in decides whether the cache can serve a bundle. FramesDuringDownloads then keeps
 * one level running while the bundles arrive. A bundle that fails to load throws and ends the
 * benchmark, and the server is still stopped on the way out.
 */
using System.Diagnostics;
using Krellbrook.Engine;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Server;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Bench;

/// <summary>
/// The downloadable modes: each bundle's size against its plain files, the time from sending the request
/// to the mode being loaded from the loopback content server and from the download cache, and the frame
/// times of a running level while all five bundles download (the frame that takes a bundle included).
/// </summary>
public static class BundleBench
{
    /// <summary>
    /// Odd, so that after sorting, index Repeats / 2 (7 / 2 = 3) is the true middle, with three
    /// samples on each side.
    /// </summary>
    const int Repeats = 7;
    const float Frame = 1f / 60f;

    public static void Run()
    {
        var content = BuiltContent.Folder();
        var bundles = Path.Combine(content, ContentServerContract.BundlesFolder);
        var modes = new[] { "mode2", "mode3", "mode4", "mode5", "mode6" };
        foreach (var mode in modes)
        {
            var size = new FileInfo(Path.Combine(bundles, mode + ".bundle")).Length;
            var plain = new FileInfo(Path.Combine(content, mode + ".scene.json")).Length + new FileInfo(Path.Combine(content, mode + ".assets.json")).Length;
            Console.WriteLine($"{mode + ".bundle size",-52} {size / 1024.0,8:0.0} KiB   plain files {plain / 1024.0,8:0.0} KiB   ({100.0 * size / plain:0.0} %)");
        }

        var memory = Process.GetCurrentProcess().WorkingSet64;
        var started = Stopwatch.GetTimestamp();
        var server = ContentServer.StartAsync(new ContentServerOptions { BundlesFolder = bundles }).GetAwaiter().GetResult();
        var startMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // Takes a new Process object, because one that has been read keeps its old WorkingSet64
        // until it is refreshed.
        Console.WriteLine($"{"content server start (first in the process)",-52} {startMs,8:0.0} ms   working set +{(Process.GetCurrentProcess().WorkingSet64 - memory) / (1024.0 * 1024.0):0.0} MB");
        try
        {
            // The time is dropped: this load pays for the first use of the HTTP and loading code,
            // which would otherwise fall on the first sample.
            Download(content, server.Address, modes[0]);
            foreach (var mode in modes)
            {
                var network = new double[Repeats];
                var cached = new double[Repeats];
                for (var i = 0; i < Repeats; i++)
                {
                    // New each round, so the first call finds no cached bundle and must ask the
                    // server. The second call has a new host but the same folder, and so finds
                    // what the first one stored.
                    using var data = new TemporaryFolder();
                    network[i] = Download(content, server.Address, mode, data.Path);
                    cached[i] = Download(content, server.Address, mode, data.Path);
                }
                Array.Sort(network);
                Array.Sort(cached);
                Console.WriteLine($"{mode + " download to loaded, loopback server",-52} {network[Repeats / 2],8:0.0} ms median");
                Console.WriteLine($"{mode + " cache to loaded",-52} {cached[Repeats / 2],8:0.0} ms median");
            }
            FramesDuringDownloads(content, server.Address, modes);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Milliseconds from sending the request to the bundle taken, in a fresh host whose data folder is <paramref name="dataFolder"/>.</summary>
    static double Download(string content, Uri address, string mode, string? dataFolder = null)
    {
        // Made only when the caller gives no folder. Disposal runs in reverse order, so the
        // request and the workbench are gone before the folder is.
        using var scratch = dataFolder is null ? new TemporaryFolder() : null;
        using var run = new Workbench(content, address, dataFolder ?? scratch!.Path);
        // Started once the workbench is built, so setting up the host isn't counted.
        var clock = Stopwatch.GetTimestamp();
        using var request = BundleRequest.GetAssetBundle(run.Host, ContentServerContract.BundleAddress(mode), 2, 0);
        var operation = request.SendWebRequest();
        while (!operation.IsDone)
        {
            // Waits for the bundle system's pending work instead of spinning through frames. The
            // frame after it lets the host act on the result, and IsDone decides whether to go
            // round again.
            run.Bundles.WhenIdle().Wait();
            run.Host.RunFrame(Frame);
        }
        if (request.TakeBundle() is null)
            throw new InvalidOperationException($"{mode} did not load: {request.Error}");
        return Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
    }

    static void FramesDuringDownloads(string content, Uri address, string[] modes)
    {
        using var scratch = new TemporaryFolder();
        using var run = new Workbench(content, address, scratch.Path);
        GameManager.modename = "mode1";
        GameManager.Level_Number = 5;
        run.Host.LoadScene("mode1");
        // 120 frames of 1/60 s are two seconds of game time, left untimed so that loading the
        // level stays out of the figures.
        for (var i = 0; i < 120; i++)
            run.Host.RunFrame(Frame);
        var requests = modes.Select(m => BundleRequest.GetAssetBundle(run.Host, ContentServerContract.BundleAddress(m), 2, 0)).ToList();
        var operations = requests.Select(r => r.SendWebRequest()).ToList();
        var times = new List<double>();
        var loaded = new bool[requests.Count];
        while (loaded.Contains(false))
        {
            var clock = Stopwatch.GetTimestamp();
            // Doesn't wait for the bundle system as Download does: the point is what frames cost
            // while the downloads are still going on.
            run.Host.RunFrame(Frame);
            for (var i = 0; i < requests.Count; i++)
            {
                // Passes over requests already taken, so TakeBundle runs once for each, inside the
                // timed part of the frame.
                if (loaded[i] || !operations[i].IsDone)
                    continue;
                loaded[i] = requests[i].TakeBundle() is not null ? true : throw new InvalidOperationException($"{modes[i]} did not load: {requests[i].Error}");
            }
            times.Add(Stopwatch.GetElapsedTime(clock).TotalMilliseconds);
        }
        foreach (var request in requests)
            request.Dispose();
        times.Sort();
        Console.WriteLine($"{"level frames while 5 bundles download and load",-52} {times.Count} frames   median {times[times.Count / 2]:0.00} ms   max {times[^1]:0.00} ms   over 33 ms: {times.Count(t => t > 33)}");
    }

    sealed class Workbench : IDisposable
    {
        public Workbench(string content, Uri address, string dataFolder)
        {
            // Comes before the new host is made, so that it doesn't start from state an earlier
            // one left. Callers set GameManager's static fields only after this constructor.
            ClassWideState.ResetAll();
            var platform = PlatformServices.CreateForTests();
            Settings = new SavedSettings(Path.Combine(dataFolder, SavedSettings.FileName), platform.Log);
            Host = new GameHost(platform, Settings);
            BundledContent.LoadGame(Host, content);
            Bundles = BundledContent.AddDownloads(Host, dataFolder, _ => Task.FromResult(address));
        }

        public GameHost Host { get; }
        public SavedSettings Settings { get; }
        public BundleSystem Bundles { get; }

        public void Dispose()
        {
            Settings.Dispose();
            Bundles.Dispose();
        }
    }
}
