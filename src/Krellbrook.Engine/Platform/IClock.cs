namespace Krellbrook.Engine.Platform;

/// <summary>The device's wall clock: the local date and time the player sees.</summary>
/// <remarks>
/// For calendar logic only (daily rewards, "come back tomorrow"). Anything that waits or animates
/// runs on the engine clock, which this clock has nothing to do with.
/// </remarks>
public interface IClock
{
    /// <summary>The device's local date and time, with <see cref="DateTimeKind.Local"/>.</summary>
    DateTime LocalNow { get; }
}
