/*
 * Runs the download component against a local server in situations beside the usual single tap.
 * One test taps again while an alert is up, one uses a component that matches no known mode, and
 * one makes the server's address fail the first time. They start a download by calling
 * `downloadassets`, run frames until a visible sign of progress appears, and then check the
 * widgets, settings and static `DownloadBundle.assetsloaded2`.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Downloads;

/// <summary>The download component at its edges: a tap again during an alert, and a component serving no known mode.</summary>
[Collection(ServerCollection.Name)]
public sealed class DownloadEdgeTests
{
    [Fact]
    public async Task A_tap_within_the_second_after_an_alert_hides_it_for_the_whole_download()
    {
        // The first request fails and raises the alert; the next one is answered but held halfway,
        // so the second download stays open as long as the test needs.
        var held = new HeldBundle { FailFirst = 1 };
        await using var server = await BundleServer.StartAsync(configure: held.Configure);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        var download = game.Download("mode3");
        download.downloadassets();
        Assert.True(game.RunUntil(() => download.issue!.Object.ActiveSelf));
        Assert.Equal(DownloadBundle.ServerAlert, download.issue!.Text);

        // 0.3 s is well inside the second for which the alert stands, so whatever the first
        // attempt still had to do at its end falls into the second download.
        game.RunFor(0.3f);
        download.downloadassets();
        await held.FirstHalfSent();
        // The widgets are checked in each frame and not just at the end, because an alert that
        // flashed up for one frame would otherwise be missed.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Frames(1);
            Assert.False(download.issue.Object.ActiveSelf, $"the alert shows in frame {frame} of the download");
            Assert.True(download.Loading!.ActiveSelf);
            Assert.False(download.DownloadButton!.ActiveSelf);
        }
        held.Release();
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", game.Errors()));
        Assert.Equal("true", game.Settings.GetString("mode3Downloaded"));
    }

    [Fact]
    public async Task A_component_serving_no_known_mode_saves_and_sets_nothing_and_leaves_its_indicator()
    {
        await using var server = await BundleServer.StartAsync(["mode3"]);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        var obj = game.Host.CreateObject("Stray");
        var button = game.Host.CreateObject("Button", obj.Transform);
        var loading = game.Host.CreateObject("Loading", obj.Transform);
        // The indicator and the alert start hidden, so the checks below can tell what the
        // component itself has switched.
        loading.SetActive(false);
        var alert = game.Host.CreateObject("Alert", obj.Transform).AddComponent<TextWidget>();
        alert.Object.SetActive(false);
        var stray = obj.AddComponent(new DownloadBundle
        {
            URL = ContentServerContract.BundleAddress("mode3"),
            SceneName = "Mode3",
            DownloadButton = button,
            Loading = loading,
            issue = alert,
            Progressbar = game.Host.CreateObject("Bar", obj.Transform).AddComponent<ImageWidget>(),
            DataDownloaded = game.Host.CreateObject("Text", obj.Transform).AddComponent<TextWidget>(),
        });
        game.Frames(1);
        stray.downloadassets();
        // This component sets no flag and saves no setting, so the log line is what tells the test
        // that the download is over.
        Assert.True(game.RunUntil(() => game.Log.Lines.Any(l => l.Text == "Done")));
        // Two more frames give any late effect the chance to show before the state is checked.
        game.Frames(2);

        // The widgets stay as they were during the download: button hidden and indicator showing.
        Assert.False(button.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Assert.False(alert.Object.ActiveSelf);
        Assert.False(DownloadBundle.assetsloaded2);
        Assert.False(game.Host.Catalog.Contains("mode3"));
        // An unset setting reads as an empty string; both spellings are checked, since the scene
        // name is written with a capital.
        Assert.Equal("", game.Settings.GetString("mode3Downloaded"));
        Assert.Equal("", game.Settings.GetString("Mode3Downloaded"));
    }

    [Fact]
    public async Task A_content_address_that_failed_to_come_up_is_asked_for_again_by_the_next_tap()
    {
        await using var server = await BundleServer.StartAsync(["mode3"]);
        using var data = new TemporaryFolder();
        var asked = 0;
        // The address is asked for through this function, which throws on its first call and
        // answers from the second on.
        using var game = DownloadRun.Start(data.Path, () => ++asked == 1 ? throw new IOException("the port is taken") : server.Address);
        game.Enter(MenuStandIn.Name);
        var download = game.Download("mode3");
        download.downloadassets();
        Assert.True(game.RunUntil(() => download.issue!.Object.ActiveSelf));
        // No request could be made without an address, so this is the network alert and not the
        // server's.
        Assert.Equal(DownloadBundle.NetworkAlert, download.issue!.Text);

        download.downloadassets();
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", game.Errors()));
        // Exactly one question for each tap: the failure was not remembered, and the first tap did
        // not try again by itself.
        Assert.Equal(2, asked);
    }
}
