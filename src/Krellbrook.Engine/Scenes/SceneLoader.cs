namespace Krellbrook.Engine.Scenes;

/// <summary>Carries out scene loads at the end of a frame: the current scene's objects go, the kept ones stay.</summary>
internal sealed class SceneLoader(GameHost host)
{
    /// <summary>Objects and field sets a build made ahead carries out in one frame: the menu's 2,000 widgets take about 10 frames of 2 to 3 ms.</summary>
    public const int AheadStepsPerFrame = 400;

    readonly List<SceneLoadOperation> _queue = [];
    string? _pendingName;
    Ahead? _ahead;

    /// <summary>The scene being built ahead, or null.</summary>
    public string? AheadName => _ahead?.Name;

    /// <summary>Builds ahead begun so far: a new number is a new build, even of the same scene.</summary>
    public int AheadBuilds { get; private set; }

    /// <summary>True once the scene named by <see cref="AheadName"/> stands built, waiting for its load.</summary>
    public bool AheadDone => _ahead?.Build.IsDone == true;

    public bool BuildAhead(string name)
    {
        var resolved = host.Catalog.Resolve(name);
        if (resolved is null)
        {
            host.Log.Error($"Scene '{name}' cannot be built ahead: there is no such scene.");
            return false;
        }
        if (_ahead?.Name == resolved)
            return true;
        DropAhead();
        // Only a scene read already: reading one is a worker's job, and a head start must not stall a frame.
        if (!host.Catalog.TryGetRead(resolved, out var document))
            return false;
        host.Templates.AddAll(document);
        var scene = new Scene(host, resolved, isKept: false);
        _ahead = new Ahead(resolved, document, scene, SceneBuilder.Begin(host, document, scene));
        AheadBuilds++;
        return true;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> of the objects built ahead so far, switched on or not.</summary>
    public void FindAhead<T>(List<T> results) where T : class
    {
        if (_ahead is not { } ahead)
            return;
        foreach (var root in ahead.Build.Roots)
            root.GetComponentsInChildren(results, includeInactive: true);
    }

    /// <summary>Throws away the scene built ahead, if any, without any lifecycle call.</summary>
    public void DropAhead()
    {
        _ahead?.Build.Abandon();
        _ahead = null;
    }

    /// <summary>Once a frame: the build ahead goes on a part; bad data drops it, for the load itself to report.</summary>
    public void ContinueAhead()
    {
        if (_ahead is not { } ahead || ahead.Build.IsDone)
            return;
        try
        {
            ahead.Build.Continue(AheadStepsPerFrame);
        }
        catch (SceneFormatException)
        {
            _ahead = null;
        }
    }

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
            // And the scene is built ahead, so its activation only hands it over.
            BuildAhead(resolved);
            return operation;
        }
        // Reading and parsing a scene file takes many frames' worth of time: a worker does it (and converts
        // its values), and the data comes back to the main thread at the start of a later frame.
        host.Catalog.ReadOnWorker(resolved, host.Post, document => SceneBuilder.Prepare(host, document), (document, problem) =>
        {
            if (document is not null)
            {
                Ready(operation, document);
                if (_queue.Contains(operation))
                    BuildAhead(resolved);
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
        var ahead = _ahead;
        _ahead = null;
        Scene scene;
        List<SceneObject> roots;
        if (ahead is not null && ahead.Name == name && ahead.Document == document)
        {
            // What is left of the build made ahead is finished now; bad data drops it and leaves the current scene standing.
            ahead.Build.Continue(int.MaxValue);
            scene = ahead.Scene;
            roots = ahead.Build.Roots;
        }
        else
        {
            ahead?.Build.Abandon();
            host.Templates.AddAll(document);
            scene = new Scene(host, name, isKept: false);
            // Build first, so bad data leaves the current scene standing.
            roots = SceneBuilder.BuildScene(host, document, scene);
        }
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

    /// <summary>A scene being built, or built, ahead of its load.</summary>
    sealed record Ahead(string Name, SceneDocument Document, Scene Scene, SceneBuilder Build);
}
