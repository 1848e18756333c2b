namespace Krellbrook.Engine.Platform;

/// <summary>Whether the device looks connected, without sending anything anywhere.</summary>
public interface INetworkStatus
{
    /// <summary>True while some network interface other than loopback is up; cheap enough to poll every frame.</summary>
    /// <remarks>Being up doesn't promise that any server answers: it's the hint for showing or hiding online features.</remarks>
    bool IsInternetReachable { get; }
}
