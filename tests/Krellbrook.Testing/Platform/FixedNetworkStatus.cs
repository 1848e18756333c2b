using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>A network that is online or offline as the test says.</summary>
public sealed class FixedNetworkStatus : INetworkStatus
{
    volatile bool _reachable;

    /// <param name="isInternetReachable">The starting state; online unless told otherwise.</param>
    public FixedNetworkStatus(bool isInternetReachable = true) => _reachable = isInternetReachable;

    /// <inheritdoc/>
    /// <remarks>Settable, to drop or restore the connection mid-test.</remarks>
    public bool IsInternetReachable
    {
        get => _reachable;
        set => _reachable = value;
    }
}
