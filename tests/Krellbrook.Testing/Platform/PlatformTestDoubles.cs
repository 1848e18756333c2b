using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>The doubles inside <c>PlatformServices.CreateForTests(out doubles)</c>, by their own types.</summary>
public sealed class PlatformTestDoubles
{
    internal PlatformTestDoubles()
    {
    }

    /// <summary>The log every double reports to.</summary>
    public required MemoryLog Log { get; init; }

    /// <summary>The clock, at <see cref="ManualClock.DefaultStart"/> until moved.</summary>
    public required ManualClock Clock { get; init; }

    /// <summary>The random source, seeded with 1.</summary>
    public required SeededRandom Random { get; init; }

    /// <summary>A device with 4096 MB.</summary>
    public required FixedDeviceInfo Device { get; init; }

    /// <summary>The network, online until set otherwise.</summary>
    public required FixedNetworkStatus Network { get; init; }

    /// <summary>The opener that records what it would open.</summary>
    public required RecordingUrlOpener Urls { get; init; }

    /// <summary>The quit flag.</summary>
    public required ApplicationState Application { get; init; }
}
