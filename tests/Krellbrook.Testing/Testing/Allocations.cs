namespace Krellbrook.Testing;

/// <summary>What steady-state work allocates on the calling thread, measured the same way by every test.</summary>
/// <remarks>
/// Only in a test assembly built with <c>TieredCompilation</c> false: every method is then compiled once, fully
/// optimised, before its first call. With tiering on, a method swapped for its optimised code in the middle of a
/// measurement allocates on the calling thread, and a loaded machine moves the swap into the window.
/// </remarks>
public static class Allocations
{
    const string TieringSwitch = "System.Runtime.TieredCompilation";

    /// <summary>
    /// Bytes allocated on this thread by <paramref name="times"/> calls of <paramref name="step"/>, after
    /// <see cref="Settle"/> with <paramref name="warmUp"/> calls (none when 0).
    /// </summary>
    /// <exception cref="InvalidOperationException">The running assembly compiles in tiers.</exception>
    public static long Of(Action step, int times, int warmUp = 60)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        ThrowIfTiered();
        if (warmUp > 0)
            Settle(step, warmUp);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++)
            step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Brings <paramref name="step"/> to its steady state: <paramref name="warmUp"/> calls, a full collection, then
    /// a quarter as many again, since the runtime refills some caches of its own after a collection.
    /// </summary>
    /// <exception cref="InvalidOperationException">The running assembly compiles in tiers.</exception>
    public static void Settle(Action step, int warmUp)
    {
        ArgumentNullException.ThrowIfNull(step);
        ArgumentOutOfRangeException.ThrowIfLessThan(warmUp, 1);
        ThrowIfTiered();
        for (var i = 0; i < warmUp; i++)
            step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < Math.Max(1, warmUp / 4); i++)
            step();
    }

    static void ThrowIfTiered()
    {
        if (!AppContext.TryGetSwitch(TieringSwitch, out var tiered) || tiered)
            throw new InvalidOperationException(
                "Allocation measurements need the test project built with <TieredCompilation>false</TieredCompilation>; with tiering on, code replaced mid-measurement allocates.");
    }
}
