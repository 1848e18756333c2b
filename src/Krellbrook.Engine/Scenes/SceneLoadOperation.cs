using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. The scene is read at once and waits at progress 0.9 while
/// <see cref="AllowActivation"/> is false; once allowed, it replaces the loaded scene at the end of that
/// frame and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>While false the loaded scene is held back; true by default.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    /// <summary>True when the load ended without a new scene (its data could not be built).</summary>
    public bool Failed { get; internal set; }

    internal SceneDocument? Document { get; set; }
}
