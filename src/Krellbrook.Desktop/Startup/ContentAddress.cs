using System.Diagnostics;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;
using Krellbrook.Server;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Where the game fetches its downloadable modes: --content-url, else the environment variable
/// <see cref="Variable"/>, else the saved setting <see cref="SettingKey"/>, else a content server of the
/// game's own on the loopback interface over the bundles built beside the game, started the first time
/// a bundle is asked for (on the download's worker thread, never the main thread).
/// </summary>
public sealed class ContentAddress : IAsyncDisposable
{
    public const string Variable = "KRELLBROOK_CONTENT_URL";
    public const string SettingKey = "contentUrl";

    readonly Uri? _configured;
    readonly string? _bundlesFolder;
    readonly ILog _log;
    readonly Lock _lock = new();
    Task<ContentServer>? _server;

    public ContentAddress(Uri? configured, string? bundlesFolder, ILog log)
    {
        _configured = configured;
        _bundlesFolder = bundlesFolder;
        _log = log;
    }

    /// <summary>The configured address, from the command line, the environment or the settings, in that order; null when none is.</summary>
    public static Uri? Configured(DesktopOptions options, Func<string, string?> environment, SavedSettings settings, ILog log)
    {
        if (options.ContentUrl is { } fromCommandLine)
            return fromCommandLine;
        foreach (var (text, where) in new[] { (environment(Variable), Variable), (settings.GetString(SettingKey), $"the setting '{SettingKey}'") })
        {
            if (string.IsNullOrWhiteSpace(text))
                continue;
            if (TryParse(text, out var address))
                return address;
            log.Error($"{where} is not an http or https address ('{text}'); ignoring it.");
        }
        return null;
    }

    /// <summary>Reads an absolute http or https address; the path is kept as a folder (ending in '/').</summary>
    public static bool TryParse(string text, out Uri address)
    {
        address = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https") || !string.IsNullOrEmpty(parsed.Query))
            return false;
        address = parsed.AbsolutePath.EndsWith('/') ? parsed : new Uri(parsed.AbsoluteUri + "/");
        return true;
    }

    /// <summary>The address relative bundle addresses resolve against; the first call without one configured starts the server.</summary>
    public async Task<Uri> ResolveAsync(CancellationToken cancel)
    {
        if (_configured is not null)
            return _configured;
        if (_bundlesFolder is null)
            throw new HttpRequestException("there is no content address and no built bundles to serve");
        Task<ContentServer> starting;
        lock (_lock)
            starting = _server ??= StartServerAsync(_bundlesFolder);
        var server = await starting.WaitAsync(cancel).ConfigureAwait(false);
        return server.Address;
    }

    async Task<ContentServer> StartServerAsync(string folder)
    {
        var before = Process.GetCurrentProcess().WorkingSet64;
        var started = Stopwatch.GetTimestamp();
        var server = await ContentServer.StartAsync(new ContentServerOptions { BundlesFolder = folder }).ConfigureAwait(false);
        var after = Process.GetCurrentProcess().WorkingSet64;
        _log.Info($"Content server of the game's own at {server.Address} over '{folder}': started in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms, {(after - before) / (1024 * 1024)} MB more memory.");
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        Task<ContentServer>? server;
        lock (_lock)
            server = _server;
        if (server is { IsCompletedSuccessfully: true })
            await server.Result.DisposeAsync().ConfigureAwait(false);
    }
}
