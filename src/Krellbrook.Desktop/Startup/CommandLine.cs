/*
 * Turns the argument list into one DesktopOptions in a single pass, swapping the immutable record
 * for a changed copy at each option while clicks, holds and shots gather in lists until the end.
 * The first bad argument stops the pass with null and a message. Rules that tie one option to
 * another wait until the loop is over. The TryParse methods cut a compound value at its separators
 * and hand the pieces to shared number readers, which use the invariant culture so that a command
 * line reads the same under any locale.
 */
using System.Globalization;

namespace Krellbrook.Desktop.Startup;

/// <summary>Reads the window's command line into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>The largest window side accepted, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options, or null with <paramref name="error"/> set to
    /// a sentence naming the bad argument; <paramref name="help"/> is set when --help was asked for.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Null after --help as well as after success, so a caller has to look at help before
        // acting on the returned options.
        error = null;
        help = false;
        var options = new DesktopOptions();
        var clicks = new List<ScriptedClick>();
        var holds = new List<ScriptedHold>();
        var shots = new List<ScriptedShot>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Ends the pass at once: later arguments are not checked, and the clicks, holds and
            // shots gathered so far are not copied into the result. An earlier bad argument has
            // already returned its error.
            if (name is "--help" or "-h")
            {
                help = true;
                return options;
            }
            if (name == "--verbose")
            {
                options = options with { Verbose = true };
                continue;
            }
            // Tested before the value is looked for, so a misspelt option at the end of the line
            // is reported as unknown rather than as lacking a value.
            if (!IsKnown(name))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Steps past the value so the loop does not read it as an option. Whatever follows is
            // taken, even another option's name: "--scene --verbose" gives a scene called
            // "--verbose". A repeated option overwrites its earlier value, except those that add
            // to a list.
            var value = args[++i];
            switch (name)
            {
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail(out error, "--scene needs a scene name");
                    options = options with { Scene = value };
                    break;
                case "--level":
                    if (!TryInt(value, out var level) || level < 1)
                        return Fail(out error, $"--level needs a whole number of 1 or more, not '{value}'");
                    options = options with { Level = level };
                    break;
                case "--frames":
                    if (!TryInt(value, out var frames) || frames < 1)
                        return Fail(out error, $"--frames needs a whole number of 1 or more, not '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail(out error, "--screenshot needs a file path");
                    options = options with { ScreenshotPath = value };
                    break;
                case "--frame-time":
                    // NumberStyles.Float also lets through signs, exponents and outer spaces, so
                    // "1e-2" gives 0.01. NaN would slip past both range comparisons, as each is
                    // false for it; IsFinite stops it.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !float.IsFinite(seconds) || seconds <= 0f || seconds > 1f)
                        return Fail(out error, $"--frame-time needs seconds above 0 and at most 1, not '{value}'");
                    options = options with { FrameTime = seconds };
                    break;
                case "--size":
                    if (!TryParseSize(value, out var width, out var height))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT from 64 to {MaxSide} pixels, such as 1280x720, not '{value}'");
                    options = options with { Width = width, Height = height };
                    break;
                case "--quality":
                    if (!TryInt(value, out var quality) || quality is < 0 or > 5)
                        return Fail(out error, $"--quality needs a level from 0 to 5, not '{value}'");
                    options = options with { Quality = quality };
                    break;
                case "--click":
                    if (!TryParseClick(value, out var click))
                        return Fail(out error, $"--click needs X,Y@FRAME with a frame of 1 or more, such as 640,360@120, not '{value}'");
                    clicks.Add(click);
                    break;
                case "--hold":
                    if (!TryParseHold(value, out var hold))
                        return Fail(out error, $"--hold needs KEY@FROM-TO with FROM no later than TO, such as Up@100-400 (keys: {string.Join(", ", Enum.GetNames<DesktopKey>())}), not '{value}'");
                    holds.Add(hold);
                    break;
                case "--content-url":
                    // Shares its rules with the environment variable and the saved setting: a
                    // query is refused, and a path "modes" is kept as "modes/".
                    if (!ContentAddress.TryParse(value, out var contentUrl))
                        return Fail(out error, $"--content-url needs an http or https address, such as http://127.0.0.1:5080/, not '{value}'");
                    options = options with { ContentUrl = contentUrl };
                    break;
                case "--content":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail(out error, "--content needs a folder");
                    options = options with { ContentFolder = value };
                    break;
                case "--shot":
                    if (!TryParseShot(value, out var shot))
                        return Fail(out error, $"--shot needs FRAME:PATH with a frame of 1 or more, such as 120:shots/orbit.png, not '{value}'");
                    shots.Add(shot);
                    break;
                case "--report":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail(out error, "--report needs a file path");
                    options = options with { ReportPath = value };
                    break;
                case "--record":
                    if (string.IsNullOrWhiteSpace(value))
                        return Fail(out error, "--record needs a file path");
                    options = options with { RecordPath = value };
                    break;
                case "--seed":
                    if (!TryInt(value, out var seed))
                        return Fail(out error, $"--seed needs a whole number, not '{value}'");
                    options = options with { Seed = seed };
                    break;
            }
        }
        // Checked only now, so --screenshot may come before or after --frames.
        if (options.ScreenshotPath is not null && options.Frames is null)
            return Fail(out error, "--screenshot needs --frames: the screenshot is of the last frame");
        // The null test comes first because last has a value only when --frames was given. With
        // --frames 100, a shot at frame 100 passes and one at 120 fails.
        if (shots.Count > 0 && (options.Frames is not { } last || shots.Exists(s => s.Frame > last)))
            return Fail(out error, "--shot needs --frames, and a frame no later than the last one");
        // The lists keep command-line order; they are not sorted by frame.
        return options with { Clicks = clicks.ToArray(), Holds = holds.ToArray(), Shots = shots.ToArray() };
    }

    /// <summary>Reads "WIDTHxHEIGHT".</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // On failure these may still hold what was read: "1280x32" returns false with 1280 and 32.
        // Use them only after true.
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && TryInt(text[..x], out width) && TryInt(text[(x + 1)..], out height)
            && width is >= 64 and <= MaxSide && height is >= 64 and <= MaxSide;
    }

    /// <summary>Reads "X,Y@FRAME".</summary>
    public static bool TryParseClick(string text, out ScriptedClick click)
    {
        click = default;
        var at = text.IndexOf('@');
        if (at < 0)
            return false;
        // The comma must precede the '@', or the slice between them would have a negative length.
        // In "640,360@120" they sit at 3 and 7, giving "640", "360" and "120".
        var comma = text.IndexOf(',');
        if (comma < 0 || comma > at)
            return false;
        if (!TryFloat(text[..comma], out var x) || !TryFloat(text[(comma + 1)..at], out var y) || !TryInt(text[(at + 1)..], out var frame))
            return false;
        if (x < 0f || y < 0f || frame < 1)
            return false;
        click = new ScriptedClick(x, y, frame);
        return true;
    }

    /// <summary>Reads "FRAME:PATH".</summary>
    public static bool TryParseShot(string text, out ScriptedShot shot)
    {
        shot = default;
        var colon = text.IndexOf(':');
        // Only the first colon separates, so the path may hold more: "120:C:/a.png" gives frame
        // 120 and "C:/a.png". The path is not trimmed.
        if (colon <= 0 || !TryInt(text[..colon], out var frame) || frame < 1 || string.IsNullOrWhiteSpace(text[(colon + 1)..]))
            return false;
        shot = new ScriptedShot(frame, text[(colon + 1)..]);
        return true;
    }

    /// <summary>Reads "KEY@FROM-TO", the key by name, any case.</summary>
    public static bool TryParseHold(string text, out ScriptedHold hold)
    {
        hold = default;
        var at = text.IndexOf('@');
        if (at <= 0)
            return false;
        var dash = text.IndexOf('-', at + 1);
        if (dash < 0)
            return false;
        var keyName = text[..at];
        // Enum.TryParse also accepts a number, so "3" would pass as Right; the digit test keeps
        // keys to names.
        if (keyName.Any(char.IsDigit) || !Enum.TryParse<DesktopKey>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key))
            return false;
        // FROM and TO may be equal, as in "Up@5-5".
        if (!TryInt(text[(at + 1)..dash], out var from) || !TryInt(text[(dash + 1)..], out var to) || from < 1 || to < from)
            return false;
        hold = new ScriptedHold(key, from, to);
        return true;
    }

    /// <summary>
    /// The options that take a value; --help and --verbose are handled earlier. A new one needs
    /// both a name here and a case in Parse, since the switch has no default and would drop its
    /// value silently.
    /// </summary>
    static bool IsKnown(string name) => name is "--scene" or "--level" or "--frames" or "--screenshot" or "--frame-time"
        or "--size" or "--quality" or "--click" or "--hold" or "--report" or "--content-url" or "--content" or "--shot" or "--record" or "--seed";

    /// <summary>
    /// Sets the message and returns null together, so a case in Parse can leave in one statement.
    /// </summary>
    static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Digits only: a sign, space or separator fails, so --seed takes no negative number. Empty
    /// text and anything above 2147483647 fail too.
    /// </summary>
    static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Takes digits and a point, so ".5" passes but "-1" and "1e5" do not. IsFinite is still
    /// needed, because parsing accepts "NaN" under any style and turns an oversized number into
    /// infinity.
    /// </summary>
    static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
