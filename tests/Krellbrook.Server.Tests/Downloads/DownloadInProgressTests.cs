/*
 * Looks at downloads between their start and their end, and at how a finished file is judged. Two
 * tests use a server that sends half a bundle and waits, so the game can be examined or moved to
 * another scene at a known point; `Release` then lets the rest through. The other two call the
 * bundle request directly, to check the caller's checksum and the kind of address. In each of them
 * the cache folder, the catalog or the request's error flags show what was kept or refused.
 */
using Krellbrook.Engine.Bundles;
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Downloads;

/// <summary>A download while its bytes are still arriving: the bar moves, leaving the menu releases it, and nothing partial is ever cached.</summary>
[Collection(ServerCollection.Name)]
public sealed class DownloadInProgressTests
{
    [Fact]
    public async Task The_bar_and_percentage_follow_the_bytes_and_nothing_is_cached_until_the_bundle_is_whole()
    {
        var held = new HeldBundle();
        await using var server = await BundleServer.StartAsync(configure: held.Configure);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        var download = game.Download("mode3");
        download.downloadassets();
        // Waiting for the first half fixes the amount sent, so the bar and the text below have
        // known values.
        await held.FirstHalfSent();

        Assert.True(game.PumpUntil(() => download.Progressbar!.FillAmount > 0.45f), $"the bar stayed at {download.Progressbar!.FillAmount}");
        // The bar and the text use different scales: with half the file here the bar stands at no
        // more than 0.5 while the text begins with 60.0. Neither can be worked out from the other
        // by a factor of 100.
        Assert.InRange(download.Progressbar!.FillAmount, 0.45f, 0.5f);
        Assert.StartsWith("60.0", download.DataDownloaded!.Text, StringComparison.Ordinal);
        Assert.True(download.Loading!.ActiveSelf);
        // A process killed now leaves no cache entry and no temporary file: the bytes are only in memory.
        Assert.Empty(Directory.GetFileSystemEntries(BundleCache.FolderIn(data.Path)));

        held.Release();
        // True means that the server sent the whole bundle; false, as in the next test, means that
        // the client went away first.
        Assert.True(await held.Ended());
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", game.Errors()));
        Assert.Single(Directory.GetFiles(BundleCache.FolderIn(data.Path)));
    }

    [Fact]
    public async Task Leaving_the_menu_during_a_download_releases_it_and_saves_nothing()
    {
        var held = new HeldBundle();
        await using var server = await BundleServer.StartAsync(configure: held.Configure);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        game.Download("mode3").downloadassets();
        await held.FirstHalfSent();

        game.Enter("EmptyLoadingScene");
        // The release cuts the connection: the server sees its client go.
        Assert.False(await held.Ended());
        // The release finishes in the background, so the checks must wait until no bundle work is
        // left; the limit keeps a stuck release from hanging the run. The extra frames let any
        // late result arrive.
        await game.Bundles.WhenIdle().WaitAsync(TimeSpan.FromSeconds(30));
        game.Frames(5);

        Assert.Equal("", game.Settings.GetString("mode3Downloaded"));
        Assert.False(DownloadBundle.assetsloaded2);
        Assert.False(game.Host.Catalog.Contains("mode3"));
        Assert.Empty(Directory.GetFileSystemEntries(BundleCache.FolderIn(data.Path)));
        // Leaving is an ordinary way to end a download, so it must not be logged as an error.
        Assert.Empty(game.Errors());
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("none", true)]
    [InlineData("wrong", false)]
    public async Task A_crc_given_by_the_caller_is_checked_against_the_file(string crc, bool loads)
    {
        await using var server = await BundleServer.StartAsync(["mode5"]);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        var right = System.IO.Hashing.Crc32.HashToUInt32(Built.Bundle("mode5"));
        // Zero stands for no checksum and turns the check off. The wrong value differs from the
        // right one in a single bit, so it can never match the file.
        var given = crc switch { "right" => right, "none" => 0u, _ => right ^ 0x00010000u };
        using var request = BundleRequest.GetAssetBundle(game.Host, server.Server.BundleAddress("mode5.bundle").AbsoluteUri, 0, given);
        var operation = request.SendWebRequest();
        Assert.True(game.RunUntil(() => operation.IsDone));

        // A wrong checksum is no request error, as the bytes did arrive: the caller gets no
        // bundle, and the log gives the reason.
        Assert.False(request.IsNetworkError || request.IsHttpError);
        var bundle = request.TakeBundle();
        Assert.Equal(loads, bundle is not null);
        Assert.Equal(loads, game.Host.Catalog.Contains("mode5"));
        if (!loads)
            Assert.Contains(game.Errors(), e => e.Contains("CRC-32", StringComparison.Ordinal));
        // Version 0 keeps nothing in the cache.
        Assert.Empty(Directory.GetFileSystemEntries(BundleCache.FolderIn(data.Path)));
    }

    [Fact]
    public async Task An_address_that_is_not_http_is_a_network_error_and_never_a_file_read()
    {
        await using var server = await BundleServer.StartAsync(["mode5"]);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        var secret = Path.Combine(data.Path, "secret.bundle");
        // The file holds a valid bundle, so if the address were read from disk the request would
        // succeed and the test would fail.
        File.WriteAllBytes(secret, Built.Bundle("mode5"));
        using var request = BundleRequest.GetAssetBundle(game.Host, new Uri(secret).AbsoluteUri, 2, 0);
        var operation = request.SendWebRequest();
        Assert.True(game.RunUntil(() => operation.IsDone));
        Assert.True(request.IsNetworkError);
        Assert.Null(request.TakeBundle());
        // The request must fail before anything is sent, so the server has counted none.
        Assert.Equal(0, server.Requests);
    }
}
