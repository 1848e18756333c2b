using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>A device with a memory size chosen by the test.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    /// <param name="systemMemoryMb">The memory size to report, in MB.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="systemMemoryMb"/> is below 1.</exception>
    public FixedDeviceInfo(int systemMemoryMb)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(systemMemoryMb, 1);
        SystemMemoryMb = systemMemoryMb;
    }

    /// <inheritdoc/>
    public int SystemMemoryMb { get; }
}
