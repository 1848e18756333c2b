using System.Diagnostics;
using System.Globalization;
using Krellbrook.Desktop.Diagnostics;
using Krellbrook.Replay;

// The bare replay: draws a recorded stream of the game's 3-D draws with nothing but raylib and one minimal
// lit-with-fog shader, to show what the same draws cost without the game. --only plays only the frames
// drawn in the given window frames ("561-1044,1302-1718"), as a stretch of play the window measured.
//   Krellbrook.Replay RECORDING [--loops N] [--only RANGES] [--report PATH] [--screenshot PATH]
if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: Krellbrook.Replay RECORDING [--loops N] [--only RANGES] [--report PATH] [--screenshot PATH]");
    return 2;
}
var loops = 1;
string? report = null;
string? screenshot = null;
List<(int First, int Last)>? only = null;
for (var i = 1; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--loops" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            loops = n;
            break;
        case "--report":
            report = args[i + 1];
            break;
        case "--only" when TryRanges(args[i + 1], out var ranges):
            only = ranges;
            break;
        case "--screenshot":
            screenshot = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"bad option '{args[i]}'");
            return 2;
    }
}
var recording = Recording.Read(args[0]);
if (only is not null)
    recording.Frames.RemoveAll(frame => !only.Exists(range => frame.WindowFrame >= range.First && frame.WindowFrame <= range.Last));
if (recording.Frames.Count == 0)
{
    Console.Error.WriteLine("the recording holds no frames");
    return 1;
}
using var player = new Player(recording);
var stats = new FrameStats(recording.Frames.Count * loops);
for (var loop = 0; loop < loops && !player.Closed; loop++)
{
    foreach (var frame in recording.Frames)
    {
        var start = Stopwatch.GetTimestamp();
        player.Draw(frame);
        stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0, 0);
    }
}
if (screenshot is not null)
    player.Screenshot(recording.Frames[^1], screenshot);
var summary = stats.Summary();
Console.Out.Write(summary);
if (report is not null)
    File.WriteAllText(report, summary);
return 0;

// "561-1044,1302-1718": ranges of window frames, each first no later than its last.
static bool TryRanges(string text, out List<(int First, int Last)> ranges)
{
    ranges = [];
    foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        if (part.Split('-') is not [var a, var b]
            || !int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var last) || last < first)
            return false;
        ranges.Add((first, last));
    }
    return ranges.Count > 0;
}
