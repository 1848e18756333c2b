using System.Numerics;
using System.Runtime.CompilerServices;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Engine;

/// <summary>
/// Runs the game: owns the loaded scene, the objects that survive scene loads, the clock, routines,
/// delayed calls, the settings store and the platform services, and steps them one frame at a time.
/// </summary>
/// <remarks>
/// One frame, <see cref="RunFrame"/>, in this fixed order:
/// <list type="number">
/// <item>The clock advances (scaled time is cut to <see cref="GameTime.MaxDeltaTime"/> and multiplied by the time scale); systems begin the frame (input is sampled here).</item>
/// <item>Work posted from other threads (<see cref="Post"/>) runs, in the order it was posted.</item>
/// <item>Start: every switched-on behaviour that has not started yet starts, by run order and then creation order; behaviours created by a start start in the same pass.</item>
/// <item>Fixed steps: for each 0.02 s of scaled time due, the behaviours' fixed steps, then the systems' (physics steps and delivers contacts).</item>
/// <item>Per-frame steps of switched-on behaviours, by run order and then creation order.</item>
/// <item>Delayed calls that are due, then routines whose wait is over.</item>
/// <item>Systems' late frame step.</item>
/// <item>Destruction requested during the frame (and delayed destruction now due) takes effect.</item>
/// <item>A requested scene change takes effect: the current scene's objects are destroyed and the new scene is built (or what is left of its build made ahead).</item>
/// <item>A scene being built ahead is built a part further.</item>
/// <item>Systems end the frame.</item>
/// </list>
/// </remarks>
public sealed class GameHost
{
    readonly List<Behaviour> _pendingStart = [];
    readonly List<Behaviour> _updating = [];
    readonly List<Behaviour> _fixed = [];
    readonly List<IEngineSystem> _systems = [];
    readonly List<IEngineSystem> _componentWatchers = [];
    readonly List<EngineObject> _destroyNow = new(32);
    readonly List<(EngineObject Target, double Due)> _destroyLater = new(32);
    readonly List<Behaviour> _startBatch = [];
    readonly List<Behaviour> _pauseTargets = [];
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    readonly TemplateSpares _spares = new();
    // Made with the first host rather than at their first use, which may come well into play (the first coin taken).
    static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;
    static readonly Predicate<(EngineObject Target, double Due)> IsGoneLater = static d => d.Target.IsDestroyed;
    static readonly Action<Behaviour> SwitchOff = static b => b.RunSwitchedOff();
    static readonly Action<Behaviour> Destroyed = static b => b.RunDestroyed();
    long _sequence;
    int _buildDepth;
    bool _stepListsDirty;
    bool _anyDestroyed;
    bool _paused;

    public GameHost(PlatformServices platform, SavedSettings settings, SceneCatalog? scenes = null)
    {
        Platform = platform;
        Settings = settings;
        Catalog = scenes ?? new SceneCatalog();
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCallQueue(this);
        Loader = new SceneLoader(this);
        ActiveScene = new Scene(this, "", isKept: false);
        KeptScene = new Scene(this, "Kept", isKept: true);
    }

    public PlatformServices Platform { get; }

    public ILog Log => Platform.Log;

    public SavedSettings Settings { get; }

    public GameTime Time { get; } = new();

    /// <summary>Component types that scene data may create, with their stored fields.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>Templates by name, for scene data and instancing.</summary>
    public TemplateLibrary Templates { get; } = new();

    /// <summary>Where the last frame's time went, once a clock is given to it.</summary>
    public FrameCosts Costs { get; } = new();

    /// <summary>Assets (clips, sprites, materials, ...) by name, for scene data.</summary>
    public AssetLibrary Assets { get; } = new();

    /// <summary>The scenes that can be loaded by name.</summary>
    public SceneCatalog Catalog { get; }

    /// <summary>The loaded scene.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>The objects that survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>True while the application is paused (the window lost focus).</summary>
    public bool IsPaused => _paused;

    internal TagIndex Tags { get; } = new();
    internal RoutineRunner Routines { get; }
    internal DelayedCallQueue DelayedCalls { get; }
    internal SceneLoader Loader { get; }

    /// <summary>Number of running routines, for tests and diagnostics.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Number of pending delayed calls, for tests and diagnostics.</summary>
    public int PendingCallCount => DelayedCalls.Count;

    internal long NextSequence() => ++_sequence;

    // ---- systems ----

    /// <summary>Adds an engine system; it takes part in every later frame.</summary>
    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        if (WatchesComponents(system))
            _componentWatchers.Add(system);
    }

    // A system keeping the interface's empty component calls is not called for each component a scene wakes or destroys.
    static bool WatchesComponents(IEngineSystem system)
    {
        var map = system.GetType().GetInterfaceMap(typeof(IEngineSystem));
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name is nameof(IEngineSystem.ComponentAdded) or nameof(IEngineSystem.ComponentRemoved)
                && map.TargetMethods[i].DeclaringType != typeof(IEngineSystem))
                return true;
        }
        return false;
    }

    /// <summary>The first added system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
            if (system is T match)
                return match;
        return null;
    }

    // ---- objects ----

    /// <summary>Creates an empty, active object in the loaded scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, parent?.Object.Scene ?? ActiveScene, name);
        obj.InitialiseTag(SceneObject.Untagged);
        obj.Transform.AttachInitial(parent);
        obj.SetActiveInHierarchy(parent is null || parent.Object.ActiveInHierarchy);
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a world pose, under <paramref name="parent"/> if given.</summary>
    public SceneObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Make(template, parent, (position, rotation));

    /// <summary>Builds a copy of <paramref name="template"/> with its own stored pose, under <paramref name="parent"/> if given.</summary>
    public SceneObject? Instantiate(Template template, Transform? parent = null) => Make(template, parent, null);

    // A waiting copy at the top of the scene when one is kept (already reset to the stored pose), else a new one.
    SceneObject? Make(Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (parent is null && _spares.Take(template, ActiveScene) is { } spare)
        {
            if (pose is { } at)
                spare.Transform.SetPose(at.Position, at.Rotation);
            spare.SetActive(template.Root.Active ?? true);
            return spare;
        }
        var obj = SceneBuilder.Instantiate(this, template, parent, pose: pose);
        if (obj is not null && parent is null && _spares.Keeps(template))
            obj.CopyOf = template;
        return obj;
    }

    /// <summary>
    /// Builds copies of <paramref name="template"/> ahead, switched off, until <paramref name="count"/> wait in the
    /// loaded scene. From then on instancing the template at the top of the scene hands out a waiting copy, and
    /// destroying such a copy puts it back, switched off and reset to the template's stored state, for the next
    /// use: showing it in play builds and throws away nothing. Behaviours of a copy used again are created,
    /// switched on and started again as in a fresh copy.
    /// </summary>
    public void Prebuild(Template template, int count)
    {
        _spares.Keep(template);
        for (var missing = count - _spares.CountIn(template, ActiveScene); missing > 0; missing--)
        {
            if (SceneBuilder.Instantiate(this, template, null, switchedOff: true) is not { } copy)
                return;
            copy.CopyOf = template;
            _spares.Add(copy, template);
            foreach (var system in _systems)
                system.CopyBuiltAhead(copy);
        }
    }

    // A kept copy's root goes back to wait, unless its tree no longer matches the template.
    bool PutBack(SceneObject copy)
    {
        if (copy.CopyOf is not { } template || copy.IsSpare || copy.Transform.Parent is not null)
            return false;
        copy.SetActive(false);
        if (!TemplateSpares.Reset(this, copy, template.Root))
            return false;
        copy.InitialiseActive(false);
        copy.IsDestroyPending = false;
        ForgetUse(copy);
        _spares.Add(copy, template);
        return true;
    }

    // What a use left behind: a later destruction or call meant for that use, and its behaviours' lifecycle.
    void ForgetUse(SceneObject copy)
    {
        for (var i = _destroyLater.Count - 1; i >= 0; i--)
            if (Within(_destroyLater[i].Target, copy))
                _destroyLater.RemoveAt(i);
        ForgetTree(copy);
    }

    void ForgetTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyPending = false;
            if (components[i] is not Behaviour behaviour)
                continue;
            DelayedCalls.Cancel(behaviour, null);
            behaviour.Created = false;
            behaviour.Started = false;
            if (behaviour.InStepLists)
            {
                behaviour.InStepLists = false;
                _updating.RemoveSame(behaviour);
                _fixed.RemoveSame(behaviour);
            }
        }
        obj.IsDestroyPending = false;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            ForgetTree(children[i].Object);
    }

    static bool Within(EngineObject target, SceneObject root)
    {
        var transform = target switch
        {
            SceneObject obj => obj.Transform,
            Component component when component.IsAttached => component.Transform,
            _ => null,
        };
        for (; transform is not null; transform = transform.Parent)
            if (transform.Object == root)
                return true;
        return false;
    }

    /// <summary>Destroys an object (with everything under it) or a component at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (target is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy its object '{((Transform)target).Object.Name}'.");
            return;
        }
        if (delay > 0f)
        {
            _destroyLater.Add((target, Time.Now + delay));
            return;
        }
        if (target.IsDestroyPending)
            return;
        target.IsDestroyPending = true;
        _destroyNow.Add(target);
    }

    /// <summary>Moves the root of <paramref name="obj"/>'s hierarchy into the scene of objects that survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Scene != KeptScene)
            root.MoveToScene(KeptScene);
    }

    // ---- look-ups ----

    /// <summary>The first active object with <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>Adds every active object with <paramref name="tag"/> to <paramref name="results"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => Tags.All(tag, results);

    public SceneObject[] FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        Tags.All(tag, results);
        return results.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes, in hierarchy order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        return Search(ActiveScene) ?? Search(KeptScene);

        static T? Search(Scene scene)
        {
            foreach (var root in scene.RootTransforms)
            {
                var found = root.Object.GetComponentInChildren<T>();
                if (found is not null)
                    return found;
            }
            return null;
        }
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in ActiveScene.RootTransforms)
            root.Object.GetComponentsInChildren(results);
        foreach (var root in KeptScene.RootTransforms)
            root.Object.GetComponentsInChildren(results);
    }

    // ---- scenes ----

    /// <summary>The name of the loaded scene.</summary>
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Replaces the loaded scene with the named one at the end of this frame; false (and a log line) for an unknown name.</summary>
    public bool LoadScene(string name) => Loader.Request(name);

    /// <summary>Prepares the named scene and replaces the loaded one once the operation's activation is allowed; null for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Loader.RequestAsync(name);

    /// <summary>
    /// Builds the named scene's objects ahead, a part each frame at the end of the frame, without any lifecycle call,
    /// so that a later load of it only finishes what is left and hands them over. Loading another scene throws them
    /// away. False for an unknown scene or one whose data is not read yet.
    /// </summary>
    public bool BuildSceneAhead(string name) => Loader.BuildAhead(name);

    /// <summary>The scene being built ahead (<see cref="BuildSceneAhead"/>), or null.</summary>
    public string? SceneBuiltAhead => Loader.AheadName;

    /// <summary>Changes whenever a build ahead begins or an instance built ahead for it stands whole: a window tells by it what is new to prepare.</summary>
    public int SceneBuiltAheadVersion => Loader.AheadVersion;

    /// <summary>
    /// Builds an instance of <paramref name="template"/> ahead, a part each frame, for the scene that stands built ahead
    /// (none of it runs, and nothing finds it, before it is taken): the first <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/>
    /// of the template without a parent in that scene's first frame takes it and only wakes it up. Thrown away with the
    /// scene built ahead, or when that first frame does not take it. False while no scene stands built ahead.
    /// </summary>
    public bool BuildTemplateAhead(Template template) => Loader.BuildInstanceAhead(template);

    /// <summary>True once the scene built ahead stands whole, waiting for its load.</summary>
    public bool SceneBuiltAheadIsDone => Loader.AheadDone;

    /// <summary>
    /// Adds every component of type <typeparamref name="T"/> of the scene built ahead so far, on objects switched on
    /// or not (none of them runs yet): what a window can prepare for before the scene arrives.
    /// </summary>
    public void FindAllBuiltAhead<T>(List<T> results) where T : class => Loader.FindAhead(results);

    /// <summary>Throws away the scene built ahead, if any (no lifecycle call runs on it).</summary>
    public void DropSceneBuiltAhead() => Loader.DropAhead();

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        Time.BeginFrame(deltaSeconds);
        Costs.BeginFrame();
        foreach (var system in _systems)
            Guard(system, static (s, h) => s.BeginFrame(h));
        RunPosted();

        RunStarts();

        while (Time.TakeFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                RunStarts();
                CallSwitchedOn(_fixed, static b => b.RunFixedStep(), "FixedStep");
                var fixedSystems = Costs.Enter(FramePart.FixedSystems);
                foreach (var system in _systems)
                    Guard(system, static (s, h) => s.FixedStep(h));
                Costs.Leave(FramePart.FixedSystems, fixedSystems);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        RunStarts();
        CallSwitchedOn(_updating, static b => b.RunUpdate(), "Update");

        DelayedCalls.RunDue();
        Routines.ResumeAll();

        foreach (var system in _systems)
            Guard(system, static (s, h) => s.LateFrame(h));

        RunDestruction();
        Loader.ApplyPending();
        RunDestruction();
        Loader.ContinueAhead();

        foreach (var system in _systems)
            Guard(system, static (s, h) => s.EndFrame(h));
    }

    /// <summary>
    /// Hands work from any thread to the main thread: it runs at the start of the next frame, in the
    /// order posted. SDK events and worker completions reach game code this way.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
    }

    void RunPosted()
    {
        // Only what was there when the pass began; work posted meanwhile waits a frame.
        for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var work); count--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error($"Posted work failed: {e}");
            }
        }
    }

    /// <summary>Tells every switched-on behaviour that the application paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        TellPaused(paused);
    }

    /// <summary>
    /// The application is ending: every switched-on behaviour hears the pause, so each saves what it keeps
    /// for the next run. Also when the application was paused already, since behaviours switched on (and
    /// state changed) after that pause have not heard it.
    /// </summary>
    public void PauseForExit()
    {
        _paused = true;
        TellPaused(true);
    }

    void TellPaused(bool paused)
    {
        _pauseTargets.Clear();
        FindAll(_pauseTargets);
        foreach (var behaviour in _pauseTargets)
            if (behaviour.SwitchedOn)
                Call(behaviour, paused ? static b => b.RunPause(true) : static b => b.RunPause(false), "OnApplicationPause");
        _pauseTargets.Clear();
    }

    // ---- lifecycle ----

    internal bool IsBuilding(SceneObject obj) => _buildDepth > 0 && !obj.IsDestroyed;

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild() => _buildDepth--;

    /// <summary>Runs creation and switch-on for every behaviour of a freshly built tree, in hierarchy order.</summary>
    internal void Awaken(SceneObject root)
    {
        var parent = root.Transform.Parent;
        root.SetActiveInHierarchy(root.ActiveSelf && (parent is null || parent.Object.ActiveInHierarchy));
        AwakenTree(root);
    }

    // A menu wakes thousands of objects in one frame, before the quick first compile is replaced: optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void AwakenTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            foreach (var system in _componentWatchers)
                system.ComponentAdded(component);
            if (component is Behaviour behaviour)
                RefreshBehaviour(behaviour);
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            child.SetActiveInHierarchy(child.ActiveSelf && obj.ActiveInHierarchy);
            AwakenTree(child);
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (_buildDepth > 0)
            return;
        foreach (var system in _componentWatchers)
            system.ComponentAdded(component);
        if (component is Behaviour behaviour)
            RefreshBehaviour(behaviour);
    }

    internal void ActiveChanged(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            Routines.StopAllOn(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour behaviour)
                RefreshBehaviour(behaviour);
    }

    /// <summary>Brings a behaviour's lifecycle in line with its enabled flag and its object's activity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshBehaviour(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || _buildDepth > 0)
            return;
        var obj = behaviour.Object;
        if (obj.ActiveInHierarchy && !behaviour.Created)
        {
            behaviour.Created = true;
            Call(behaviour, static b => b.RunCreated(), "OnCreated");
            if (behaviour.IsDestroyed)
                return;
        }
        var on = behaviour.Enabled && obj.ActiveInHierarchy && !behaviour.IsDestroyed;
        if (on == behaviour.SwitchedOn)
            return;
        behaviour.SwitchedOn = on;
        if (on)
        {
            Call(behaviour, static b => b.RunSwitchedOn(), "OnSwitchedOn");
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                _pendingStart.Add(behaviour);
            }
        }
        else
        {
            Call(behaviour, SwitchOff, "OnSwitchedOff");
        }
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        var started = Costs.Enter(FramePart.Starts);
        // Starts can create objects whose behaviours start in the same pass; a few waves settle it.
        for (var wave = 0; wave < 64 && _pendingStart.Count > 0; wave++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            _startBatch.Sort(static (a, b) => a.RunInfo.Order != b.RunInfo.Order ? a.RunInfo.Order.CompareTo(b.RunInfo.Order) : a.Sequence.CompareTo(b.Sequence));
            foreach (var behaviour in _startBatch)
            {
                behaviour.StartQueued = false;
                if (behaviour.IsDestroyed || behaviour.Started || !behaviour.SwitchedOn)
                    continue;
                behaviour.Started = true;
                AddToStepLists(behaviour);
                Call(behaviour, static b => b.RunStart(), "Start");
            }
            _startBatch.Clear();
        }
        Costs.Leave(FramePart.Starts, started);
    }

    void AddToStepLists(Behaviour behaviour)
    {
        if (behaviour.InStepLists)
            return;
        behaviour.InStepLists = true;
        if (behaviour.RunInfo.HasUpdate)
            InsertOrdered(_updating, behaviour);
        if (behaviour.RunInfo.HasFixedStep)
            InsertOrdered(_fixed, behaviour);
    }

    static void InsertOrdered(List<Behaviour> list, Behaviour behaviour)
    {
        var order = behaviour.RunInfo.Order;
        var index = list.Count;
        while (index > 0 && list[index - 1].RunInfo.Order > order)
            index--;
        list.Insert(index, behaviour);
    }

    void RunDestruction()
    {
        for (var i = 0; i < _destroyLater.Count; i++)
        {
            var (target, due) = _destroyLater[i];
            if (due <= Time.Now + 1e-6)
            {
                _destroyLater.RemoveAt(i--);
                Destroy(target);
            }
        }

        // Destroyed behaviours may ask for more destruction; settle it in this frame.
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            var target = _destroyNow[i];
            if (target.IsDestroyed)
                continue;
            if (target is SceneObject obj)
            {
                if (!PutBack(obj))
                    DestroyObjectNow(obj);
            }
            else if (target is Component component)
                DestroyComponentNow(component);
        }
        _destroyNow.Clear();

        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            Tags.Compact();
            DelayedCalls.Compact();
            if (_stepListsDirty)
            {
                _stepListsDirty = false;
                _updating.RemoveAll(IsGone);
                _fixed.RemoveAll(IsGone);
                _pendingStart.RemoveAll(IsGone);
            }
            _destroyLater.RemoveAll(IsGoneLater);
        }
    }

    /// <summary>Destroys an object and its subtree at once: switch-off first, then destruction, parents before children.</summary>
    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        SwitchOffTree(obj);
        DestroyTree(obj);
        obj.Transform.Detach();
    }

    void SwitchOffTree(SceneObject obj)
    {
        Routines.StopAllOn(obj);
        obj.SetActiveInHierarchy(false);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { SwitchedOn: true } behaviour)
            {
                behaviour.SwitchedOn = false;
                Call(behaviour, SwitchOff, "OnSwitchedOff");
            }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            SwitchOffTree(children[i].Object);
    }

    void DestroyTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            FinishComponent(components[i]);
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        Tags.MarkDead();
        _anyDestroyed = true;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            DestroyTree(children[i].Object);
    }

    void DestroyComponentNow(Component component)
    {
        if (component is Behaviour { SwitchedOn: true } behaviour)
        {
            behaviour.SwitchedOn = false;
            Call(behaviour, SwitchOff, "OnSwitchedOff");
        }
        FinishComponent(component);
        component.Object.RemoveComponent(component);
        _anyDestroyed = true;
    }

    void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component is Behaviour behaviour)
        {
            Routines.StopAll(behaviour);
            if (behaviour.Created)
                Call(behaviour, Destroyed, "OnDestroyed");
            Routines.StopAll(behaviour);
            _stepListsDirty = true;
        }
        foreach (var system in _componentWatchers)
            system.ComponentRemoved(component);
        component.Detached();
        component.IsDestroyed = true;
        component.IsDestroyPending = false;
    }

    /// <summary>Throws away a half-built tree without any lifecycle call.</summary>
    internal void Discard(SceneObject root)
    {
        MarkDiscarded(root);
        root.Transform.Detach();
        Tags.MarkDead();
        _anyDestroyed = true;
    }

    static void MarkDiscarded(SceneObject obj)
    {
        foreach (var component in obj.Components)
            component.IsDestroyed = true;
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.ChildList)
            MarkDiscarded(child.Object);
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        _spares.Forget(scene);
        foreach (var system in _systems)
            Guard(system, (s, _) => s.SceneUnloaded(scene));
    }

    // Only the behaviours listed when the pass began; one added meanwhile waits for the next pass.
    void CallSwitchedOn(List<Behaviour> behaviours, Action<Behaviour> step, string what)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.SwitchedOn)
                Call(behaviour, step, what);
        }
    }

    void Call(Behaviour behaviour, Action<Behaviour> step, string what)
    {
        try
        {
            step(behaviour);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of '{behaviour}' failed: {e}");
        }
    }

    void Guard(IEngineSystem system, Action<IEngineSystem, GameHost> step)
    {
        var started = Costs.Now();
        try
        {
            step(system, this);
        }
        catch (Exception e)
        {
            Log.Error($"{system.GetType().Name} failed: {e}");
        }
        Costs.AddSystem(system, started);
    }
}
