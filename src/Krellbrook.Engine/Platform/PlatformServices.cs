namespace Krellbrook.Engine.Platform;

/// <summary>One of each platform service, handed to the engine by its host.</summary>
/// <remarks>
/// A record so a test can swap one service and keep the rest:
/// <c>PlatformServices.CreateForTests() with { Network = new FixedNetworkStatus(false) }</c>.
/// </remarks>
public sealed record PlatformServices
{
    /// <summary>The debug log.</summary>
    public required ILog Log { get; init; }

    /// <summary>The device's local date and time.</summary>
    public required IClock Clock { get; init; }

    /// <summary>Random integers.</summary>
    public required IRandom Random { get; init; }

    /// <summary>Facts about the device.</summary>
    public required IDeviceInfo Device { get; init; }

    /// <summary>Whether the network looks reachable.</summary>
    public required INetworkStatus Network { get; init; }

    /// <summary>Opens web addresses in the browser.</summary>
    public required IUrlOpener Urls { get; init; }

    /// <summary>The quit flag the host polls.</summary>
    public required IApplication Application { get; init; }

    /// <summary>The graphics quality level.</summary>
    public required QualitySettings Quality { get; init; }

    /// <summary>Where the rewards ask the world clock; a scene may name its own address instead.</summary>
    public string WorldClockUrl { get; init; } = Web.WorldClockAddress.Default;

    /// <summary>The real services of a desktop machine, all reporting to one console log.</summary>
    /// <remarks>
    /// The network status listens for system changes for as long as it lives; a host that stops before the
    /// process ends disposes it (<see cref="SystemNetworkStatus.Dispose"/>).
    /// </remarks>
    public static PlatformServices CreateDesktop()
    {
        var log = new ConsoleLog();
        return new PlatformServices
        {
            Log = log,
            Clock = new SystemClock(),
            Random = new SeededRandom(),
            Device = new SystemDeviceInfo(log),
            Network = new SystemNetworkStatus(log),
            Urls = new SystemUrlOpener(log),
            Application = new ApplicationState(),
            Quality = new QualitySettings(),
        };
    }

    /// <summary>Test doubles throughout; see <see cref="CreateForTests(out PlatformTestDoubles)"/>.</summary>
    public static PlatformServices CreateForTests() => CreateForTests(out _);

    /// <summary>
    /// Test doubles throughout: a <see cref="MemoryLog"/> that every double reports to, a <see cref="ManualClock"/>
    /// at <see cref="ManualClock.DefaultStart"/>, <c>SeededRandom(1)</c>, 4096 MB of memory, an online network,
    /// a <see cref="RecordingUrlOpener"/>, a fresh quit flag and quality at "Medium".
    /// </summary>
    /// <param name="doubles">The same doubles, typed, for the test to drive and read.</param>
    public static PlatformServices CreateForTests(out PlatformTestDoubles doubles)
    {
        var log = new MemoryLog();
        doubles = new PlatformTestDoubles
        {
            Log = log,
            Clock = new ManualClock(),
            Random = new SeededRandom(1),
            Device = new FixedDeviceInfo(4096),
            Network = new FixedNetworkStatus(true),
            Urls = new RecordingUrlOpener(log),
            Application = new ApplicationState(),
        };
        return new PlatformServices
        {
            Log = doubles.Log,
            Clock = doubles.Clock,
            Random = doubles.Random,
            Device = doubles.Device,
            Network = doubles.Network,
            Urls = doubles.Urls,
            Application = doubles.Application,
            Quality = new QualitySettings(),
        };
    }
}
