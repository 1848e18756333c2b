namespace Krellbrook.Engine.Routines;

/// <summary>Yielded by a routine to wait a number of seconds of scaled time (0: until the next frame).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
