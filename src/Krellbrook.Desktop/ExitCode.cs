namespace Krellbrook.Desktop;

/// <summary>What the window's process exits with.</summary>
public enum ExitCode
{
    Ok = 0,

    /// <summary>Something failed while running; the log says what.</summary>
    Failed = 1,

    /// <summary>The command line could not be read.</summary>
    BadArguments = 2,

    /// <summary>There is no display to open the window on.</summary>
    NoDisplay = 3,

    /// <summary>The window or its graphics could not be set up.</summary>
    WindowFailed = 4,

    /// <summary>The start scene does not exist or could not be loaded.</summary>
    NoScene = 5,

    /// <summary>The game's built content is missing or cannot be read.</summary>
    NoContent = 6,
}
