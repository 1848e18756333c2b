using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. The scene's data is read and parsed on a worker thread (at once when it
/// was read before); the load then waits at progress 0.9 while <see cref="AllowActivation"/> is false.
/// Once the data is there and activation is allowed, the scene replaces the loaded one at the end of that
/// frame and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>While false the loaded scene is held back; true by default.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>0 while the data is being read, 0.9 once it is ready, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True when the load ended without a new scene (its data could not be read or built).</summary>
    public bool Failed { get; internal set; }

    /// <summary>True once the scene's data has been read and parsed.</summary>
    public bool IsReady => Document is not null;

    internal SceneDocument? Document { get; set; }
}
