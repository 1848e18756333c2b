using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Krellbrook.Engine.Platform;

/// <summary>Opens addresses with the system's own opener: xdg-open on Linux, open on macOS, the shell on Windows.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly ILog _log;
    readonly Func<ProcessStartInfo, Process?> _start;

    /// <param name="log">Where refused addresses and failures to start the opener are reported.</param>
    public SystemUrlOpener(ILog log)
        : this(log, Process.Start)
    {
    }

    /// <summary>Starts processes through <paramref name="start"/>, so tests can see what would run.</summary>
    internal SystemUrlOpener(ILog log, Func<ProcessStartInfo, Process?> start)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(start);
        _log = log;
        _start = start;
    }

    /// <inheritdoc/>
    public bool Open(string? url)
    {
        if (!UrlPolicy.Admit(url, _log))
            return false;

        var startInfo = StartInfoFor(url, CurrentPlatform());
        try
        {
            // The opener hands the address to the browser and exits; nothing here waits for it.
            _start(startInfo)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open {UrlPolicy.Printable(url)}: starting {startInfo.FileName} failed ({e.Message}).");
            return false;
        }
    }

    /// <summary>How the system opener is started for <paramref name="url"/> on <paramref name="platform"/>.</summary>
    internal static ProcessStartInfo StartInfoFor(string url, OSPlatform platform)
    {
        // On Windows the shell's URL handler is the opener, so the shell has to be involved.
        if (platform == OSPlatform.Windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };

        // Elsewhere the address is one argument of a plain process: no shell ever parses it.
        var startInfo = new ProcessStartInfo(platform == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        startInfo.ArgumentList.Add(url);
        return startInfo;
    }

    static OSPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows())
            return OSPlatform.Windows;
        if (OperatingSystem.IsMacOS())
            return OSPlatform.OSX;
        return OSPlatform.Linux;
    }
}
