using Microsoft.AspNetCore.Builder;

namespace Krellbrook.Server;

/// <summary>What the content server serves and where it listens.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The folder whose files are served under /bundles/.</summary>
    public required string BundlesFolder { get; init; }

    /// <summary>The addresses to listen on; port 0 takes a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>The clock of the world-clock answer.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Further endpoints or middleware, added after the request counter and before the files.</summary>
    public Action<WebApplication>? Configure { get; init; }

    /// <summary>
    /// Stop on Ctrl+C and SIGTERM through the host's own shutdown (a server run on its own); off, the server
    /// leaves the process's signals alone (one inside the game, or a test's).
    /// </summary>
    public bool StopOnSignals { get; init; }

    /// <summary>Write one log line per request to the console.</summary>
    public bool LogRequests { get; init; }
}
