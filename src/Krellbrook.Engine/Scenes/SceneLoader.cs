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
        _queue.Add(operation);
        if (host.Catalog.TryGetRead(resolved, out var known))
        {
            Ready(operation, known);
            // While the load is held, a worker converts the data's values, so the build has less to do.
            if (!known.Prepared)
                host.Catalog.Worker(() => SceneBuilder.Prepare(host, known));
            return operation;
        }
        // Reading and parsing a scene file takes many frames' worth of time: a worker does it (and converts
        // its values), and the data comes back to the main thread at the start of a later frame.
        host.Catalog.ReadOnWorker(resolved, host.Post, document => SceneBuilder.Prepare(host, document), (document, problem) =>
        {
            if (document is not null)
            {
                Ready(operation, document);
                return;
            }
            host.Log.Error($"Scene '{resolved}' cannot be loaded: {problem}");
            _queue.Remove(operation);
            Finish(operation, failed: true);
        });
        return operation;
    }

    static void Ready(SceneLoadOperation operation, SceneDocument document)
    {
        operation.Document = document;
        operation.Progress = 0.9f;
    }

    static void Finish(SceneLoadOperation operation, bool failed)
    {
        operation.Failed = failed;
        operation.Progress = 1f;
        operation.IsDone = true;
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
        // Loads activate in the order they were asked for; one still being read holds back those after it.
        if (_queue.Count == 0 || !_queue[0].AllowActivation || _queue[0].Document is not { } ready)
            return;
        var operation = _queue[0];
        _queue.RemoveAt(0);
        var failed = false;
        try
        {
            Switch(operation.SceneName, ready);
        }
        catch (SceneFormatException e)
        {
            host.Log.Error($"Scene '{operation.SceneName}' cannot be loaded: {e.Message}");
            failed = true;
        }
        Finish(operation, failed);
    }

    void Switch(string name, SceneDocument document)
    {
        host.Templates.AddAll(document);
        var scene = new Scene(host, name, isKept: false);
        // Build first, so bad data leaves the current scene standing.
        var roots = SceneBuilder.BuildScene(host, document, scene);
        var costs = host.Costs;
        var teardown = costs.Enter(FramePart.Teardown);
        var old = host.ActiveScene;
        var oldRoots = old.RootTransforms.ToArray();
        foreach (var root in oldRoots)
            host.DestroyObjectNow(root.Object);
        old.IsLoaded = false;
        host.NotifySceneUnloaded(old);
        costs.Leave(FramePart.Teardown, teardown);
        host.ActiveScene = scene;
        var awaken = costs.Enter(FramePart.Awaken);
        foreach (var root in roots)
            host.Awaken(root);
        costs.Leave(FramePart.Awaken, awaken);
    }
}
