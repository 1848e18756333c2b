using Krellbrook.Game.Loading;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Krellbrook.Server;

/// <summary>
/// The game's content server: the scene bundles as static files under /bundles/ (with Content-Length,
/// ETag and range requests) and the world clock, at the routes of <see cref="ContentServerContract"/>.
/// It counts the requests it gets.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    const string BundlesPath = "/" + ContentServerContract.BundlesFolder;

    readonly WebApplication _app;
    int _requests;

    ContentServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The first address it listens on, ending in '/'.</summary>
    public Uri Address { get; }

    /// <summary>Requests received so far, of any path.</summary>
    public int RequestCount => Volatile.Read(ref _requests);

    /// <summary>Starts a server with <paramref name="options"/>; it runs until disposed.</summary>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = Path.GetFullPath(options.BundlesFolder);
        Directory.CreateDirectory(folder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(static k => k.AddServerHeader = false);
        if (!options.StopOnSignals)
            builder.Services.AddSingleton<IHostLifetime, SignalFreeLifetime>();
        builder.Services.Configure<HostOptions>(static o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        var app = builder.Build();

        ContentServer? server = null;
        app.Use(async (context, next) =>
        {
            if (server is not null)
                Interlocked.Increment(ref server._requests);
            if (options.LogRequests)
                Console.Out.WriteLine($"{context.Request.Method} {context.Request.Path}{context.Request.QueryString}");
            await next(context);
        });
        options.Configure?.Invoke(app);
        app.MapGet("/" + ContentServerContract.WorldClockPath, (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(EasternClock.At(options.Time.GetUtcNow()), ContentServerContract.WorldClockJson);
        });
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".bundle"] = "application/octet-stream";
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = BundlesPath,
            FileProvider = new PhysicalFileProvider(folder),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
        await app.StartAsync(cancel);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server has no address");
        server = new ContentServer(app, new Uri(first.EndsWith('/') ? first : first + "/"));
        return server;
    }

    /// <summary>The address of a bundle file.</summary>
    public Uri BundleAddress(string file) => new(Address, $"{ContentServerContract.BundlesFolder}/{file}");

    /// <summary>The world clock's address.</summary>
    public Uri WorldClockAddress => new(Address, ContentServerContract.WorldClockPath);

    /// <summary>Completes once the host has been told to stop (Ctrl+C or SIGTERM with <see cref="ContentServerOptions.StopOnSignals"/>) and has stopped.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
