namespace Krellbrook.Engine.Sdk;

/// <summary>
/// A time provider whose time moves only when <see cref="Advance"/> is called, for driving the SDK
/// stand-ins' timers in tests.
/// </summary>
/// <remarks>
/// Timers fire inside <see cref="Advance"/>, on the thread that calls it, in order of due time (ties in
/// creation order), with the time set to each timer's due time while its callback runs. A timer due at
/// once still waits for the next <see cref="Advance"/>, so nothing fires inside the call that created it,
/// as with a real timer that fires on another thread.
/// </remarks>
public sealed class SteppedTimeProvider : TimeProvider
{
    readonly Lock _lock = new();
    readonly List<SteppedTimer> _timers = [];
    readonly DateTimeOffset _start;
    long _ticks;
    long _created;

    /// <summary>Starts at 2026-01-05 09:00 UTC.</summary>
    public SteppedTimeProvider()
        : this(new DateTimeOffset(2026, 1, 5, 9, 0, 0, TimeSpan.Zero))
    {
    }

    /// <summary>Starts at <paramref name="start"/>.</summary>
    public SteppedTimeProvider(DateTimeOffset start) => _start = start;

    /// <summary>Time moved so far.</summary>
    public TimeSpan Elapsed
    {
        get
        {
            lock (_lock) return TimeSpan.FromTicks(_ticks);
        }
    }

    /// <summary>Timers that are not disposed and still have a due time.</summary>
    public int ActiveTimerCount
    {
        get
        {
            lock (_lock)
            {
                var count = 0;
                foreach (var timer in _timers)
                    if (timer.Due >= 0)
                        count++;
                return count;
            }
        }
    }

    /// <inheritdoc/>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc/>
    public override long GetTimestamp()
    {
        lock (_lock) return _ticks;
    }

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _start.AddTicks(_ticks);
    }

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lock)
        {
            var timer = new SteppedTimer(this, callback, state, _created++);
            _timers.Add(timer);
            timer.Set(dueTime, period, _ticks);
            return timer;
        }
    }

    /// <summary>Moves the time on by <paramref name="by"/>, firing every timer that falls due on the way.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="by"/> is negative.</exception>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        long target;
        lock (_lock) target = _ticks + by.Ticks;
        while (true)
        {
            SteppedTimer? next = null;
            lock (_lock)
            {
                foreach (var timer in _timers)
                    if (timer.Due >= 0 && timer.Due <= target
                        && (next is null || timer.Due < next.Due || (timer.Due == next.Due && timer.Order < next.Order)))
                        next = timer;
                if (next is null)
                {
                    _ticks = target;
                    return;
                }
                _ticks = Math.Max(_ticks, next.Due);
                next.Due = next.Period > 0 ? next.Due + next.Period : -1;
            }
            // Outside the lock: a callback may create, change or dispose timers.
            next.Callback(next.State);
        }
    }

    void Remove(SteppedTimer timer)
    {
        lock (_lock) _timers.Remove(timer);
    }

    sealed class SteppedTimer(SteppedTimeProvider owner, TimerCallback callback, object? state, long order) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public readonly long Order = order;

        // Absolute due time in ticks, -1 when not scheduled; guarded by the owner's lock.
        public long Due = -1;
        public long Period;

        public void Set(TimeSpan dueTime, TimeSpan period, long now)
        {
            Due = dueTime == Timeout.InfiniteTimeSpan ? -1 : now + Math.Max(0, dueTime.Ticks);
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._lock)
            {
                if (!owner._timers.Contains(this))
                    return false;
                Set(dueTime, period, owner._ticks);
                return true;
            }
        }

        public void Dispose() => owner.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
