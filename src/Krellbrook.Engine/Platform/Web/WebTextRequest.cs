using System.Net;
using System.Text;
using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Platform.Web;

/// <summary>
/// An HTTP GET for a text reply, sent off the main thread as soon as it is made. A routine waits on it
/// (or polls <see cref="IsDone"/> once a frame) and then reads <see cref="Text"/> or <see cref="Error"/>.
/// Dispose it when done with it; that also cancels a request still under way.
/// </summary>
/// <remarks>
/// Only http and https addresses are sent; anything else fails at once with an error text. The reply is
/// bounded by <see cref="WebTextOptions"/>: a body over the size limit, a try over the time limit and a
/// redirect to another host each fail the request.
/// </remarks>
public sealed class WebTextRequest : IAsyncOperation, IDisposable
{
    // Redirects are followed here, where their target can be checked, never by the handler.
    static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource _cancel = new();
    string _text = "";
    string? _error;
    WebTextReply? _reply;
    bool _done;

    WebTextRequest()
    {
    }

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    /// <param name="url">An http or https address, or a relative one resolved against <paramref name="root"/> off the main thread.</param>
    /// <param name="client">Null: one client shared by the process. A client of the caller's own follows its own redirect rules.</param>
    /// <param name="root">The address relative ones are resolved against; null: relative addresses fail.</param>
    /// <param name="options">The reply's limits; <see cref="WebTextOptions.Default"/> when null.</param>
    /// <param name="read">
    /// Runs on the worker with every reply the server gave (an error status too) and returns what is wrong
    /// with it, or null when it will do; the reply's work (parsing, say) then stays off the main thread.
    /// Without it, an error status fails the request.
    /// </param>
    public static WebTextRequest Get(string? url, HttpClient? client = null, Func<CancellationToken, Task<Uri>>? root = null,
        WebTextOptions? options = null, Func<WebTextReply, string?>? read = null)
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
        var limits = options ?? WebTextOptions.Default;
        _ = Task.Run(() => request.SendAsync(http, absolute ? address! : null, url!, root, limits, read, token), CancellationToken.None);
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

    /// <summary>The server's answer once done, when there was one (an error status too); null otherwise.</summary>
    public WebTextReply? Reply => IsDone ? _reply : null;

    async Task SendAsync(HttpClient http, Uri? address, string url, Func<CancellationToken, Task<Uri>>? root, WebTextOptions options,
        Func<WebTextReply, string?>? read, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(options.Timeout);
        var token = timeout.Token;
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
            var (reply, error) = await FetchAsync(http, address, options, token).ConfigureAwait(false);
            if (reply is null)
            {
                Finish("", error);
                return;
            }
            _reply = reply;
            var problem = read is null ? reply.Error : read(reply);
            Finish(problem is null ? reply.Text : "", problem);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Finish("", "Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Finish("", $"No answer within {options.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            Finish("", e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
    }

    /// <summary>The reply, following redirects on the same host; null with the reason when there is none to give.</summary>
    static async Task<(WebTextReply? Reply, string? Error)> FetchAsync(HttpClient http, Uri address, WebTextOptions options, CancellationToken token)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (!IsWeb(next) || !string.Equals(next.Host, address.Host, StringComparison.OrdinalIgnoreCase)
                    || (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp))
                    return (null, $"Redirected from {address.Host} to another host or scheme ({next.Scheme}://{next.Host}); not followed");
                if (redirects >= options.MaxRedirects)
                    return (null, $"More than {options.MaxRedirects} redirects");
                address = next;
                continue;
            }
            var date = response.Headers.Date;
            if (!response.IsSuccessStatusCode)
                return (new WebTextReply(status, "", date, $"HTTP/1.1 {status} {response.ReasonPhrase}"), null);
            if (response.Content.Headers.ContentLength > options.MaxBytes)
                return (null, $"The reply is {response.Content.Headers.ContentLength} bytes, over the limit of {options.MaxBytes}");
            var body = await ReadBoundedAsync(response.Content, options.MaxBytes, token).ConfigureAwait(false);
            if (body is null)
                return (null, $"The reply is over the limit of {options.MaxBytes} bytes");
            return (new WebTextReply(status, Encoding.UTF8.GetString(body), date, null), null);
        }
    }

    // Never holds more than the limit and one read buffer, whatever the server sends or claims to.
    static async Task<byte[]?> ReadBoundedAsync(HttpContent content, int limit, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new byte[limit];
        var length = 0;
        while (true)
        {
            if (length == limit)
            {
                // Full: one byte more means the reply is too long.
                var probe = new byte[1];
                return await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0 ? body : null;
            }
            var read = await stream.ReadAsync(body.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
                return body.AsSpan(0, length).ToArray();
            length += read;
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
