/*
 * Checks where SystemDeviceInfo takes the memory size from: an environment variable if it holds a
 * usable number, otherwise the machine. Each test sets or clears the variable through a scope
 * before creating the object, and the memory log shows whether a value was complained about.
 * Environment variables belong to the whole process, so the class joins a collection, whose tests
 * xunit does not run in parallel with each other.
 */
using Krellbrook.Engine.Platform;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

[Collection(EnvironmentCollection.Name)]
public sealed class DeviceInfoTests
{
    readonly MemoryLog _log = new();

    /// <summary>
    /// Uses a log of its own, so that _log holds only what the test itself caused.
    /// </summary>
    static int MeasuredMb()
    {
        using var _ = new EnvironmentVariableScope(SystemDeviceInfo.MemoryVariable, null);
        return new SystemDeviceInfo(new MemoryLog()).SystemMemoryMb;
    }

    [Fact]
    public void Without_override_reports_the_machine_memory()
    {
        using var _ = new EnvironmentVariableScope(SystemDeviceInfo.MemoryVariable, null);

        var mb = new SystemDeviceInfo(_log).SystemMemoryMb;

        Assert.Empty(_log.Lines);
        if (OperatingSystem.IsLinux())
            Assert.Equal(SystemDeviceInfo.ParseMemTotalMb(File.ReadAllText("/proc/meminfo")), mb);
        else
            Assert.Equal(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), mb);
    }

    [Theory]
    [InlineData("512", 512)]
    [InlineData(" 2048 ", 2048)]
    [InlineData("1", 1)]
    [InlineData("2147483647", int.MaxValue)]
    public void Override_replaces_the_measured_size(string value, int expected)
    {
        using var _ = new EnvironmentVariableScope(SystemDeviceInfo.MemoryVariable, value);

        Assert.Equal(expected, new SystemDeviceInfo(_log).SystemMemoryMb);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("1.5")]
    [InlineData("1,024")]
    [InlineData("99999999999")]
    [InlineData("512MB")]
    public void Bad_override_is_reported_and_the_measured_size_used(string value)
    {
        // This has to come before the bad value is set, since the helper changes the same
        // variable.
        var measured = MeasuredMb();
        using var _ = new EnvironmentVariableScope(SystemDeviceInfo.MemoryVariable, value);

        Assert.Equal(measured, new SystemDeviceInfo(_log).SystemMemoryMb);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.IsError);
        Assert.Contains(SystemDeviceInfo.MemoryVariable, line.Text);
    }

    /// <summary>
    /// Sizes are divided by 1024 and rounded down: 24678068 kB gives 24099. A size under 1 MB still
    /// gives 1, and one too large for an int is capped. Zero, a missing line, a non-number or a
    /// unit other than kB gives null.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       24678068 kB\nMemFree:        24099648 kB\n", 24099)]
    [InlineData("MemFree:   1 kB\r\nMemTotal: 2048 kB\r\n", 2)]
    [InlineData("MemTotal: 1023 kB", 1)]
    [InlineData("MemTotal: 4294967296000 kB", int.MaxValue)]
    [InlineData("MemFree: 2048 kB\n", null)]
    [InlineData("MemTotal: lots kB\n", null)]
    [InlineData("MemTotal: 2048 MB\n", null)]
    [InlineData("MemTotal: 0 kB\n", null)]
    [InlineData("", null)]
    public void Reads_mem_total_from_meminfo_text(string text, int? expected)
    {
        Assert.Equal(expected, SystemDeviceInfo.ParseMemTotalMb(text));
    }
}
