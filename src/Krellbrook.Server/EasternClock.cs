using System.Globalization;
using Thornvale;

namespace Krellbrook.Server;

/// <summary>The world-clock answer: the current date and time in eastern time, to the minute, with its offset.</summary>
public static class EasternClock
{
    static readonly TimeZoneInfo Eastern = FindEastern();

    /// <summary>The answer for the moment <paramref name="utcNow"/>.</summary>
    public static WorldClock At(DateTimeOffset utcNow)
    {
        var local = TimeZoneInfo.ConvertTime(utcNow, Eastern);
        var offset = local.Offset;
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var summer = Eastern.IsDaylightSavingTime(local);
        return new WorldClock
        {
            currentDateTime = local.ToString(WorldClock.Format, CultureInfo.InvariantCulture),
            utcOffset = $"{sign}{offset.Duration():hh\\:mm}",
            isDayLightSavingsTime = summer,
            dayOfTheWeek = local.DayOfWeek.ToString(),
            timeZoneName = summer ? "Eastern Daylight Time" : "Eastern Standard Time",
            currentFileTime = utcNow.ToFileTime(),
            ordinalDate = $"{local.Year}-{local.DayOfYear}",
            serviceResponse = null,
        };
    }

    static TimeZoneInfo FindEastern()
    {
        foreach (var id in new[] { "America/New_York", "Eastern Standard Time" })
        {
            if (TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone))
                return zone;
        }
        // Without time-zone data: standard time all year round.
        return TimeZoneInfo.CreateCustomTimeZone("EST", TimeSpan.FromHours(-5), "Eastern Standard Time", "Eastern Standard Time");
    }
}
