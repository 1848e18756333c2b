namespace Krellbrook.Engine.Platform;

/// <summary>Facts about the device the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>The device's memory size in megabytes (MiB), at least 1.</summary>
    int SystemMemoryMb { get; }
}
