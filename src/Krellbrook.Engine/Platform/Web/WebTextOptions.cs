namespace Krellbrook.Engine.Platform.Web;

/// <summary>What one text request may cost: the reply's size, the time a try may take, the redirects it follows.</summary>
public sealed record WebTextOptions
{
    /// <summary>The default: 64 KiB, 10 s, three redirects on the same host.</summary>
    public static readonly WebTextOptions Default = new();

    /// <summary>The largest reply body read; a longer one fails the request without being read further.</summary>
    public int MaxBytes { get; init; } = 64 * 1024;

    /// <summary>How long the whole try may take, connection and body included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Redirects followed, only to the same host and never from https down to http.</summary>
    public int MaxRedirects { get; init; } = 3;
}
