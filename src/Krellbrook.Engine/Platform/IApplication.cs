namespace Krellbrook.Engine.Platform;

/// <summary>The running application, as far as the game may steer it.</summary>
public interface IApplication
{
    /// <summary>Asks the application to close; the host finishes the current frame and then stops.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    bool QuitRequested { get; }
}
