namespace Krellbrook.Engine.Scenes;

/// <summary>Assets by type and name (sound clips, sprites, materials, meshes), for scene data's {"asset": name} values.</summary>
public sealed class AssetLibrary
{
    readonly Dictionary<(Type, string), object> _assets = [];
    readonly Dictionary<Type, Func<string, object?>> _makers = [];

    /// <summary>Adds or replaces an asset.</summary>
    public void Add<T>(string name, T asset) where T : class => _assets[(typeof(T), name)] = asset;

    /// <summary>Adds or replaces an asset stored as <paramref name="type"/>, which it must be an instance of.</summary>
    public void Add(Type type, string name, object asset)
    {
        if (!type.IsInstanceOfType(asset))
            throw new ArgumentException($"The asset '{name}' is a {asset.GetType().Name}, not a {type.Name}.", nameof(asset));
        _assets[(type, name)] = asset;
    }

    /// <summary>Makes assets of type <typeparamref name="T"/> on first use by name (null: no such asset).</summary>
    public void AddMaker<T>(Func<string, T?> maker) where T : class => _makers[typeof(T)] = maker;

    /// <summary>True when an asset of exactly <paramref name="type"/> is stored under <paramref name="name"/> (none is made for the question).</summary>
    public bool Contains(Type type, string name) => _assets.ContainsKey((type, name));

    public T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var asset) ? (T)asset : null;

    public bool TryGet(Type type, string name, out object asset)
    {
        if (_assets.TryGetValue((type, name), out asset!))
            return true;
        foreach (var ((assetType, assetName), value) in _assets)
        {
            if (assetName == name && type.IsAssignableFrom(assetType))
            {
                asset = value;
                return true;
            }
        }
        if (_makers.TryGetValue(type, out var maker) && maker(name) is { } made)
        {
            _assets[(type, name)] = made;
            asset = made;
            return true;
        }
        return false;
    }
}
