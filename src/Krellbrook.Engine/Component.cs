namespace Krellbrook.Engine;

/// <summary>A part of a scene object: its transform, a behaviour, a renderer, a collider, ...</summary>
public abstract class Component : EngineObject
{
    SceneObject? _object;

    /// <summary>The scene object this component is part of.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>True once the component is part of an object.</summary>
    public bool IsAttached => _object is not null;

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>The host that runs this component's scene.</summary>
    public GameHost Host => Object.Host;

    /// <summary>Creation order across the host; ties in run order are broken by it.</summary>
    internal long Sequence { get; private set; }

    internal void Attach(SceneObject obj, long sequence)
    {
        _object = obj;
        Sequence = sequence;
    }

    /// <summary>True when this component's object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Object.Tag == tag;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called when the component's object is being destroyed or the component removed.</summary>
    internal virtual void Detached()
    {
    }

    /// <summary>Drops what the component gathered in use, when its object goes back among a template's waiting copies.</summary>
    internal virtual void ResetForReuse()
    {
    }

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
