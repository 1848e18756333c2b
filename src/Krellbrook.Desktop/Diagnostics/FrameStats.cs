using System.Globalization;
using System.Text;

namespace Krellbrook.Desktop.Diagnostics;

/// <summary>
/// Frame times and the main thread's allocations of a run, kept in arrays sized once; the summary counts
/// the steady state only: the second half of the frames, after loading and warm-up.
/// </summary>
public sealed class FrameStats(int capacity)
{
    readonly double[] _milliseconds = new double[Math.Max(1, capacity)];
    readonly long[] _allocated = new long[Math.Max(1, capacity)];
    readonly long[] _drawAllocated = new long[Math.Max(1, capacity)];
    int _count;

    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; set; }

    /// <summary>Milliseconds from process start to the window showing, just before the first frame is drawn.</summary>
    public double WindowShownMs { get; set; }

    public int Count => _count;

    /// <summary>Records one frame (kept while there is room).</summary>
    public void Add(double milliseconds, long allocatedBytes, long drawAllocatedBytes)
    {
        if (_count >= _milliseconds.Length)
            return;
        _milliseconds[_count] = milliseconds;
        _allocated[_count] = allocatedBytes;
        _drawAllocated[_count] = drawAllocatedBytes;
        _count++;
    }

    /// <summary>The steady-state figures, as "name value" lines.</summary>
    public string Summary() => Summary(_count / 2);

    /// <summary>The figures of the frames from index <paramref name="first"/> on (0 for all of them), as "name value" lines.</summary>
    public string Summary(int first)
    {
        first = Math.Clamp(first, 0, _count);
        var n = _count - first;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"frames {_count}");
        text.AppendLine(CultureInfo.InvariantCulture, $"first_frame_ms {FirstFrameMs:0.0}");
        text.AppendLine(CultureInfo.InvariantCulture, $"window_shown_ms {WindowShownMs:0.0}");
        if (n <= 0)
            return text.ToString();
        var times = _milliseconds.AsSpan(first, n).ToArray();
        Array.Sort(times);
        var median = times[n / 2];
        var p99 = times[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        double total = 0;
        foreach (var t in times)
            total += t;
        long allocated = 0;
        long drawAllocated = 0;
        for (var i = first; i < _count; i++)
        {
            allocated += _allocated[i];
            drawAllocated += _drawAllocated[i];
        }
        text.AppendLine(CultureInfo.InvariantCulture, $"steady_frames {n}");
        text.AppendLine(CultureInfo.InvariantCulture, $"fps {1000.0 * n / total:0.0}");
        text.AppendLine(CultureInfo.InvariantCulture, $"frame_ms_median {median:0.00}");
        text.AppendLine(CultureInfo.InvariantCulture, $"frame_ms_p99 {p99:0.00}");
        // A hitch in play (a shader built on first use) shows here, not in the median.
        var longest = first;
        for (var i = first + 1; i < _count; i++)
            if (_milliseconds[i] > _milliseconds[longest])
                longest = i;
        text.AppendLine(CultureInfo.InvariantCulture, $"frame_ms_longest {_milliseconds[longest]:0.00}");
        text.AppendLine(CultureInfo.InvariantCulture, $"longest_frame {longest + 1}");
        text.AppendLine(CultureInfo.InvariantCulture, $"alloc_bytes_per_frame {(double)allocated / n:0.0}");
        text.AppendLine(CultureInfo.InvariantCulture, $"draw_alloc_bytes_per_frame {(double)drawAllocated / n:0.0}");
        return text.ToString();
    }
}
