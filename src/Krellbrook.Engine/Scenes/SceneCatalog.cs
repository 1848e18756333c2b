namespace Krellbrook.Engine.Scenes;

/// <summary>
/// The scenes that can be loaded, by name, with aliases. A scene's data is read the first time it is
/// needed and kept. Scenes can be added at any time, for example from a downloaded bundle.
/// </summary>
/// <remarks>
/// Adding scenes and aliases is for the main thread; a held load reads a scene's data on a worker thread
/// (<see cref="ReadOnWorker"/>), so the look-ups are locked.
/// </remarks>
public sealed class SceneCatalog
{
    readonly Dictionary<string, Func<SceneDocument>> _sources = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneDocument> _read = new(StringComparer.Ordinal);
    readonly Lock _lock = new();

    /// <summary>Adds a scene whose data comes from <paramref name="read"/>.</summary>
    public void Add(string name, Func<SceneDocument> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        lock (_lock)
        {
            _sources[name] = read;
            _read.Remove(name);
        }
    }

    /// <summary>Adds a scene from a file.</summary>
    public void AddFile(string name, string path) => Add(name, () => SceneReader.ReadFile(path));

    /// <summary>Adds a scene from data already read; a load of it needs no worker.</summary>
    public void Add(string name, SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        Add(name, () => document);
        lock (_lock)
            _read[name] = document;
    }

    /// <summary>
    /// Runs the reading of a held load away from the main thread; the thread pool by default. Tests put a
    /// thread of their own here that they wait for, so a read ends at a known moment.
    /// </summary>
    public Action<Action> Worker { get; set; } = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>Makes <paramref name="alias"/> load the scene <paramref name="name"/>.</summary>
    public void AddAlias(string alias, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(alias);
        lock (_lock)
            _aliases[alias] = name;
    }

    /// <summary>The scene's own name for <paramref name="name"/> or an alias of it; null when the catalog has no such scene.</summary>
    public string? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (_lock)
        {
            if (_sources.ContainsKey(name))
                return name;
            return _aliases.TryGetValue(name, out var target) && _sources.ContainsKey(target) ? target : null;
        }
    }

    public bool Contains(string? name) => Resolve(name) is not null;

    public IEnumerable<string> Names
    {
        get
        {
            lock (_lock)
                return _sources.Keys.ToArray();
        }
    }

    /// <summary>The scene's data; throws <see cref="SceneFormatException"/> when it cannot be read.</summary>
    public SceneDocument Read(string name)
    {
        var resolved = Resolve(name) ?? throw new SceneFormatException($"There is no scene '{name}'.");
        Func<SceneDocument> source;
        lock (_lock)
        {
            if (_read.TryGetValue(resolved, out var known))
                return known;
            source = _sources[resolved];
        }
        var document = source();
        Remember(resolved, source, document);
        return document;
    }

    /// <summary>The scene's data when it has been read already, so that a load needs no worker.</summary>
    internal bool TryGetRead(string resolved, out SceneDocument document)
    {
        lock (_lock)
            return _read.TryGetValue(resolved, out document!);
    }

    /// <summary>
    /// Reads the scene <paramref name="resolved"/> on a worker thread, runs <paramref name="prepare"/> on it there,
    /// and hands the data, or the reason it could not be read, to <paramref name="done"/> through <paramref name="post"/> (the main thread).
    /// </summary>
    internal void ReadOnWorker(string resolved, Action<Action> post, Action<SceneDocument> prepare, Action<SceneDocument?, string?> done)
    {
        Func<SceneDocument>? source;
        lock (_lock)
            _sources.TryGetValue(resolved, out source);
        if (source is null)
        {
            done(null, $"There is no scene '{resolved}'.");
            return;
        }
        Worker(() =>
        {
            SceneDocument? document = null;
            string? problem = null;
            try
            {
                document = source();
                Remember(resolved, source, document);
                prepare(document);
            }
            catch (Exception e)
            {
                // Whatever the source throws ends this load, never the process.
                problem = e.Message;
            }
            post(() => done(document, problem));
        });
    }

    // Kept only while the scene still comes from the same source: one added meanwhile replaces it.
    void Remember(string resolved, Func<SceneDocument> source, SceneDocument document)
    {
        lock (_lock)
        {
            if (_sources.TryGetValue(resolved, out var current) && current == source)
                _read[resolved] = document;
        }
    }
}
