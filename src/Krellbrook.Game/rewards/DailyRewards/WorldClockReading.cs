using System.Globalization;
using System.Net;
using System.Text.Json;
using Krellbrook.Engine.Platform.Web;
using Krellbrook.Game.Loading;

namespace Thornvale;

/// <summary>
/// What a world-clock reply says the time is, read on the request's worker: the record's
/// <c>currentDateTime</c>, or, where the server has no world clock (a static host answering 404), the
/// reply's own HTTP <c>Date</c> header. A date outside <see cref="EarliestYear"/> to <see cref="LatestYear"/>
/// counts as a failed request.
/// </summary>
internal sealed class WorldClockReading
{
    /// <summary>The largest reply read: the record is a few hundred bytes.</summary>
    public const int MaxReplyBytes = 4 * 1024;

    public const int EarliestYear = 2000;
    public const int LatestYear = 2100;

    WorldClockReading(DateTime time, bool hasSeconds, WorldClock? record)
    {
        Time = time;
        HasSeconds = hasSeconds;
        Record = record;
    }

    /// <summary>The time read, in local time.</summary>
    public DateTime Time { get; }

    /// <summary>True when <see cref="Time"/> has its seconds (the Date header); the record's are filled from the device.</summary>
    public bool HasSeconds { get; }

    /// <summary>The record, when the time came from one.</summary>
    public WorldClock? Record { get; }

    /// <summary>True for a UTC time of years <see cref="EarliestYear"/> to <see cref="LatestYear"/>.</summary>
    public static bool IsSane(DateTimeOffset time) => time.UtcDateTime.Year is >= EarliestYear and <= LatestYear;

    /// <summary>Reads <paramref name="reply"/>; returns what is wrong with it, or null with <paramref name="reading"/> set.</summary>
    public static string? Read(WebTextReply reply, string format, out WorldClockReading? reading)
    {
        reading = null;
        if (reply.Status == (int)HttpStatusCode.NotFound)
        {
            // No world clock here: the server's own clock, as its Date header gives it.
            if (reply.Date is not { } date)
                return reply.Error + " (and no Date header)";
            if (!IsSane(date))
                return $"The server's Date header {date:O} is outside the years {EarliestYear} to {LatestYear}";
            reading = new WorldClockReading(date.LocalDateTime, hasSeconds: true, record: null);
            return null;
        }
        if (reply.Error is { } error)
            return error;
        WorldClock? record;
        try
        {
            record = JsonSerializer.Deserialize<WorldClock>(reply.Text, ContentServerContract.WorldClockJson);
        }
        catch (JsonException e)
        {
            return "The world clock's reply is not JSON: " + e.Message;
        }
        if (record?.currentDateTime is not { } stamp
            || !DateTimeOffset.TryParseExact(stamp, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            return "The world clock's reply has no currentDateTime in the form " + format;
        if (!IsSane(time))
            return $"The world clock's time {stamp} is outside the years {EarliestYear} to {LatestYear}";
        reading = new WorldClockReading(time.LocalDateTime, hasSeconds: false, record);
        return null;
    }
}
