namespace Krellbrook.Engine;

/// <summary>Objects by tag, in creation order, so tag look-ups don't walk every object.</summary>
internal sealed class TagIndex
{
    // Made with the index: a static field's value is made at the first use of the type's statics, which is the
    // first object destroyed in play.
    readonly Predicate<SceneObject> _isGone = static o => o.IsDestroyed;

    readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    bool _hasDead;

    public void Add(SceneObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            _byTag[tag] = list = [];
        list.Add(obj);
    }

    public void Move(SceneObject obj, string from, string to)
    {
        if (_byTag.TryGetValue(from, out var list))
            list.RemoveSame(obj);
        Add(obj, to);
    }

    public void MarkDead() => _hasDead = true;

    /// <summary>The first live, active object with the tag, or null.</summary>
    public SceneObject? First(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return null;
        foreach (var obj in list)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                return obj;
        return null;
    }

    /// <summary>Adds every live, active object with the tag to <paramref name="results"/>.</summary>
    public void All(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return;
        foreach (var obj in list)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                results.Add(obj);
    }

    public void Compact()
    {
        if (!_hasDead)
            return;
        _hasDead = false;
        // Through the pairs: the dictionary makes its collection of values at the first call for it.
        foreach (var (_, list) in _byTag)
            list.RemoveAll(_isGone);
    }
}
