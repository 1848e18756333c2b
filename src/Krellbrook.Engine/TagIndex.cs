namespace Krellbrook.Engine;

/// <summary>Objects by tag, in creation order, so tag look-ups don't walk every object.</summary>
internal sealed class TagIndex
{
    // Made with the index's type rather than at its first use, the first object destroyed in play.
    static readonly Predicate<SceneObject> IsGone = static o => o.IsDestroyed;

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
            list.Remove(obj);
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
        foreach (var list in _byTag.Values)
            list.RemoveAll(IsGone);
    }
}
