namespace Krellbrook.Engine.Physics;

/// <summary>The contact listeners on one object, looked up again only after listeners were added or removed somewhere.</summary>
internal sealed class ListenerSet
{
    readonly List<IContactListener> _items = [];
    int _version = -1;

    public List<IContactListener> For(SceneObject obj, int version)
    {
        if (_version != version)
        {
            _version = version;
            _items.Clear();
            obj.GetComponents(_items);
        }
        return _items;
    }
}
