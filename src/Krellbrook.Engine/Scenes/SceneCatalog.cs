namespace Krellbrook.Engine.Scenes;

/// <summary>
/// The scenes that can be loaded, by name, with aliases. A scene's data is read the first time it is
/// needed and kept. Scenes can be added at any time, for example from a downloaded bundle.
/// </summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, Func<SceneDocument>> _sources = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneDocument> _read = new(StringComparer.Ordinal);

    /// <summary>Adds a scene whose data comes from <paramref name="read"/>.</summary>
    public void Add(string name, Func<SceneDocument> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sources[name] = read;
        _read.Remove(name);
    }

    /// <summary>Adds a scene from a file.</summary>
    public void AddFile(string name, string path) => Add(name, () => SceneReader.ReadFile(path));

    /// <summary>Adds a scene from data already read.</summary>
    public void Add(string name, SceneDocument document) => Add(name, () => document);

    /// <summary>Makes <paramref name="alias"/> load the scene <paramref name="name"/>.</summary>
    public void AddAlias(string alias, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        _aliases[alias] = name;
    }

    /// <summary>The scene's own name for <paramref name="name"/> or an alias of it; null when the catalog has no such scene.</summary>
    public string? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_sources.ContainsKey(name))
            return name;
        return _aliases.TryGetValue(name, out var target) && _sources.ContainsKey(target) ? target : null;
    }

    public bool Contains(string? name) => Resolve(name) is not null;

    public IEnumerable<string> Names => _sources.Keys;

    /// <summary>The scene's data; throws <see cref="SceneFormatException"/> when it cannot be read.</summary>
    public SceneDocument Read(string name)
    {
        var resolved = Resolve(name) ?? throw new SceneFormatException($"There is no scene '{name}'.");
        if (!_read.TryGetValue(resolved, out var document))
            _read[resolved] = document = _sources[resolved]();
        return document;
    }
}
