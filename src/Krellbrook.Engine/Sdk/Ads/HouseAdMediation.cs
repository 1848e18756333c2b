namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>The desktop's ad-mediation SDK: builds <see cref="HouseAdManager"/>s that post their events to the host.</summary>
/// <remarks>Add it with <c>host.AddSystem(new HouseAdMediation(host))</c>; the window draws <see cref="Manager"/>.</remarks>
public sealed class HouseAdMediation : IAdMediation
{
    readonly GameHost _host;
    readonly HouseAdSettings _settings;
    readonly TimeProvider? _time;

    /// <param name="host">The host whose main thread receives the events and whose network status the manager reads.</param>
    /// <param name="settings">For every manager built; the defaults when null.</param>
    /// <param name="time">The clock and timers; the system's real time when null.</param>
    public HouseAdMediation(GameHost host, HouseAdSettings? settings = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _settings = settings ?? new HouseAdSettings();
        _time = time;
    }

    /// <summary>The manager built last, or null before the first; this is what the window draws.</summary>
    public HouseAdManager? Manager { get; private set; }

    /// <inheritdoc/>
    public IAdManager CreateManager()
    {
        var manager = new HouseAdManager(_host.Post, _host.Platform.Network, _settings, _time);
        Manager = manager;
        return manager;
    }
}
