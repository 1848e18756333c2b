namespace Krellbrook.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects and their components. A handle to a destroyed
/// engine object stays a valid C# reference, so code tests it with <see cref="Live.IsAlive"/>
/// instead of comparing it with null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed; it takes no further part in the game.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a destroy request until the end of the frame carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }
}
