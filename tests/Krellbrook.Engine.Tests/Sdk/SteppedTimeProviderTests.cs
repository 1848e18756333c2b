/*
 * Tests the time provider whose clock moves only when Advance is called. Timers that fall due
 * within a step fire during that call, in order of due time, and each callback sees the clock at
 * its own due time. The callbacks write the name and the elapsed seconds to a journal, so one list
 * shows both order and timing.
 */
using Krellbrook.Engine.Sdk;

namespace Krellbrook.Engine.Tests.Sdk;

public sealed class SteppedTimeProviderTests
{
    readonly SteppedTimeProvider _time = new();
    readonly List<string> _journal = [];

    ITimer Timer(string name, double dueSeconds, double periodSeconds = -1) =>
        _time.CreateTimer(
            _ => _journal.Add($"{name}@{_time.Elapsed.TotalSeconds:0.##}"),
            null,
            TimeSpan.FromSeconds(dueSeconds),
            periodSeconds < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(periodSeconds));

    [Fact]
    public void Timers_fire_by_due_time_then_by_creation_with_the_time_at_their_due_time()
    {
        Timer("late", 3);
        Timer("early", 1);
        Timer("tie-first", 2);
        Timer("tie-second", 2);
        Timer("beyond", 10);

        _time.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(["early@1", "tie-first@2", "tie-second@2", "late@3"], _journal);
        Assert.Equal(TimeSpan.FromSeconds(5), _time.Elapsed);
        // Only the timer due at 10 seconds is left; those that fired once no longer count as
        // active.
        Assert.Equal(1, _time.ActiveTimerCount);
    }

    [Fact]
    public void A_periodic_timer_fires_every_period_until_changed_or_disposed()
    {
        var timer = Timer("tick", 1, 1);

        _time.Advance(TimeSpan.FromSeconds(3.5));
        // Replaces both the due time and the period: at 3.5 seconds the timer is set to fire once,
        // 2 seconds on, so it gives 5.5 and not 4.
        timer.Change(TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
        _time.Advance(TimeSpan.FromSeconds(3));
        var again = Timer("other", 0.5);
        // Disposed at 6.5 seconds, before it is due at 7, so it leaves no entry.
        again.Dispose();
        _time.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(["tick@1", "tick@2", "tick@3", "tick@5.5"], _journal);
        timer.Dispose();
        Assert.False(timer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
    }

    [Fact]
    public void A_timer_due_at_once_waits_for_the_next_advance_unless_made_inside_one()
    {
        Timer("now", 0);
        Assert.Empty(_journal);

        // The inner timer is made while Advance is running, so its zero delay is met within the
        // same step, at 1 second. The outer one, named now, fires at 0, before the clock moves.
        _time.CreateTimer(_ => Timer("made-inside", 0), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        _time.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["now@0", "made-inside@1"], _journal);
    }

    [Fact]
    public void Elapsed_time_and_the_clock_follow_the_steps()
    {
        var start = _time.GetTimestamp();
        var utc = _time.GetUtcNow();

        _time.Advance(TimeSpan.FromMilliseconds(1500));

        Assert.Equal(TimeSpan.FromMilliseconds(1500), _time.GetElapsedTime(start));
        Assert.Equal(utc.AddMilliseconds(1500), _time.GetUtcNow());
        Assert.Throws<ArgumentOutOfRangeException>(() => _time.Advance(TimeSpan.FromTicks(-1)));
    }
}
