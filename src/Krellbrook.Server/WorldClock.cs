/*
 * Builds the answer that the content server sends as JSON from its world-clock path. At converts
 * the given moment to the zone that FindEastern chose once for the type, then fills the text
 * fields and the daylight flag from that local time. The JsonPropertyName attributes fix the names
 * in the JSON, so properties can be renamed without changing the answer.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Krellbrook.Server;

/// <summary>The world-clock answer: the current date and time in eastern time, to the minute, with its offset.</summary>
public sealed record WorldClock
{
    /// <summary>
    /// Seconds are cut off, not rounded: 16:30:59 UTC in July gives a time part of 12:30-04:00.
    /// </summary>
    public const string Format = "yyyy-MM-dd'T'HH:mmzzz";

    static readonly TimeZoneInfo Eastern = FindEastern();

    [JsonPropertyName("currentDateTime")] public required string CurrentDateTime { get; init; }
    [JsonPropertyName("utcOffset")] public required string UtcOffset { get; init; }
    [JsonPropertyName("isDayLightSavingsTime")] public required bool IsDayLightSavingsTime { get; init; }
    [JsonPropertyName("dayOfTheWeek")] public required string DayOfTheWeek { get; init; }
    [JsonPropertyName("timeZoneName")] public required string TimeZoneName { get; init; }
    [JsonPropertyName("currentFileTime")] public required long CurrentFileTime { get; init; }
    [JsonPropertyName("ordinalDate")] public required string OrdinalDate { get; init; }
    [JsonPropertyName("serviceResponse")] public string? ServiceResponse { get; init; }

    /// <summary>The answer for the moment <paramref name="utcNow"/>.</summary>
    public static WorldClock At(DateTimeOffset utcNow)
    {
        var local = TimeZoneInfo.ConvertTime(utcNow, Eastern);
        var offset = local.Offset;
        // A custom TimeSpan format writes no sign, so it is added by hand: minus five hours
        // becomes "-05:00".
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        // The file time comes from utcNow and does not depend on the zone; the ordinal day is not
        // padded, so 1 February ends in "-32".
        return new WorldClock
        {
            CurrentDateTime = local.ToString(Format, CultureInfo.InvariantCulture),
            UtcOffset = $"{sign}{offset.Duration():hh\\:mm}",
            IsDayLightSavingsTime = Eastern.IsDaylightSavingTime(local),
            DayOfTheWeek = local.DayOfWeek.ToString(),
            TimeZoneName = Eastern.IsDaylightSavingTime(local) ? "Eastern Daylight Time" : "Eastern Standard Time",
            CurrentFileTime = utcNow.ToFileTime(),
            OrdinalDate = $"{local.Year}-{local.DayOfYear}",
            ServiceResponse = null,
        };
    }

    static TimeZoneInfo FindEastern()
    {
        // The IANA id is tried first, then the Windows one, since systems differ in which they
        // know.
        foreach (var id in new[] { "America/New_York", "Eastern Standard Time" })
        {
            if (TimeZoneInfo.TryFindSystemTimeZoneById(id, out var zone))
                return zone;
        }
        // Without time-zone data: standard time all year round.
        return TimeZoneInfo.CreateCustomTimeZone("EST", TimeSpan.FromHours(-5), "Eastern Standard Time", "Eastern Standard Time");
    }
}
