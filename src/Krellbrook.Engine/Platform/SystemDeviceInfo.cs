using System.Globalization;

namespace Krellbrook.Engine.Platform;

/// <summary>The real device, measured once when created.</summary>
/// <remarks>
/// On Linux the memory size is MemTotal from /proc/meminfo (the machine's RAM, whatever heap limit the
/// runtime was given); elsewhere, or when that can't be read, it is what the runtime reports as total
/// available memory. <see cref="MemoryVariable"/> overrides it, to try low-memory settings on a big machine.
/// </remarks>
public sealed class SystemDeviceInfo : IDeviceInfo
{
    /// <summary>The environment variable that, set to a positive whole number of megabytes, replaces the measured size.</summary>
    public const string MemoryVariable = "KRELLBROOK_MEMORY_MB";

    const string MemInfoPath = "/proc/meminfo";
    const long BytesPerMb = 1024 * 1024;

    /// <param name="log">Where a bad override or an unreadable measurement is reported.</param>
    public SystemDeviceInfo(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Read once: the size doesn't change, and the property may be polled every frame.
        SystemMemoryMb = FromOverride(log) ?? Measure(log);
    }

    /// <inheritdoc/>
    public int SystemMemoryMb { get; }

    /// <summary>MemTotal from the text of /proc/meminfo, in MB; null when the line is missing or unreadable.</summary>
    internal static int? ParseMemTotalMb(string memInfo)
    {
        foreach (var rawLine in memInfo.AsSpan().EnumerateLines())
        {
            var line = rawLine.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;

            var rest = line["MemTotal:".Length..].Trim();
            // The kernel has always written kB here; anything else is not a format we know.
            if (!rest.EndsWith(" kB", StringComparison.Ordinal))
                return null;
            var digits = rest[..^3].Trim();
            if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) || kb <= 0)
                return null;
            return ToMb(kb * 1024);
        }
        return null;
    }

    static int? FromOverride(ILog log)
    {
        var text = Environment.GetEnvironmentVariable(MemoryVariable);
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var mb) && mb > 0)
            return mb;
        log.Error($"{MemoryVariable}=\"{text}\" is not a positive whole number of megabytes; using the measured memory size.");
        return null;
    }

    static int Measure(ILog log)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ParseMemTotalMb(File.ReadAllText(MemInfoPath)) is { } mb)
                    return mb;
                log.Error($"No MemTotal line in {MemInfoPath}; using the runtime's figure for the memory size.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not read {MemInfoPath} ({e.Message}); using the runtime's figure for the memory size.");
            }
        }
        return ToMb(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
    }

    static int ToMb(long bytes) => (int)Math.Clamp(bytes / BytesPerMb, 1, int.MaxValue);
}
