using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Platform.Web;

/// <summary>
/// An HTTP GET for a text reply, sent off the main thread as soon as it is made. A routine waits on it
/// (or polls <see cref="IsDone"/> once a frame) and then reads <see cref="Text"/> or <see cref="Error"/>.
/// Dispose it when done with it; that also cancels a request still under way.
/// </summary>
/// <remarks>Only http and https addresses are sent; anything else fails at once with an error text.</remarks>
public sealed class WebTextRequest : IAsyncOperation, IDisposable
{
    static readonly HttpClient SharedClient = new();

    readonly CancellationTokenSource _cancel = new();
    string _text = "";
    string? _error;
    bool _done;

    WebTextRequest()
    {
    }

    /// <summary>
    /// Starts a GET of <paramref name="url"/>: an http or https address, or a relative one resolved against
    /// <paramref name="root"/> off the main thread. <paramref name="client"/> defaults to one client shared by
    /// the process.
    /// </summary>
    public static WebTextRequest Get(string? url, HttpClient? client = null, Func<CancellationToken, Task<Uri>>? root = null)
    {
        var request = new WebTextRequest();
        var absolute = Uri.TryCreate(url, UriKind.Absolute, out var address);
        if (absolute ? !IsWeb(address!) : root is null || !Uri.TryCreate(url, UriKind.Relative, out _))
        {
            request.Finish("", $"Cannot send a web request to '{url}': not an http or https address.");
            return request;
        }
        var http = client ?? SharedClient;
        var token = request._cancel.Token;
        _ = Task.Run(() => request.SendAsync(http, absolute ? address! : null, url!, root, token), CancellationToken.None);
        return request;
    }

    static bool IsWeb(Uri address) => address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps;

    /// <summary>True once the request has finished, with a reply or an error.</summary>
    public bool IsDone => Volatile.Read(ref _done);

    /// <summary>0 until the request has finished, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The reply's body once done without an error; empty otherwise.</summary>
    public string Text => IsDone ? _text : "";

    /// <summary>What went wrong (no connection, an HTTP error status, a bad address); null while running or after success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>True once done with an error.</summary>
    public bool IsError => Error is not null;

    async Task SendAsync(HttpClient http, Uri? address, string url, Func<CancellationToken, Task<Uri>>? root, CancellationToken token)
    {
        try
        {
            if (address is null)
            {
                address = new Uri(await root!(token).ConfigureAwait(false), url);
                if (!IsWeb(address))
                {
                    Finish("", $"Cannot send a web request to '{address}': not an http or https address.");
                    return;
                }
            }
            using var response = await http.GetAsync(address, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Finish("", $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            var body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            Finish(body, null);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Finish("", "Request aborted");
        }
        catch (Exception e)
        {
            Finish("", e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    void Finish(string text, string? error)
    {
        _text = text;
        _error = error;
        Volatile.Write(ref _done, true);
    }

    /// <summary>Cancels the request if it is still under way and frees what it holds.</summary>
    public void Dispose()
    {
        if (!IsDone)
            _cancel.Cancel();
        _cancel.Dispose();
    }
}
