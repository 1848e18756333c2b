namespace Krellbrook.Engine.Scenes;

/// <summary>Carries out scene loads at the end of a frame: the current scene's objects go, the kept ones stay.</summary>
internal sealed class SceneLoader(GameHost host)
{
    /// <summary>Objects and field sets a build made ahead carries out in one frame: the menu's 2,000 widgets take about 10 frames of 2 to 3 ms.</summary>
    public const int AheadStepsPerFrame = 400;

    readonly List<SceneLoadOperation> _queue = [];
    // Instances built ahead for the scene just loaded, until the end of its first frame.
    readonly List<(Template Template, SceneObject Root)> _handedOver = [];
    string? _pendingName;
    Ahead? _ahead;
    int _handedOverFrames;

    /// <summary>The scene being built ahead, or null.</summary>
    public string? AheadName => _ahead?.Name;

    /// <summary>Changes whenever a build ahead begins or an instance built ahead for it stands whole.</summary>
    public int AheadVersion { get; private set; }

    /// <summary>True once the scene named by <see cref="AheadName"/> stands built, waiting for its load.</summary>
    public bool AheadDone => _ahead?.Build.IsDone == true;

    /// <summary>
    /// Builds an instance of <paramref name="template"/> ahead for the scene built ahead, once that stands whole, a part
    /// each frame: the first <see cref="SceneBuilder.Instantiate"/> of it without a parent after the scene's load takes it.
    /// False when no scene stands built ahead.
    /// </summary>
    public bool BuildInstanceAhead(Template template)
    {
        if (_ahead is not { Build.IsDone: true } ahead)
            return false;
        foreach (var (known, _) in ahead.Instances)
            if (known == template)
                return true;
        // Kept out of the scene until taken: nothing finds it there, and one never taken leaves nothing behind.
        ahead.Instances.Add((template, SceneBuilder.BeginInstance(host, template, ahead.Holder)));
        return true;
    }

    /// <summary>The instance of <paramref name="template"/> built ahead for the scene just loaded, or null.</summary>
    public SceneObject? TakeInstanceAhead(Template template)
    {
        for (var i = 0; i < _handedOver.Count; i++)
        {
            if (_handedOver[i].Template != template)
                continue;
            var root = _handedOver[i].Root;
            _handedOver.RemoveAt(i);
            return root;
        }
        return null;
    }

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
        _ahead = new Ahead(resolved, document, scene, SceneBuilder.Begin(host, document, scene), new Scene(host, resolved, isKept: false), []);
        AheadVersion++;
        return true;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> of the objects built ahead so far, switched on or not.</summary>
    public void FindAhead<T>(List<T> results) where T : class
    {
        if (_ahead is not { } ahead)
            return;
        foreach (var root in ahead.Build.Roots)
            root.GetComponentsInChildren(results, includeInactive: true);
        foreach (var (_, build) in ahead.Instances)
            if (build.IsDone)
                foreach (var root in build.Roots)
                    root.GetComponentsInChildren(results, includeInactive: true);
    }

    /// <summary>Throws away the scene built ahead, if any, without any lifecycle call.</summary>
    public void DropAhead()
    {
        if (_ahead is { } ahead)
            Abandon(ahead);
        _ahead = null;
    }

    static void Abandon(Ahead ahead)
    {
        ahead.Build.Abandon();
        foreach (var (_, build) in ahead.Instances)
            build.Abandon();
    }

    /// <summary>Once a frame: the build ahead goes on a part; bad data drops it, for the load itself to report.</summary>
    public void ContinueAhead()
    {
        // Instances the scene's first frame did not take are thrown away at its end.
        if (_handedOver.Count > 0 && ++_handedOverFrames >= 2)
        {
            foreach (var (_, root) in _handedOver)
                host.Discard(root);
            _handedOver.Clear();
        }
        if (_ahead is not { } ahead)
            return;
        if (!ahead.Build.IsDone)
        {
            try
            {
                ahead.Build.Continue(AheadStepsPerFrame);
            }
            catch (SceneFormatException)
            {
                _ahead = null;
            }
            return;
        }
        for (var i = 0; i < ahead.Instances.Count; i++)
        {
            var build = ahead.Instances[i].Build;
            if (build.IsDone)
                continue;
            try
            {
                if (build.Continue(AheadStepsPerFrame))
                    AheadVersion++;
            }
            catch (SceneFormatException)
            {
                // Bad data: the instance is built, and reported, where it is asked for.
                ahead.Instances.RemoveAt(i);
            }
            return;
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
            try
            {
                ahead.Build.Continue(int.MaxValue);
            }
            catch (SceneFormatException)
            {
                Abandon(ahead);
                throw;
            }
            scene = ahead.Scene;
            roots = ahead.Build.Roots;
        }
        else
        {
            if (ahead is not null)
                Abandon(ahead);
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
        HandOver(scene == ahead?.Scene ? ahead : null);
        var awaken = costs.Enter(FramePart.Awaken);
        foreach (var root in roots)
            host.Awaken(root);
        costs.Leave(FramePart.Awaken, awaken);
    }

    // The whole instances of the scene now loaded wait for its first frame; unfinished ones, and any left from the last load, go.
    void HandOver(Ahead? ahead)
    {
        foreach (var (_, root) in _handedOver)
            host.Discard(root);
        _handedOver.Clear();
        _handedOverFrames = 0;
        if (ahead is null)
            return;
        foreach (var (template, build) in ahead.Instances)
        {
            if (build.IsDone)
                _handedOver.Add((template, build.Roots[0]));
            else
                build.Abandon();
        }
    }

    /// <summary>A scene being built, or built, ahead of its load, with the instances built ahead for it, kept in a scene of their own until taken.</summary>
    sealed record Ahead(string Name, SceneDocument Document, Scene Scene, SceneBuilder Build, Scene Holder, List<(Template Template, SceneBuilder Build)> Instances);
}
