using System.Net;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Bundles;

/// <summary>
/// The host's scene-bundle downloads: the HTTP client, the download cache, the content address that
/// relative bundle addresses are resolved against, and the bundles loaded so far.
/// </summary>
/// <remarks>
/// Downloads run on worker threads; their results reach the main thread through <see cref="GameHost.Post"/>.
/// Taking a bundle (main thread) adds its scenes to the catalog; a bundle that would replace a scene or
/// template the game already has, or whose asset files the game's loader refuses, is refused whole.
/// </remarks>
public sealed class BundleSystem : IEngineSystem, IDisposable
{
    readonly HttpClient _http;
    readonly Func<CancellationToken, Task<Uri>>? _contentAddress;
    readonly Lock _addressLock = new();
    readonly Dictionary<string, AssetBundle> _loaded = new(StringComparer.Ordinal);
    readonly List<Task> _running = [];
    Task<Uri>? _resolvedAddress;
    int _networkRequests;

    /// <param name="host">The host whose catalog takes the bundles' scenes.</param>
    /// <param name="cache">The download cache; null keeps nothing between runs.</param>
    /// <param name="addFiles">Adds a bundle's asset files to the host (the game's content loader); throws to refuse them.</param>
    /// <param name="contentAddress">
    /// The address that relative bundle addresses are resolved against, asked for on a worker thread the
    /// first time one is requested (a local server may start then); null accepts absolute addresses only.
    /// </param>
    /// <param name="limits">The bundle limits; <see cref="BundleLimits.Default"/> when null.</param>
    public BundleSystem(GameHost host, BundleCache? cache, Action<GameHost, IReadOnlyList<KeyValuePair<string, string>>>? addFiles,
        Func<CancellationToken, Task<Uri>>? contentAddress = null, BundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        Cache = cache;
        AddFiles = addFiles;
        _contentAddress = contentAddress;
        Limits = limits ?? BundleLimits.Default;
        _http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
            // Only http and https are followed, never from https down to http.
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>How long one download may take in all before it counts as a network failure.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromMinutes(2);

    public GameHost Host { get; }

    public BundleCache? Cache { get; }

    public BundleLimits Limits { get; }

    internal Action<GameHost, IReadOnlyList<KeyValuePair<string, string>>>? AddFiles { get; }

    internal HttpClient Http => _http;

    /// <summary>Requests that went to the network (not served from the cache), from any thread.</summary>
    public int NetworkRequests => Volatile.Read(ref _networkRequests);

    /// <summary>The bundles loaded in this process, by address.</summary>
    public IReadOnlyCollection<AssetBundle> Loaded => _loaded.Values;

    /// <summary>Adds a bundle system to <paramref name="host"/> and returns it.</summary>
    public static BundleSystem AddTo(GameHost host, BundleCache? cache, Action<GameHost, IReadOnlyList<KeyValuePair<string, string>>>? addFiles,
        Func<CancellationToken, Task<Uri>>? contentAddress = null, BundleLimits? limits = null)
    {
        var system = new BundleSystem(host, cache, addFiles, contentAddress, limits);
        host.AddSystem(system);
        return system;
    }

    internal void CountNetworkRequest() => Interlocked.Increment(ref _networkRequests);

    internal void Track(Task download)
    {
        lock (_running)
        {
            _running.RemoveAll(static t => t.IsCompleted);
            _running.Add(download);
        }
    }

    /// <summary>
    /// Completes once every download sent so far has finished its work on its worker; their results
    /// reach the main thread at the start of the next frame. For tools and tests that wait on real I/O.
    /// </summary>
    public Task WhenIdle()
    {
        lock (_running)
            return Task.WhenAll(_running);
    }

    /// <summary>The absolute address for <paramref name="address"/>; throws <see cref="HttpRequestException"/> when there is none.</summary>
    internal async Task<Uri> ResolveAsync(string address, CancellationToken cancel)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
            return absolute;
        if (absolute is not null || _contentAddress is null)
            throw new HttpRequestException($"'{address}' is not an http or https address");
        Task<Uri> resolving;
        lock (_addressLock)
        {
            // A failed start is tried again by the next request.
            if (_resolvedAddress is { IsFaulted: true } or { IsCanceled: true })
                _resolvedAddress = null;
            resolving = _resolvedAddress ??= _contentAddress(CancellationToken.None);
        }
        Uri root;
        try
        {
            root = await resolving.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException && e is not HttpRequestException)
        {
            throw new HttpRequestException($"there is no content address: {e.Message}", e);
        }
        return new Uri(root, address);
    }

    /// <summary>Main thread: loads a checked bundle into the host, or refuses it with a log line; null when refused.</summary>
    internal AssetBundle? Install(string address, PreparedBundle prepared)
    {
        if (_loaded.TryGetValue(address, out var already))
            return already;
        var catalog = Host.Catalog;
        foreach (var (scene, document) in prepared.Scenes)
        {
            if (catalog.Contains(scene))
                return Refuse(address, $"it would replace the scene '{scene}', which the game already has");
            foreach (var template in document.Templates)
                if (Host.Templates.Contains(template.Name))
                    return Refuse(address, $"it would replace the template '{template.Name}', which the game already has");
        }
        var others = prepared.OtherFiles();
        if (others.Count > 0)
        {
            if (AddFiles is null)
                return Refuse(address, "this game takes no asset files from bundles");
            try
            {
                AddFiles(Host, others);
            }
            catch (Exception e)
            {
                return Refuse(address, e is SceneFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}");
            }
        }
        var names = new List<string>(prepared.Scenes.Count);
        foreach (var (scene, document) in prepared.Scenes)
        {
            Host.Templates.AddAll(document);
            catalog.Add(scene, document);
            names.Add(scene);
        }
        var bundle = new AssetBundle(address, names);
        _loaded[address] = bundle;
        Host.Log.Info($"Bundle '{address}' loaded: {string.Join(", ", names)}.");
        return bundle;
    }

    /// <summary>
    /// Main thread: loads the bundle file at <paramref name="path"/> with every check a download gets, under
    /// <paramref name="address"/>, the address its download asks for, so a later download of it takes this
    /// one. Null when refused, with a log line.
    /// </summary>
    public AssetBundle? LoadFile(string path, string address)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(address);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(address, $"'{path}' cannot be read: {e.Message}");
        }
        var prepared = PreparedBundle.TryPrepare(data, 0, Limits, address, out var why);
        return prepared is null ? Refuse(address, why) : Install(address, prepared);
    }

    AssetBundle? Refuse(string address, string why)
    {
        Host.Log.Error($"Bundle '{address}' refused: {why}.");
        return null;
    }

    public void Dispose() => _http.Dispose();
}
