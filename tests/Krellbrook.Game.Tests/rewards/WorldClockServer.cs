using System.Net;
using System.Net.Sockets;
using System.Text;
using Krellbrook.Game.Loading;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>
/// A real HTTP server on 127.0.0.1 and a free port that answers every GET with the status and body that
/// <see cref="Reply"/> gives, and counts the requests it has answered.
/// </summary>
public sealed class WorldClockServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Task _loop;
    int _requests;

    public WorldClockServer(int status, string body)
    {
        Reply = (status, body);
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    /// <summary>What every request is answered with.</summary>
    public (int Status, string Body) Reply { get; set; }

    public int Port { get; }

    /// <summary>The world clock's address on this server.</summary>
    public string Url => $"http://127.0.0.1:{Port}/{ContentServerContract.WorldClockPath}";

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A loopback port that nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A world-clock reply with <paramref name="currentDateTime"/>.</summary>
    public static string Json(string currentDateTime) =>
        $$"""{"$id":"1","currentDateTime":"{{currentDateTime}}","utcOffset":"-05:00:00","isDayLightSavingsTime":false,"dayOfTheWeek":"Monday","timeZoneName":"Eastern Standard Time","currentFileTime":134120000000000000,"ordinalDate":"2026-5","serviceResponse":null}""";

    async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var (status, body) = Reply;
            Interlocked.Increment(ref _requests);
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
