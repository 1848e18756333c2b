using System.Diagnostics;
using System.Globalization;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// A full collection a few frames after each scene switch, once the old scene's objects are garbage and
/// the new scene's first frames (its build, its shaders' warming) are drawn: compacting every generation
/// and giving the freed space back to the system. Left to itself the collector lets each menu and level
/// round's leftovers reach the oldest generation and keeps the space they fragment and the budget the
/// load grew committed, so every round starts higher and a level entered from the menu carries the
/// menu's and the downloads' garbage.
/// </summary>
internal sealed class SwitchCollection(Action collect)
{
    /// <summary>Frames after the switch: a third of a second at 30 frames a second, behind a level's loading panel.</summary>
    public const int FramesAfter = 10;

    int _due = -1;

    public SwitchCollection()
        : this(Collect)
    {
    }

    /// <summary>The collection itself: every generation compacted and the free space given back.</summary>
    public static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Collections taken so far.</summary>
    public int Count { get; private set; }

    /// <summary>The longest of them, in milliseconds.</summary>
    public double LongestMs { get; private set; }

    /// <summary>All of them together, in milliseconds.</summary>
    public double TotalMs { get; private set; }

    /// <summary>The scene changed during <paramref name="frame"/>; a later switch before the collection puts it off again.</summary>
    public void Switched(int frame) => _due = frame + FramesAfter;

    /// <summary>True when <see cref="EndFrame"/> of <paramref name="frame"/> collects.</summary>
    public bool IsDue(int frame) => _due >= 0 && frame >= _due;

    /// <summary>At the end of <paramref name="frame"/>: collects when one is due; true when it did.</summary>
    public bool EndFrame(int frame)
    {
        if (!IsDue(frame))
            return false;
        _due = -1;
        var started = Stopwatch.GetTimestamp();
        collect();
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        LongestMs = Math.Max(LongestMs, ms);
        TotalMs += ms;
        Count++;
        return true;
    }

    /// <summary>"name value" lines for the report.</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"switch_collections {Count}\nswitch_collection_ms_longest {LongestMs:0.0}\nswitch_collection_ms_total {TotalMs:0.0}\n");
}
