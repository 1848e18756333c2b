namespace Krellbrook.Engine.Platform;

/// <summary>A quit flag the game sets and the host polls once a frame.</summary>
public sealed class ApplicationState : IApplication
{
    // Quit may come from a callback thread while the host reads on the main thread.
    volatile bool _quitRequested;

    /// <inheritdoc/>
    public bool QuitRequested => _quitRequested;

    /// <inheritdoc/>
    public void Quit() => _quitRequested = true;
}
