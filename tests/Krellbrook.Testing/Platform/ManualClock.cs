using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>A clock that only moves when a test moves it.</summary>
public sealed class ManualClock : IClock
{
    readonly Lock _lock = new();
    DateTime _now;

    /// <summary>Starts at <see cref="DefaultStart"/>.</summary>
    public ManualClock()
        : this(DefaultStart)
    {
    }

    /// <summary>Starts at <paramref name="start"/> (see <see cref="LocalNow"/> for the rules).</summary>
    public ManualClock(DateTime start) => _now = AsLocal(start);

    /// <summary>Monday 2026-01-05 10:00 local: a fixed, ordinary morning.</summary>
    public static DateTime DefaultStart => new(2026, 1, 5, 10, 0, 0, DateTimeKind.Local);

    /// <summary>The current local time; settable.</summary>
    /// <remarks>
    /// A value of <see cref="DateTimeKind.Unspecified"/> is taken as local. A UTC value is refused:
    /// handing a UTC time to a local clock is a test bug that would shift every date by the offset.
    /// </remarks>
    /// <exception cref="ArgumentException">The value is UTC.</exception>
    public DateTime LocalNow
    {
        get
        {
            lock (_lock) return _now;
        }
        set
        {
            var local = AsLocal(value);
            lock (_lock) _now = local;
        }
    }

    /// <summary>Moves the clock by <paramref name="by"/>; negative goes back, as when a player winds the device clock back.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The result is outside the range of <see cref="DateTime"/>.</exception>
    public void Advance(TimeSpan by)
    {
        lock (_lock) _now = _now.Add(by);
    }

    static DateTime AsLocal(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => throw new ArgumentException(
            $"ManualClock keeps local time; got the UTC time {value:O}. Use a local or unspecified DateTime.", nameof(value)),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Local),
        _ => value,
    };
}
