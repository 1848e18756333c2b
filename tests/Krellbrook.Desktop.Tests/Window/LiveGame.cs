using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// A run of the window program that a test plays while it runs, as a player would: its output line by
/// line as it comes, its window on the test display (clicked, typed on and closed through the X server),
/// signals to its process, and how it ended.
/// </summary>
public sealed partial class LiveGame : IDisposable
{
    readonly Process _process;
    readonly string _display;
    readonly StringBuilder _output = new();
    readonly StringBuilder _errors = new();
    readonly object _lock = new();
    string? _window;

    LiveGame(Process process, string display)
    {
        _process = process;
        _display = display;
    }

    /// <summary>Starts the program with <paramref name="arguments"/> in <paramref name="environment"/> (which names the display).</summary>
    public static LiveGame Start(IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        var process = Process.Start(DesktopProcess.StartInfo(environment, arguments)) ?? throw new InvalidOperationException("The window program did not start.");
        var game = new LiveGame(process, environment["DISPLAY"] ?? "");
        process.OutputDataReceived += (_, e) => game.Add(game._output, e.Data);
        process.ErrorDataReceived += (_, e) => game.Add(game._errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    void Add(StringBuilder to, string? line)
    {
        if (line is null)
            return;
        lock (_lock)
        {
            to.AppendLine(line);
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Waits until the program has printed <paramref name="text"/>; false when it ended or <paramref name="limit"/> passed first.</summary>
    public bool WaitForOutput(string text, TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_lock)
        {
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || _process.HasExited)
                    return _output.ToString().Contains(text, StringComparison.Ordinal);
                Monitor.Wait(_lock, TimeSpan.FromMilliseconds(Math.Min(left, 200)));
            }
        }
        return true;
    }

    /// <summary>The program's window on the display, found by its process.</summary>
    string Window() => _window ??= Tool("search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();

    /// <summary>Clicks the left button at window pixel (<paramref name="x"/>, <paramref name="y"/>) with no time between press and release, as a touchpad tap does.</summary>
    public void InstantClick(int x, int y) => Tool("mousemove", "--window", Window(), $"{x}", $"{y}", "click", "1");

    /// <summary>Presses and releases <paramref name="key"/> (an X key name) with no time between.</summary>
    public void InstantKey(string key) => Tool("windowfocus", "--sync", Window(), "key", "--delay", "0", key);

    /// <summary>Gives the window the keyboard focus.</summary>
    public void Focus() => Tool("windowfocus", "--sync", Window());

    /// <summary>What the window shows now, read from the X server into <paramref name="path"/>.</summary>
    public Png Screen(string path)
    {
        Run("import", "-window", Window(), "PNG24:" + path);
        return Png.Read(path);
    }

    /// <summary>Reads the window until <paramref name="shows"/> holds of what it shows; false when <paramref name="limit"/> passed first.</summary>
    public bool WaitForScreen(string path, Func<Png, bool> shows, TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        do
        {
            if (shows(Screen(path)))
                return true;
        }
        while (Environment.TickCount64 < deadline && !_process.HasExited);
        return false;
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void Close()
    {
        var window = ulong.Parse(Window(), System.Globalization.CultureInfo.InvariantCulture);
        XClose.Send(_display, window);
    }

    /// <summary>Sends <paramref name="signal"/> (15 for SIGTERM, 2 for SIGINT) to the program's process.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0)
            throw new InvalidOperationException($"The signal {signal} could not be sent: error {Marshal.GetLastPInvokeError()}.");
    }

    /// <summary>Waits for the program to end by itself; null when it still runs after <paramref name="limit"/> (it is then killed).</summary>
    public DesktopProcess.Result? WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        _process.WaitForExit();
        lock (_lock)
            return new DesktopProcess.Result(_process.ExitCode, _output.ToString(), _errors.ToString());
    }

    /// <summary>What the program printed so far, for failure messages.</summary>
    public override string ToString()
    {
        lock (_lock)
            return $"--- stdout\n{_output}\n--- stderr\n{_errors}";
    }

    string Tool(params string[] arguments) => Run("xdotool", arguments);

    string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = _display;
        using var tool = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = tool.StandardOutput.ReadToEnd();
        var errors = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        if (tool.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {errors}");
        return output;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
