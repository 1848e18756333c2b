using System.Diagnostics;

namespace Krellbrook.Bench;

/// <summary>Times one piece of work many times and reports the median, the 99th percentile and allocations.</summary>
public static class Measure
{
    public readonly record struct Result(string Name, double MedianMs, double P99Ms, double BytesPerRun, int Runs)
    {
        public override string ToString() =>
            $"{Name,-52} median {MedianMs,9:0.0000} ms   p99 {P99Ms,9:0.0000} ms   {BytesPerRun,10:0.0} B/run   ({Runs} runs)";
    }

    /// <summary>Runs <paramref name="work"/> <paramref name="warmup"/> times untimed, then <paramref name="runs"/> times timed one by one.</summary>
    public static Result Run(string name, int warmup, int runs, Action work)
    {
        for (var i = 0; i < warmup; i++)
            work();
        var samples = new double[runs];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            work();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(samples);
        var result = new Result(name, samples[runs / 2], samples[Math.Min(runs - 1, (int)(runs * 0.99))], (double)allocated / runs, runs);
        Console.WriteLine(result);
        return result;
    }

    /// <summary>Times one run of <paramref name="work"/>, after <paramref name="warmup"/> untimed runs, and returns the median of <paramref name="repeats"/>.</summary>
    public static Result Once(string name, int warmup, int repeats, Action work) => Run(name, warmup, repeats, work);
}
