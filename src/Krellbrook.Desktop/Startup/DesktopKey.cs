namespace Krellbrook.Desktop.Startup;

/// <summary>The keys the game listens to, by the names a test script uses.</summary>
public enum DesktopKey
{
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Q,
    E,
    Space,
    Escape,
    C,
    L,
    X,
    G,
}
