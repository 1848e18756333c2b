namespace Krellbrook.Engine.Platform;

/// <summary>One of each platform service, handed to the engine by its host.</summary>
/// <remarks>
/// A record so a host can swap one service and keep the rest, as in <c>services with { Log = myLog }</c>.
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

    /// <summary>A world-clock address the host names for the game; null: the game asks its content server.</summary>
    public string? WorldClockUrl { get; init; }

    /// <summary>
    /// The game's content server, which a relative web address is resolved against; called off the main
    /// thread. Null: relative addresses fail.
    /// </summary>
    public Func<CancellationToken, Task<Uri>>? ContentRoot { get; init; }

    /// <summary>The real services of a desktop machine, all reporting to one log: <paramref name="log"/>, else the console.</summary>
    /// <remarks>
    /// The network status listens for system changes for as long as it lives; a host that stops before the
    /// process ends disposes it (<see cref="SystemNetworkStatus.Dispose"/>).
    /// </remarks>
    public static PlatformServices CreateDesktop(ILog? log = null, IClock? clock = null)
    {
        log ??= new ConsoleLog();
        return new PlatformServices
        {
            Log = log,
            Clock = clock ?? new SystemClock(),
            Random = new SeededRandom(),
            Device = new SystemDeviceInfo(log),
            Network = new SystemNetworkStatus(log),
            Urls = new SystemUrlOpener(log),
            Application = new ApplicationState(),
            Quality = new QualitySettings(),
        };
    }
}
