namespace Thornvale;

/// <summary>The world-clock service's reply; only <see cref="currentDateTime"/> is read.</summary>
public sealed class WorldClock
{
    public string? currentDateTime;
    public string? utcOffset;
    public string? dayOfTheWeek;
    public string? timeZoneName;
    public long currentFileTime;
    public string? ordinalDate;
    public string? serviceResponse;
}
