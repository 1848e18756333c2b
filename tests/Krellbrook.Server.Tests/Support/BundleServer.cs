using Krellbrook.Game.Services;
using Krellbrook.Testing;
using Microsoft.AspNetCore.Builder;

namespace Krellbrook.Server.Tests.Support;

/// <summary>A real content server on the loopback interface over a folder of the test's own, with a copy of chosen built bundles.</summary>
public sealed class BundleServer : IAsyncDisposable
{
    readonly TemporaryFolder _folder;
    bool _stopped;

    BundleServer(ContentServer server, TemporaryFolder folder)
    {
        Server = server;
        _folder = folder;
    }

    public ContentServer Server { get; }

    public string Folder => _folder.Path;

    public Uri Address => Server.Address;

    public int Requests => Server.RequestCount;

    /// <summary>Starts a server with the built bundles of <paramref name="modes"/> (all five when null).</summary>
    public static async Task<BundleServer> StartAsync(IEnumerable<string>? modes = null, Action<WebApplication>? configure = null)
    {
        var folder = new TemporaryFolder();
        foreach (var mode in modes ?? Modes.Downloadable.Select(static m => m.SceneName))
        {
            var file = Built.BundleFile(mode);
            File.Copy(Path.Combine(Built.BundlesFolder, file), folder[file]);
        }
        var server = await ContentServer.StartAsync(new ContentServerOptions { BundlesFolder = folder.Path, Configure = configure });
        return new BundleServer(server, folder);
    }

    /// <summary>Serves <paramref name="bytes"/> as <paramref name="file"/>.</summary>
    public void Put(string file, byte[] bytes) => File.WriteAllBytes(_folder[file], bytes);

    /// <summary>Stops the server; its address then refuses connections.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await Server.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _folder.Dispose();
    }
}
