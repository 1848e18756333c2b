using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Krellbrook.Engine.Platform;

/// <summary>The operating system's view of whether any network interface is up.</summary>
/// <remarks>
/// The answer is cached and refreshed when the system reports a change, because asking the system
/// enumerates every interface and allocates, and the game may read the flag every frame.
/// <see cref="OfflineVariable"/> set to 1 (or true) reports offline whatever the system says, to try the
/// game's offline paths on a connected machine. Dispose to stop listening for changes.
/// </remarks>
public sealed class SystemNetworkStatus : INetworkStatus, IDisposable
{
    /// <summary>The environment variable that, set to 1 or true, makes the network look unreachable.</summary>
    public const string OfflineVariable = "KRELLBROOK_OFFLINE";

    readonly ILog _log;
    readonly bool _forcedOffline;
    volatile bool _listening;
    volatile bool _reachable;
    bool _queryFailureLogged;

    /// <param name="log">Where a bad override or a failing system query is reported.</param>
    public SystemNetworkStatus(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _forcedOffline = ReadOverride(log);
        if (_forcedOffline)
            return;

        try
        {
            // Subscribe before the first query, so a change in between isn't missed.
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            _listening = true;
        }
        catch (Exception e) when (IsSystemFailure(e))
        {
            log.Error($"Network changes can't be watched here ({e.Message}); asking the system on every read.");
        }
        _reachable = Query();
    }

    /// <inheritdoc/>
    public bool IsInternetReachable
    {
        get
        {
            if (_forcedOffline)
                return false;
            return _listening ? _reachable : Query();
        }
    }

    /// <summary>Stops listening for changes; reads after this ask the system each time.</summary>
    public void Dispose()
    {
        if (!_listening)
            return;
        _listening = false;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
    }

    static bool ReadOverride(ILog log)
    {
        var text = Environment.GetEnvironmentVariable(OfflineVariable)?.Trim();
        if (string.IsNullOrEmpty(text))
            return false;
        if (text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase))
            return true;
        if (text == "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase))
            return false;
        log.Error($"{OfflineVariable}=\"{text}\" is neither 1 nor 0; ignoring it.");
        return false;
    }

    static bool IsSystemFailure(Exception e) =>
        e is NetworkInformationException or SocketException or IOException or PlatformNotSupportedException;

    void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = e.IsAvailable;

    bool Query()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (Exception e) when (IsSystemFailure(e))
        {
            // Offline is the safe guess: online features stay hidden rather than failing on use.
            if (!_queryFailureLogged)
            {
                _queryFailureLogged = true;
                _log.Error($"Could not ask the system about the network ({e.Message}); reporting it unreachable.");
            }
            return false;
        }
    }
}
