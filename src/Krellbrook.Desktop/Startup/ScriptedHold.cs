namespace Krellbrook.Desktop.Startup;

/// <summary>A key a test holds down from frame <see cref="From"/> to frame <see cref="To"/>, both included (the first frame is 1).</summary>
/// <param name="Key">The key, named on the command line: Up, Down, Left, Right, W, A, S, D, Q, E, Space.</param>
/// <param name="From">The first frame it is held in.</param>
/// <param name="To">The last frame it is held in.</param>
public readonly record struct ScriptedHold(DesktopKey Key, int From, int To)
{
    /// <summary>True while the key is held at <paramref name="frame"/>.</summary>
    public bool Covers(int frame) => frame >= From && frame <= To;
}
