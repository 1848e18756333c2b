using System.Net.Http.Headers;

namespace Krellbrook.Engine.Bundles;

/// <summary>
/// A GET request for a scene bundle from an address, a cache version and a CRC-32 (0: no check). With a
/// version, a copy cached for that address and version is served without a request, and a downloaded
/// bundle that passes its checks is stored there. Release it with <see cref="Dispose"/>; a release before
/// the end stops the download and keeps nothing.
/// </summary>
/// <remarks>
/// The download and every check of the bundle run on a worker thread; the result is handed to the main
/// thread at the start of a frame, when <see cref="BundleSendOperation.IsDone"/> turns true.
/// </remarks>
public sealed class BundleRequest : IDisposable
{
    readonly GameHost _host;
    readonly BundleSystem? _system;
    readonly CancellationTokenSource _cancel = new();
    PreparedBundle? _prepared;
    AssetBundle? _taken;
    bool _released;

    BundleRequest(GameHost host, string address, uint version, uint crc)
    {
        _host = host;
        _system = host.GetSystem<BundleSystem>();
        Address = address;
        Version = version;
        Crc = crc;
    }

    /// <summary>A request for the bundle at <paramref name="address"/>; nothing is sent until <see cref="SendWebRequest"/>.</summary>
    public static BundleRequest GetAssetBundle(GameHost host, string address, uint version, uint crc)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(address);
        return new BundleRequest(host, address, version, crc);
    }

    public string Address { get; }
    public uint Version { get; }
    public uint Crc { get; }

    /// <summary>The send's operation, once sent.</summary>
    public BundleSendOperation? Operation { get; private set; }

    /// <summary>After completion: the request failed to reach the server or the transfer broke off.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>After completion: the server answered with an error status.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The server's status code, 0 when there was no answer or the cache served it.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True when the cache served the bundle.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The log line's reason when the request ended without a bundle; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Starts the request on a worker thread; a second call returns the same operation.</summary>
    public BundleSendOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        if (Operation is not null)
            return Operation;
        var operation = Operation = new BundleSendOperation(this);
        if (_system is null)
        {
            Complete(network: true, http: false, status: 0, prepared: null, fromCache: false, "this game has no bundle downloads");
            return operation;
        }
        var token = _cancel.Token;
        _system.Track(Task.Run(() => RunAsync(_system, operation, token), CancellationToken.None));
        return operation;
    }

    /// <summary>
    /// Takes the downloaded bundle, loading its scenes into the game for the rest of the process; null when
    /// the request failed or the bundle was refused (the log says why). Main thread, after completion.
    /// </summary>
    /// <param name="expectedScenes">When given, the bundle must hold exactly these scenes, or it is refused.</param>
    public AssetBundle? TakeBundle(IReadOnlyCollection<string>? expectedScenes = null)
    {
        if (_taken is not null)
            return _taken;
        if (Operation is not { IsDone: true } || _prepared is null || _system is null)
            return null;
        var prepared = _prepared;
        _prepared = null;
        if (expectedScenes is not null && !prepared.Contents.Scenes.ToHashSet(StringComparer.Ordinal).SetEquals(expectedScenes))
            _host.Log.Error($"Bundle '{Address}' refused: it holds {string.Join(", ", prepared.Contents.Scenes)}, not {string.Join(", ", expectedScenes)}.");
        else
            _taken = _system.Install(Address, prepared);
        // A refused bundle keeps no cached copy either: the next request asks the server again.
        if (_taken is null && Version != 0)
            _system.Cache?.Discard(Address, Version);
        return _taken;
    }

    /// <summary>Releases the request: a download still running stops, and nothing of it is kept.</summary>
    public void Dispose()
    {
        if (_released)
            return;
        _released = true;
        _prepared = null;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    async Task RunAsync(BundleSystem system, BundleSendOperation operation, CancellationToken cancel)
    {
        var (network, http, status, fromCache) = (false, false, 0, false);
        PreparedBundle? prepared = null;
        var why = "";
        try
        {
            var cached = Version != 0 ? system.Cache?.Read(Address, Version) : null;
            if (cached is not null)
            {
                prepared = PreparedBundle.TryPrepare(cached, Crc, system.Limits, Address, out why);
                if (prepared is null)
                {
                    _host.Log.Error($"Bundle '{Address}': the cached copy is damaged ({why}); downloading it again.");
                    system.Cache!.Discard(Address, Version);
                }
                else
                {
                    fromCache = true;
                }
            }
            if (prepared is null)
                (network, http, status, prepared, why) = await DownloadAsync(system, operation, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            (network, why) = (true, $"{e.GetType().Name}: {e.Message}");
        }
        if (cancel.IsCancellationRequested)
            return;
        _host.Post(() => Complete(network, http, status, prepared, fromCache, why));
    }

    async Task<(bool Network, bool Http, int Status, PreparedBundle? Prepared, string Why)> DownloadAsync(
        BundleSystem system, BundleSendOperation operation, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(system.DownloadTimeout);
        byte[] data;
        int status;
        try
        {
            var address = await system.ResolveAsync(Address, timeout.Token).ConfigureAwait(false);
            system.CountNetworkRequest();
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await system.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return (false, true, status, null, $"the server answered {status} {response.ReasonPhrase}");
            var length = response.Content.Headers.ContentLength;
            if (length > system.Limits.MaxFileBytes)
                return (false, false, status, null, $"the file is {length} bytes, over the limit of {system.Limits.MaxFileBytes}");
            var body = await ReadBodyAsync(response, length, system.Limits.MaxFileBytes, operation, timeout.Token).ConfigureAwait(false);
            if (body is null)
                return (false, false, status, null, $"the file is over the limit of {system.Limits.MaxFileBytes} bytes");
            data = body;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (true, false, 0, null, $"no answer within {system.DownloadTimeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return (true, false, 0, null, e.Message);
        }
        var prepared = PreparedBundle.TryPrepare(data, Crc, system.Limits, Address, out var why);
        if (prepared is not null && Version != 0 && !cancel.IsCancellationRequested)
            system.Cache?.Store(Address, Version, data);
        return (false, false, status, prepared, why);
    }

    static async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, long? length, long limit, BundleSendOperation operation, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream(length is { } known ? (int)known : 64 * 1024);
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            if (body.Length + read > limit)
                return null;
            body.Write(buffer, 0, read);
            if (length is > 0)
                operation.Progress = (float)((double)body.Length / length.Value);
        }
        if (length is { } expected && body.Length != expected)
            throw new IOException($"the transfer ended after {body.Length} of {expected} bytes");
        return body.ToArray();
    }

    void Complete(bool network, bool http, int status, PreparedBundle? prepared, bool fromCache, string why)
    {
        if (_released)
            return;
        IsNetworkError = network;
        IsHttpError = http;
        StatusCode = status;
        FromCache = fromCache;
        _prepared = prepared;
        Error = prepared is null ? why : "";
        if (prepared is null)
            _host.Log.Error($"Bundle '{Address}' {(network ? "could not be downloaded" : http ? "was not served" : "refused")}: {why}.");
        Operation!.IsDone = true;
    }
}
