using System.Collections.Concurrent;
using System.Diagnostics;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// The display the window tests draw on: the one in DISPLAY, or an Xvfb server started for the tests
/// (and stopped after them). Runs of the program are kept, so that several tests can read one run.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>Why window tests are skipped here, or null when they can run.</summary>
    public static string? SkipReason { get; } = FindSkipReason();

    readonly Process? _xvfb;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "krellbrook-window-tests", Guid.NewGuid().ToString("N"));
    readonly ConcurrentDictionary<string, Lazy<DesktopProcess.Result>> _runs = new();

    public WindowSession()
    {
        Directory.CreateDirectory(_folder);
        if (SkipReason is not null)
            return;
        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // -displayfd has the server pick a free display and print its number once it accepts clients.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(argument);
            _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            _xvfb.ErrorDataReceived += static (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var number = _xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
                throw new InvalidOperationException("Xvfb stopped before it named its display.");
            display = ":" + number.Trim();
        }
        Display = display;
    }

    /// <summary>The X display the program opens its window on.</summary>
    public string Display { get; } = "";

    /// <summary>A folder of this session's for screenshots.</summary>
    public string Folder => _folder;

    /// <summary>The environment of a run: this display, settings in a folder of the test's, no multisampling, and a sound device that plays into nothing where ALSA is there.</summary>
    public Dictionary<string, string?> Environment()
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = Display,
            ["WAYLAND_DISPLAY"] = null,
            ["KRELLBROOK_DATA_DIR"] = Path.Combine(_folder, "data"),
            ["KRELLBROOK_VIRTUAL_DISPLAY"] = "1",
        };
        if (File.Exists("/usr/share/alsa/alsa.conf"))
        {
            var config = Path.Combine(_folder, "asound.conf");
            if (!File.Exists(config))
                File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type null }\n");
            environment["ALSA_CONFIG_PATH"] = config;
        }
        return environment;
    }

    /// <summary>Runs the program once per distinct argument list; later calls get the same result.</summary>
    public DesktopProcess.Result Run(params string[] arguments) =>
        _runs.GetOrAdd(string.Join('\u0001', arguments), _ => new Lazy<DesktopProcess.Result>(() => DesktopProcess.Run(Environment(), arguments))).Value;

    /// <summary>A screenshot path in this session's folder.</summary>
    public string Shot(string name) => Path.Combine(_folder, name);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }
        _xvfb?.Dispose();
        // Keep the screenshots of a failed run for a person to look at; the folder is in the temporary area.
    }

    static string? FindSkipReason()
    {
        if (!string.IsNullOrWhiteSpace(System.Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(directory, "Xvfb")))
                return null;
        return "no display (DISPLAY is unset) and no Xvfb on the PATH: install the xvfb package to run the window tests";
    }
}
