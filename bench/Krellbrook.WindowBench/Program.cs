using System.Globalization;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Services;
using Krellbrook.WindowBench;

// The window as a player meets it: from the title through the menu to level LEVEL of mode MODE, then
// DRIVE frames steered by the autopilot along the level's route, each timed. The other arguments go to
// the window as they are (give it --frame-time and a --frames cap; --report writes the window's own).
// --home-after N: after the drive, pause and take HOME once the pause panel has shown N frames; --again N: then
// tap through the menu back to the level, and pause and HOME again from there, N times in all.
//   Krellbrook.WindowBench --drive MODE:LEVEL [--drive-frames N] [--home-after N [--again N]] [--drive-report PATH] [window options]
const string Usage = "usage: Krellbrook.WindowBench --drive MODE:LEVEL [--drive-frames N] [--home-after N [--again N]] [--drive-report PATH] [window options]";
int? mode = null;
var level = 1;
var driveFrames = 900;
int? homeAfter = null;
var again = 0;
string? driveReport = null;
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    var last = i + 1 >= args.Length;
    switch (args[i])
    {
        case "--drive" when !last && args[i + 1].Split(':') is [var m, var l]
            && int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out var mm) && mm >= 1 && mm <= Modes.Count
            && int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var ll) && ll >= 1:
            (mode, level) = (mm, ll);
            i++;
            break;
        case "--drive-frames" when !last && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            driveFrames = n;
            i++;
            break;
        case "--home-after" when !last && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var h):
            homeAfter = h;
            i++;
            break;
        case "--again" when !last && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var a):
            again = a;
            i++;
            break;
        case "--drive-report" when !last:
            driveReport = args[++i];
            break;
        case "--drive" or "--drive-frames" or "--home-after" or "--again" or "--drive-report":
            Console.Error.WriteLine($"bad value for {args[i]}\n{Usage}");
            return 2;
        default:
            rest.Add(args[i]);
            break;
    }
}
if (mode is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
// A later level's tile opens once the level before it is done.
if (level > 1)
{
    using var settings = new SavedSettings(SavedSettings.DefaultFilePath(), new ConsoleLog());
    settings.SetInt(SettingKeys.LevelDone(Modes.All[mode.Value - 1].SceneName, level - 1), SettingKeys.Done);
    settings.Flush();
}
var run = new PlayerRun(mode.Value, level, driveFrames, homeAfter, again);
var exit = Krellbrook.Desktop.Program.Run(rest, run);
var report = run.Report();
Console.Out.Write(report);
if (driveReport is not null)
    File.WriteAllText(driveReport, report);
return run.Failure is null ? exit : 1;
