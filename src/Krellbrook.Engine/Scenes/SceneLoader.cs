namespace Krellbrook.Engine.Scenes;

/// <summary>Carries out scene loads at the end of a frame: the current scene's objects go, the kept ones stay.</summary>
internal sealed class SceneLoader(GameHost host)
{
    readonly List<SceneLoadOperation> _queue = [];
    string? _pendingName;

    public bool Request(string name)
    {
        var resolved = host.Catalog.Resolve(name);
        if (resolved is null)
        {
            host.Log.Error($"Scene '{name}' cannot be loaded: there is no such scene.");
            return false;
        }
        _pendingName = resolved;
        return true;
    }

    public SceneLoadOperation? RequestAsync(string name)
    {
        var resolved = host.Catalog.Resolve(name);
        if (resolved is null)
        {
            host.Log.Error($"Scene '{name}' cannot be loaded: there is no such scene.");
            return null;
        }
        var operation = new SceneLoadOperation(resolved);
        try
        {
            operation.Document = host.Catalog.Read(resolved);
            operation.Progress = 0.9f;
        }
        catch (SceneFormatException e)
        {
            host.Log.Error($"Scene '{resolved}' cannot be loaded: {e.Message}");
            operation.Failed = true;
            operation.IsDone = true;
            operation.Progress = 1f;
            return operation;
        }
        _queue.Add(operation);
        return operation;
    }

    /// <summary>At the end of a frame: a synchronous request wins; otherwise the first queued load whose activation is allowed.</summary>
    public void ApplyPending()
    {
        if (_pendingName is { } name)
        {
            _pendingName = null;
            try
            {
                Switch(name, host.Catalog.Read(name));
            }
            catch (SceneFormatException e)
            {
                host.Log.Error($"Scene '{name}' cannot be loaded: {e.Message}");
            }
            return;
        }
        if (_queue.Count == 0 || !_queue[0].AllowActivation)
            return;
        var operation = _queue[0];
        _queue.RemoveAt(0);
        try
        {
            Switch(operation.SceneName, operation.Document!);
        }
        catch (SceneFormatException e)
        {
            host.Log.Error($"Scene '{operation.SceneName}' cannot be loaded: {e.Message}");
            operation.Failed = true;
        }
        operation.Progress = 1f;
        operation.IsDone = true;
    }

    void Switch(string name, SceneDocument document)
    {
        host.Templates.AddAll(document);
        var scene = new Scene(host, name, isKept: false);
        // Build first, so bad data leaves the current scene standing.
        var roots = SceneBuilder.BuildScene(host, document, scene);
        var old = host.ActiveScene;
        var oldRoots = old.RootTransforms.ToArray();
        foreach (var root in oldRoots)
            host.DestroyObjectNow(root.Object);
        old.IsLoaded = false;
        host.NotifySceneUnloaded(old);
        host.ActiveScene = scene;
        foreach (var root in roots)
            host.Awaken(root);
    }
}
