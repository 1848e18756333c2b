using System.Diagnostics;
using System.Globalization;
using Krellbrook.Desktop.Diagnostics;
using Krellbrook.Replay;

// The bare replay: draws a recorded stream of the game's 3-D draws with nothing but raylib and one minimal
// lit-with-fog shader, to show what the same draws cost without the game.
//   Krellbrook.Replay RECORDING [--loops N] [--report PATH] [--screenshot PATH]
if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: Krellbrook.Replay RECORDING [--loops N] [--report PATH] [--screenshot PATH]");
    return 2;
}
var loops = 1;
string? report = null;
string? screenshot = null;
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
        case "--screenshot":
            screenshot = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"bad option '{args[i]}'");
            return 2;
    }
}
var recording = Recording.Read(args[0]);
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
