using Krellbrook.Desktop.Diagnostics;

namespace Krellbrook.Desktop.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    // Ten frames: a slow warm-up of 100 ms each, then 10 ms frames, one hitch of 50 ms at index 7.
    static FrameStats Run()
    {
        var stats = new FrameStats(16);
        double[] times = [100, 100, 100, 100, 100, 10, 10, 50, 10, 10];
        for (var i = 0; i < times.Length; i++)
            stats.Add(times[i], i < 5 ? 1000 : 8, 0);
        return stats;
    }

    static string Value(string summary, string name) =>
        summary.Split('\n').Single(line => line.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..];

    [Theory]
    // The default leaves out the first half; from index 0 every frame counts, the warm-up too.
    [InlineData(-1, "5", "10.00", "50.00", "8", "8.0")]
    [InlineData(0, "10", "100.00", "100.00", "1", "504.0")]
    [InlineData(6, "4", "10.00", "50.00", "8", "8.0")]
    // Past the end: no steady frames, and no figures made up.
    [InlineData(12, null, null, null, null, null)]
    public void The_summary_counts_the_frames_from_the_first_asked_for(int first, string? frames, string? median, string? longest, string? longestFrame, string? alloc)
    {
        var summary = first < 0 ? Run().Summary() : Run().Summary(first);
        if (frames is null)
        {
            Assert.DoesNotContain("fps ", summary, StringComparison.Ordinal);
            return;
        }
        Assert.Equal(frames, Value(summary, "steady_frames"));
        Assert.Equal(median, Value(summary, "frame_ms_median"));
        Assert.Equal(longest, Value(summary, "frame_ms_longest"));
        Assert.Equal(longestFrame, Value(summary, "longest_frame"));
        Assert.Equal(alloc, Value(summary, "alloc_bytes_per_frame"));
    }
}
