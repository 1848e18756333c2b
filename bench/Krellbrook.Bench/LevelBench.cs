using System.Diagnostics;
using Krellbrook.Engine;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Bench;

/// <summary>
/// A level of the built content: the work from the scene load request to the first frame with the level
/// and the car built, in a fresh host and in a warm one, then every level of the mode started once in turn
/// as NEXT starts them (each ground made for the first time), and the real-time factor of level play
/// headless with the car driven by the content tests' autopilot.
/// </summary>
public static class LevelBench
{
    const int Mode = 1;
    const int Level = 25;
    const string Scene = "mode1";
    const int Car = 1;
    const int CodeWarmUps = 12;
    const int ColdLoads = 9;
    const int WarmLoads = 15;
    const double DrivenSeconds = 60.0;
    const float DriveLimitSeconds = 150f;
    const int SettleFrames = 50;
    const int LevelsInMode = 25;

    // Untimed driving before the timed drives, long enough for the runtime to have compiled the hot code
    // fully on a busy machine: with quicker loads, one drive ended before it had, and the timed drives ran
    // on early code at half speed.
    static readonly TimeSpan DriveWarmUp = TimeSpan.FromSeconds(5);

    public static void Run()
    {
        var content = BuiltContent.Folder();
        Console.WriteLine($"{"content",-52} {content}");
        Console.WriteLine($"{"level",-52} {Scene} level {Level}, car {Car}");

        // The first load of the process also pays for compiling the code: shown, not counted.
        var first = new Workspace(content);
        var (firstBuild, firstStart) = TimeLoad(first);
        first.Dispose();
        Console.WriteLine($"{"first load of the process (JIT included)",-52} {firstBuild + firstStart,10:0.00} ms   (scene frame {firstBuild:0.00} + level and car {firstStart:0.00})");

        // Until the level's code has been run often enough to be fully compiled, a fresh host measures the JIT.
        for (var i = 0; i < CodeWarmUps; i++)
        {
            using var warmUp = new Workspace(content);
            TimeLoad(warmUp);
        }

        var cold = new double[ColdLoads];
        var coldBuild = new double[ColdLoads];
        var setUp = new double[ColdLoads];
        for (var i = 0; i < ColdLoads; i++)
        {
            var clock = Stopwatch.GetTimestamp();
            using var fresh = new Workspace(content);
            setUp[i] = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
            var (build, start) = TimeLoad(fresh);
            cold[i] = build + start;
            coldBuild[i] = build;
        }
        Console.WriteLine($"{"fresh host with the content added (not counted)",-52} median {Median(setUp),9:0.00} ms");
        Console.WriteLine($"{"load to first level frame, fresh host",-52} median {Median(cold),9:0.00} ms   (scene frame {Median(coldBuild):0.00} ms; {ColdLoads} hosts)");

        using var warm = new Workspace(content);
        TimeLoad(warm);
        var again = new double[WarmLoads];
        var againBuild = new double[WarmLoads];
        for (var i = 0; i < WarmLoads; i++)
        {
            var (build, start) = TimeLoad(warm);
            again[i] = build + start;
            againBuild[i] = build;
        }
        Console.WriteLine($"{"load to first level frame, warm host (replaces it)",-52} median {Median(again),9:0.00} ms   (scene frame {Median(againBuild):0.00} ms; {WarmLoads} loads)");

        // Each level of the mode once, in order, in one host: every start makes a ground not made before.
        using var tour = new Workspace(content);
        var firstStarts = new double[LevelsInMode];
        for (var level = 1; level <= LevelsInMode; level++)
        {
            var (build, start) = TimeLoad(tour, level);
            firstStarts[level - 1] = build + start;
        }
        Console.WriteLine($"{"first start of each level in turn, one host",-52} median {Median(firstStarts),9:0.00} ms   longest {firstStarts.Max():0.00} ms (level {Array.IndexOf(firstStarts, firstStarts.Max()) + 1}; {LevelsInMode} levels)");
        tour.ReportErrors();

        Drive(warm);
        warm.ReportErrors();
    }

    /// <summary>The load request with the frame that builds the scene, then the frame that starts it and builds the level and the car.</summary>
    static (double BuildMs, double StartMs) TimeLoad(Workspace workspace, int level = Level)
    {
        var host = workspace.Host;
        GameManager.Level_Number = level;
        GameManager.modename = Scene;
        // The garbage of earlier work is not this load's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var clock = Stopwatch.GetTimestamp();
        if (!host.LoadScene(Scene))
            throw new InvalidOperationException($"no scene '{Scene}'");
        host.RunFrame(Autopilot.FrameSeconds);
        var built = Stopwatch.GetTimestamp();
        host.RunFrame(Autopilot.FrameSeconds);
        var started = Stopwatch.GetTimestamp();
        if (host.FindWithTag("Player") is null || host.FindWithTag("finish") is null)
            throw new InvalidOperationException($"the first frame of {Scene} level {level} has no car or no finish");
        return (Stopwatch.GetElapsedTime(clock, built).TotalMilliseconds, Stopwatch.GetElapsedTime(built, started).TotalMilliseconds);
    }

    /// <summary>
    /// Drives the level to its finish again and again until a minute of game time is driven. The opening orbit
    /// is timed apart, its first second (just after the load) apart from the rest.
    /// </summary>
    static void Drive(Workspace workspace)
    {
        var host = workspace.Host;
        var settle = new Span("first second after the load");
        var orbit = new Span("rest of the opening orbit");
        var drive = new Span("autopilot driving to the finish");
        var runs = 0;
        // Untimed drives first, so the figures are of compiled code.
        var warmUpClock = Stopwatch.GetTimestamp();
        do
        {
            var warmUp = Autopilot.Enter(host, Mode, Level);
            warmUp.WaitForDrivingPanel();
            warmUp.Drive(DriveLimitSeconds);
        }
        while (Stopwatch.GetElapsedTime(warmUpClock) < DriveWarmUp);
        while (drive.GameSeconds < DrivenSeconds)
        {
            var pilot = Autopilot.Enter(host, Mode, Level);
            settle.Begin(host);
            for (var i = 0; i < SettleFrames; i++)
                host.RunFrame(Autopilot.FrameSeconds);
            settle.End(host);

            orbit.Begin(host);
            if (pilot.WaitForDrivingPanel() is null)
                throw new InvalidOperationException("the driving panel did not show");
            orbit.End(host);

            drive.Begin(host);
            var outcome = pilot.Drive(DriveLimitSeconds);
            drive.End(host);
            runs++;
            if (outcome.Ending != Autopilot.Ending.Finished)
                Console.WriteLine($"{"  drive did not finish",-52} {outcome}");
        }
        Console.WriteLine($"level play headless, {runs} runs:");
        settle.Report();
        orbit.Report();
        drive.Report();
    }

    /// <summary>Game time, real time, frames and allocations over the stretches of a kind.</summary>
    sealed class Span(string name)
    {
        double _gameStart;
        long _frameStart, _bytesStart, _clock;
        double _realMs;
        long _frames, _bytes;

        public double GameSeconds { get; private set; }

        public void Begin(GameHost host)
        {
            _gameStart = host.Time.Now;
            _frameStart = host.Time.FrameCount;
            _bytesStart = GC.GetAllocatedBytesForCurrentThread();
            _clock = Stopwatch.GetTimestamp();
        }

        public void End(GameHost host)
        {
            _realMs += Stopwatch.GetElapsedTime(_clock).TotalMilliseconds;
            _bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
            _frames += host.Time.FrameCount - _frameStart;
            GameSeconds += host.Time.Now - _gameStart;
        }

        public void Report() => Console.WriteLine(
            $"  {name,-50} {GameSeconds,6:0.0} s of game time in {_realMs,8:0.0} ms   real-time factor {GameSeconds * 1000.0 / _realMs,4:0}x   {_realMs / _frames:0.000} ms/frame, {(double)_bytes / _frames:0.0} B/frame");
    }

    static double Median(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The tests' headless host with the content loaded; the game's class-wide state is reset for it.</summary>
    sealed class Workspace : IDisposable
    {
        readonly HeadlessHost _headless;

        public Workspace(string content)
        {
            _headless = HeadlessHost.Builder().WithContent(content).WithMemory(4096).Build();
            _headless.Settings.SetInt(SettingKeys.Car, Car);
            Host = _headless.Host;
        }

        public GameHost Host { get; }

        public void ReportErrors()
        {
            var errors = _headless.Errors();
            for (var i = 0; i < Math.Min(5, errors.Length); i++)
                Console.WriteLine($"  error: {errors[i]}");
            Console.WriteLine($"{"errors logged",-52} {errors.Length}");
        }

        public void Dispose() => _headless.Dispose();
    }
}
