namespace Krellbrook.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Create objects through <see cref="GameHost.CreateObject"/> or by instancing a template.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> _components = [];
    string _tag = Untagged;
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;

    internal SceneObject(GameHost host, Scene scene, string name)
    {
        Host = host;
        Scene = scene;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this, host.NextSequence());
        _components.Add(Transform);
    }

    public string Name { get; set; }

    /// <summary>The template this object is a kept copy of (see <see cref="GameHost.Prebuild"/>); destroying it puts it back.</summary>
    internal Scenes.Template? CopyOf { get; set; }

    /// <summary>True while the object waits, switched off, for its next use as a copy of <see cref="CopyOf"/>.</summary>
    internal bool IsSpare { get; set; }

    /// <summary>The host running this object.</summary>
    public GameHost Host { get; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene { get; private set; }

    public Transform Transform { get; }

    /// <summary>The object's tag; compared exactly, as text.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            var tag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == _tag)
                return;
            Host.Tags.Move(this, _tag, tag);
            _tag = tag;
        }
    }

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Shows (true) or hides (false) the object.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        if (!Host.IsBuilding(this))
            RefreshActive();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants, depth first
    /// with a parent before its children; inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !Host.IsBuilding(this))
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds the components of type <typeparamref name="T"/> of this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !Host.IsBuilding(this))
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Adds a new component; on an active object a behaviour is created and switched on at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a registered or engine type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made by the caller (not yet part of any object), set up before its creation step runs.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new InvalidOperationException($"{component} is already part of an object.");
        return (T)AddComponent((Component)component);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this, Host.NextSequence());
        _components.Add(component);
        Host.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.RemoveSame(component);

    internal void SetActiveInHierarchy(bool value) => _activeInHierarchy = value;

    internal void InitialiseTag(string tag)
    {
        _tag = string.IsNullOrEmpty(tag) ? Untagged : tag;
        Host.Tags.Add(this, _tag);
    }

    internal void InitialiseActive(bool active) => _activeSelf = active;

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the lifecycle changes it brings.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.Object._activeInHierarchy);
        if (active == _activeInHierarchy)
            return;
        _activeInHierarchy = active;
        Host.ActiveChanged(this);
        foreach (var child in Transform.ChildList)
            child.Object.RefreshActive();
    }

    internal void OnParentChanged(Scene scene)
    {
        SetScene(scene);
        if (!Host.IsBuilding(this))
            RefreshActive();
    }

    void SetScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
            child.Object.SetScene(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        Transform.Detach();
        SetScene(scene);
        scene.AddRoot(this);
    }

    public override string ToString() => Name;
}
