using System.Diagnostics;
using Krellbrook.Engine;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;
using Thornvale;
using Krellbrook.Testing;

namespace Krellbrook.Bench;

/// <summary>
/// The menu of the built content headless: the engine's cost of a menu frame, and the frames of a held
/// mode load whose scene is read from its file, with the reading on the main thread (as a synchronous read
/// of the catalog does) against the reading on a worker, as a held load does it.
/// </summary>
public static class MenuBench
{
    const float Frame = 1f / 60f;
    const int Loads = 9;

    public static void Run()
    {
        var content = BuiltContent.Folder();
        var sceneFile = Path.Combine(content, "mode1" + ContentLibrary.SceneSuffix);
        Console.WriteLine($"{"scene read by the held load",-52} {sceneFile} ({new FileInfo(sceneFile).Length / 1024} KiB)");

        using (var menu = HeadlessHost.Builder().WithContent(content).Build())
        {
            menu.Host.LoadScene(ContentLibrary.MenuScene);
            menu.Frames(120);
            Measure.Run("menu frame, engine cost (garage turning, 1 s warm-up)", 60, 1200, () => menu.Host.RunFrame(Frame));

            // The calendar claimed an hour ago: its panel and the menu count down to the next reward. Warmed for
            // a second of real time, so that the code has its optimised form, as it has in a window after a second.
            var daily = menu.Host.FindFirst<DailyRewardsInterface>()!;
            var rewards = DailyRewardsCore<DailyRewards>.instance(menu.Host);
            rewards.now = new DateTime(2027, 1, 1, 12, 0, 0);
            rewards.lastRewardTime = rewards.now.AddHours(-1);
            daily.readyToClaim = false;
            Settle(menu);
            Measure.Run("menu frame, countdowns running", 0, 1200, () => menu.Host.RunFrame(Frame));
            menu.Host.FindFirst<FortuneWheel>()!.Object.SetActive(false);
            Settle(menu);
            Measure.Run("menu frame, countdowns running, prize wheel off", 0, 1200, () => menu.Host.RunFrame(Frame));
        }

        var onMain = new double[Loads];
        var request = new double[Loads];
        var longest = new double[Loads];
        var frames = new double[Loads];
        for (var i = 0; i < Loads + 2; i++)
        {
            using var w = HeadlessHost.Builder().WithContent(content).Build();
            w.Host.LoadScene(ContentLibrary.MenuScene);
            w.Frames(10);
            // What a request used to cost the frame it was made in: the file read and parsed there.
            var clock = Stopwatch.GetTimestamp();
            SceneReader.ReadFile(sceneFile);
            var main = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;

            w.Host.Catalog.AddFile("mode1", sceneFile);
            GameManager.modename = "mode1";
            var manager = w.Host.FindFirst<GameManager>()!;
            clock = Stopwatch.GetTimestamp();
            manager.LevelSelected(1);
            w.Host.RunFrame(Frame);
            var worst = 0.0;
            var count = 0;
            // The routine's 0.1 s wait, then the bar's 5 s; the frame that switches scenes is not in it.
            while (manager.IsAlive() && manager.sceneLoadingOperation is not { AllowActivation: true } && count < 600)
            {
                var start = Stopwatch.GetTimestamp();
                w.Host.RunFrame(Frame);
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                count++;
            }
            var first = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
            if (i < 2)
                continue;
            onMain[i - 2] = main;
            request[i - 2] = first;
            longest[i - 2] = worst;
            frames[i - 2] = count;
        }
        Console.WriteLine($"{"reading the scene on the main thread (old request)",-52} median {Median(onMain),9:0.00} ms");
        Console.WriteLine($"{"longest menu frame while the bar fills",-52} median {Median(longest),9:0.00} ms   ({Median(frames):0} frames; {Loads} loads)");
        Console.WriteLine($"{"choice to a full bar, all its frames",-52} median {Median(request),9:0.00} ms");
    }

    /// <summary>Runs menu frames for at least a second of real time.</summary>
    static void Settle(HeadlessHost menu)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1.0)
            menu.Frames(60, Frame);
    }

    static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
