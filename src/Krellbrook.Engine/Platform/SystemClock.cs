namespace Krellbrook.Engine.Platform;

/// <summary>The operating system's local date and time.</summary>
public sealed class SystemClock : IClock
{
    /// <inheritdoc/>
    public DateTime LocalNow
    {
        get
        {
#pragma warning disable RS0030 // this service is where the rest of the engine gets its local time from
            return DateTime.Now;
#pragma warning restore RS0030
        }
    }
}
