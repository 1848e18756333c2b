namespace Thornvale;

/// <summary>The world-clock service's reply; only <see cref="currentDateTime"/> is read.</summary>
public sealed class WorldClock
{
    /// <summary>The form of <see cref="currentDateTime"/> the content server writes and the module reads by default.</summary>
    public const string Format = "yyyy-MM-dd'T'HH:mmzzz";

    public string? currentDateTime;
    public string? utcOffset;
    public bool isDayLightSavingsTime;
    public string? dayOfTheWeek;
    public string? timeZoneName;
    public long currentFileTime;
    public string? ordinalDate;
    public string? serviceResponse;
}
