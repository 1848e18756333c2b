using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Startup;

public class SwitchCollectionTests
{
    const int After = SwitchCollection.FramesAfter;

    public static TheoryData<int[], int, int[]> Runs => new()
    {
        // No switch: steady frames never collect.
        { [], 500, [] },
        // Once, the given frames after the switch, not in the switch's own frame.
        { [100], 500, [100 + After] },
        // A switch while one is pending puts it off: one collection after the last switch.
        { [100, 100 + After - 1], 500, [100 + 2 * After - 1] },
        // Rounds far apart: one collection each.
        { [100, 400, 700], 1000, [100 + After, 400 + After, 700 + After] },
        // The run ends before it is due.
        { [495], 500, [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_collection_follows_each_run_of_switches_once_its_frames_are_drawn(int[] switches, int frames, int[] expected)
    {
        var collectedAt = new List<int>();
        var dueAt = new List<int>();
        var frame = 0;
        var collection = new SwitchCollection(() => collectedAt.Add(frame));
        for (frame = 1; frame <= frames; frame++)
        {
            if (switches.Contains(frame))
                collection.Switched(frame);
            // Asked before the frame is presented, so the driver can rasterise it during the collection.
            if (collection.IsDue(frame))
                dueAt.Add(frame);
            collection.EndFrame(frame);
        }
        Assert.Equal(expected, collectedAt);
        Assert.Equal(expected, dueAt);
        Assert.Equal(expected.Length, collection.Count);
    }

    [Fact]
    public void The_collection_frees_what_the_scene_left_behind()
    {
        var collection = new SwitchCollection();
        var left = Leftover();
        collection.Switched(1);
        Assert.True(collection.EndFrame(1 + After));
        Assert.False(left.IsAlive);
    }

    // Not inlined, so the leftover is unreachable once it returns.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Leftover()
    {
        var scene = new byte[200_000];
        GC.Collect();
        return new WeakReference(scene);
    }
}
