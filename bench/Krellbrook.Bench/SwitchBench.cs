using System.Diagnostics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Bench;

/// <summary>
/// The engine's side of scene switches on the built content, headless: the menu and mode 1 level 1 loaded in
/// turn in one host, as HOME and a level start load them. For each switch, the frame that replaces the
/// scene (build, teardown, awakening) and the frame after it (the new scene's starts), with the bytes
/// the main thread allocates in them.
/// </summary>
public static class SwitchBench
{
    const float Frame = 1f / 60f;
    const int Rounds = 15;

    public static void Run()
    {
        var content = BuiltContent.Folder();
        FirstBuilds(content);
        using var t = HeadlessHost.Builder().WithContent(content).Build();
        var costs = t.Host.Costs;
        costs.Clock = Stopwatch.GetTimestamp;
        GameManager.StartAt(1, "mode1");
        var scenes = new[] { ContentLibrary.MenuScene, "mode1" };
        var figures = scenes.ToDictionary(s => s, _ => new List<double[]>());
        for (var round = 0; round < Rounds + 1; round++)
        {
            foreach (var scene in scenes)
            {
                t.Host.LoadScene(scene);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                t.Host.RunFrame(Frame);
                var switchMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var parts = new[] { Ms(costs.Ticks(FramePart.Build)), Ms(costs.Ticks(FramePart.Teardown)), Ms(costs.Ticks(FramePart.Awaken)) };
                var switchBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                allocated = GC.GetAllocatedBytesForCurrentThread();
                start = Stopwatch.GetTimestamp();
                t.Host.RunFrame(Frame);
                var nextMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var nextBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                figures[scene].Add([switchMs, parts[0], parts[1], parts[2], switchBytes / 1024.0, nextMs, Ms(costs.Ticks(FramePart.Starts)), Ms(costs.Ticks(FramePart.Build)), nextBytes / 1024.0]);
                t.Frames(20, Frame);
            }
        }
        foreach (var scene in scenes)
        {
            // The first round compiles the code; the figures are the medians of the rounds after it.
            var rows = figures[scene].Skip(1).ToList();
            double M(int i) => Median(rows.Select(r => r[i]));
            Console.WriteLine($"switch to {scene,-9} frame {M(0),6:0.00} ms (build {M(1):0.00}, teardown {M(2):0.00}, awaken {M(3):0.00}), {M(4),7:0} KiB allocated; next frame {M(5):0.00} ms (starts {M(6):0.00}, of which template builds {M(7):0.00}), {M(8):0} KiB");
        }
    }

    /// <summary>The menu's first build in fresh hosts (code already compiled), in turn with and without its values converted ahead on a worker.</summary>
    static void FirstBuilds(string content)
    {
        var figures = new[] { new List<double>(), new List<double>() };
        var bytes = new[] { new List<double>(), new List<double>() };
        for (var round = 0; round < Rounds + 1; round++)
        {
            for (var ahead = 0; ahead < 2; ahead++)
            {
                using var t = HeadlessHost.Builder().WithContent(content).Build();
                t.Host.Costs.Clock = Stopwatch.GetTimestamp;
                if (ahead == 1)
                    Task.Run(() => ScenePreparation.PrepareRead(t.Host)).GetAwaiter().GetResult();
                t.Host.LoadScene(ContentLibrary.MenuScene);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                t.Host.RunFrame(Frame);
                if (round == 0)
                    continue;
                figures[ahead].Add(Ms(t.Host.Costs.Ticks(FramePart.Build)));
                bytes[ahead].Add((GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0);
            }
        }
        Console.WriteLine($"first build of {ContentLibrary.MenuScene} in a fresh host: {Median(figures[0]):0.00} ms, {Median(bytes[0]):0} KiB allocated in its frame; its values converted ahead on a worker: {Median(figures[1]):0.00} ms, {Median(bytes[1]):0} KiB");
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
