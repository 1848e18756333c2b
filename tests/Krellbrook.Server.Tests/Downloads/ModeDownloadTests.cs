using Krellbrook.Engine.Bundles;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Downloads;

/// <summary>A mode downloaded in the menu from a real content server, remembered across runs through the cache.</summary>
[Collection(ServerCollection.Name)]
public sealed class ModeDownloadTests
{
    [Fact]
    public async Task A_first_download_shows_its_progress_loads_the_mode_and_remembers_it()
    {
        // Disposal runs in reverse order of declaration: the game ends first, then its data folder
        // goes, then the server.
        await using var server = await BundleServer.StartAsync();
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        // The catalog must lack the mode at first, or entering its scene at the end would prove
        // nothing about the download.
        Assert.False(game.Host.Catalog.Contains("mode3"));
        var download = game.Download("mode3");
        Assert.True(download.DownloadButton!.ActiveSelf);

        download.downloadassets();
        // No frame runs between the click and these checks, so the click itself has to hide the
        // button, show the loading panel and write the first progress text.
        Assert.False(download.DownloadButton.ActiveSelf);
        Assert.True(download.Loading!.ActiveSelf);
        Assert.StartsWith("10.0", download.DataDownloaded!.Text, StringComparison.Ordinal);

        // The flag's number is one below the mode's, so mode3 sets assetsloaded2. If the wait
        // gives up, the logged errors become the failure message.
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", game.Errors()));
        Assert.Equal("true", game.Settings.GetString("mode3Downloaded"));
        Assert.False(download.DownloadButton.ActiveSelf);
        Assert.False(download.Loading.ActiveSelf);
        Assert.False(download.issue!.Object.ActiveSelf);
        Assert.Contains(game.Log.Lines, l => l.Text == "Done");
        Assert.False(DownloadBundle.assetsloaded1 || DownloadBundle.assetsloaded3 || DownloadBundle.assetsloaded4 || DownloadBundle.assetsloaded5);
        Assert.Equal(1, server.Requests);

        // Thirty frames inside the scene without a logged error show that the downloaded mode
        // runs, not only that it was registered.
        GameManager.modename = "mode3";
        GameManager.Level_Number = 1;
        game.Enter("mode3");
        game.Frames(30);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public async Task The_next_run_loads_the_mode_from_the_cache_without_asking_the_server()
    {
        await using var server = await BundleServer.StartAsync();
        using var data = new TemporaryFolder();
        // The block disposes the first run before the next one starts, while the folder declared
        // outside keeps the settings and the cached bundle.
        using (var first = DownloadRun.Start(data.Path, () => server.Address))
        {
            first.Enter(MenuStandIn.Name);
            first.Download("mode3").downloadassets();
            Assert.True(first.RunUntil(() => DownloadBundle.assetsloaded2));
        }
        // This is the baseline: the same count of one after the second run proves that the server
        // was not asked again.
        Assert.Equal(1, server.Requests);

        using var next = DownloadRun.Start(data.Path, () => server.Address);
        // The flag is static and the first run set it, so it must have been cleared between the
        // runs. Left true, it would let the wait below pass at once.
        Assert.False(DownloadBundle.assetsloaded2);
        next.Enter(MenuStandIn.Name);
        var download = next.Download("mode3");
        // Nothing is clicked in this run: the saved "true" alone hides the button and starts the
        // load when the menu opens.
        Assert.False(download.DownloadButton!.ActiveSelf);
        Assert.True(next.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", next.Errors()));
        Assert.False(download.Loading!.ActiveSelf);
        Assert.True(next.Host.Catalog.Contains("mode3"));
        Assert.Equal(1, server.Requests);
        Assert.Equal(0, next.Bundles.NetworkRequests);
        // The modes never downloaded keep their buttons.
        Assert.True(next.Download("mode4").DownloadButton!.ActiveSelf);
    }

    [Fact]
    public async Task Back_in_the_menu_in_the_same_run_a_loaded_mode_makes_no_request_and_keeps_its_button_hidden()
    {
        await using var server = await BundleServer.StartAsync();
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        game.Download("mode3").downloadassets();
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded2));
        // Leaving and re-entering the menu makes its start check run again while the static flag
        // is still true from the download.
        game.Enter("EmptyLoadingScene");
        game.Enter(MenuStandIn.Name);
        // Sixty frames give a wrongly started load time to show itself as a request or as a
        // routine still running.
        game.Frames(60);
        Assert.False(game.Download("mode3").DownloadButton!.ActiveSelf);
        Assert.False(game.Download("mode3").Loading!.ActiveSelf);
        Assert.Equal(1, server.Requests);
        Assert.Equal(0, game.Host.RunningRoutineCount);
    }

    [Theory]
    [InlineData("server stopped", DownloadBundle.NetworkAlert)]
    [InlineData("file missing", DownloadBundle.ServerAlert)]
    public async Task A_server_fault_shows_its_alert_for_a_second_and_gives_the_button_back(string fault, string alert)
    {
        // With only mode2 on offer the server still answers, but has no mode3 file to give. In the
        // other case null leaves the default set, which includes mode3.
        await using var server = await BundleServer.StartAsync(modes: fault == "file missing" ? ["mode2"] : null);
        // The address is read before the stop, so the game's lambda returns a kept value and need
        // not ask a stopped server.
        var address = server.Address;
        if (fault == "server stopped")
            await server.StopAsync();
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => address);
        game.Enter(MenuStandIn.Name);
        var download = game.Download("mode3");
        download.downloadassets();
        Assert.True(game.RunUntil(() => download.issue!.Object.ActiveSelf), string.Join(" | ", game.Errors()));

        Assert.Equal(alert, download.issue!.Text);
        Assert.True(download.DownloadButton!.ActiveSelf);
        Assert.False(download.Loading!.ActiveSelf);
        // The setting stays empty after a failed first download, so the next menu start would not
        // take the mode for a downloaded one.
        Assert.Equal("", game.Settings.GetString("mode3Downloaded"));
        Assert.False(DownloadBundle.assetsloaded2);
        Assert.False(game.Host.Catalog.Contains("mode3"));
        // Time counts from the frame in which the wait saw the alert: at 0.9 s it still shows, and
        // at 0.9 + 0.2 = 1.1 s it is gone, which brackets the one second.
        game.RunFor(0.9f);
        Assert.True(download.issue.Object.ActiveSelf);
        game.RunFor(0.2f);
        Assert.False(download.issue.Object.ActiveSelf);

        // The player can try again: the same fault, the same alert.
        download.downloadassets();
        Assert.True(game.RunUntil(() => download.issue.Object.ActiveSelf));
        Assert.Equal(alert, download.issue.Text);
    }

    /// <summary>
    /// Each row pairs a kind of damage with a piece of the reason expected in the log. Holding the
    /// right scene is not enough: a bundle with mode1 beside mode3 is refused with "holds mode3,
    /// mode1, not mode3".
    /// </summary>
    [Theory]
    [InlineData("truncated", "truncated")]
    [InlineData("not a bundle", "not a scene bundle")]
    [InlineData("flipped byte", "mode3")]
    [InlineData("another scene", "holds mode4, not mode3")]
    [InlineData("scene not in manifest", "does not name")]
    [InlineData("replaces mode1", "holds mode1, not mode3")]
    [InlineData("replaces mode1 beside mode3", "holds mode3, mode1, not mode3")]
    [InlineData("decompression bomb", "unpacks to more than")]
    [InlineData("bad scene data", "mode3.scene.json")]
    public async Task A_bad_bundle_yields_no_mode_saves_nothing_and_says_why_in_one_line(string kind, string why)
    {
        await using var server = await BundleServer.StartAsync();
        // The damaged bundle has to take the place of the good one before the click, since the
        // download asks for it by this name.
        server.Put("mode3.bundle", Built.Damaged(kind));
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        var download = game.Download("mode3");
        download.downloadassets();
        Assert.True(game.RunUntil(() => download.issue!.Object.ActiveSelf), string.Join(" | ", game.Log.Lines.Select(l => l.Text)));

        // The player sees the same alert for all these kinds of damage; only the log line checked
        // below tells them apart.
        Assert.Equal(DownloadBundle.UnusableAlert, download.issue!.Text);
        Assert.True(download.DownloadButton!.ActiveSelf);
        Assert.False(download.Loading!.ActiveSelf);
        Assert.Equal("", game.Settings.GetString("mode3Downloaded"));
        Assert.False(DownloadBundle.assetsloaded2);
        Assert.False(game.Host.Catalog.Contains("mode3"));
        // One kind of bundle carries mode4 under mode3's name, so that scene must not slip into
        // the catalog under its own name either.
        Assert.False(game.Host.Catalog.Contains("mode4"));
        // GetFiles throws when the folder is missing, so this needs the cache folder to exist and
        // be empty: a refused bundle must not stay for the next launch to find.
        Assert.Empty(Directory.GetFiles(BundleCache.FolderIn(data.Path)));
        var refusal = Assert.Single(game.Errors(), e => e.StartsWith("Bundle ", StringComparison.Ordinal));
        Assert.Contains(why, refusal, StringComparison.Ordinal);
        // Mode 1 is the game's own and still loads as before.
        GameManager.modename = "mode1";
        GameManager.Level_Number = 1;
        game.Enter("mode1");
    }

    [Fact]
    public async Task A_damaged_cache_entry_is_discarded_and_downloaded_again()
    {
        await using var server = await BundleServer.StartAsync();
        using var data = new TemporaryFolder();
        using (var first = DownloadRun.Start(data.Path, () => server.Address))
        {
            first.Enter(MenuStandIn.Name);
            first.Download("mode3").downloadassets();
            Assert.True(first.RunUntil(() => DownloadBundle.assetsloaded2));
        }
        var entry = Assert.Single(Directory.GetFiles(BundleCache.FolderIn(data.Path)));
        var bytes = File.ReadAllBytes(entry);
        // Keeps the first half of the entry, rounded down: 1001 bytes would become 500. No run is
        // open at this point, so the next one meets the damage when its menu starts.
        File.WriteAllBytes(entry, bytes[..(bytes.Length / 2)]);

        using var next = DownloadRun.Start(data.Path, () => server.Address);
        next.Enter(MenuStandIn.Name);
        Assert.True(next.RunUntil(() => DownloadBundle.assetsloaded2), string.Join(" | ", next.Errors()));
        // One request came from the first run and one from the replacement, which starts without a
        // click.
        Assert.Equal(2, server.Requests);
        Assert.Contains(next.Errors(), e => e.Contains("cached copy is damaged", StringComparison.Ordinal));
        // Finding a single file with the first run's bytes shows that the fresh copy replaced the
        // damaged entry and was not stored beside it.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(BundleCache.FolderIn(data.Path)))));
    }

    [Fact]
    public async Task A_downloaded_mode_whose_cached_copy_is_gone_while_offline_alerts_and_can_be_downloaded_again()
    {
        await using var server = await BundleServer.StartAsync();
        var address = server.Address;
        using var data = new TemporaryFolder();
        using (var first = DownloadRun.Start(data.Path, () => address))
        {
            first.Enter(MenuStandIn.Name);
            first.Download("mode3").downloadassets();
            Assert.True(first.RunUntil(() => DownloadBundle.assetsloaded2));
        }
        // Only the cached bundles go; the saved "true" stays, so the next run believes it has the
        // mode but finds it neither on disk nor on the server.
        foreach (var file in Directory.GetFiles(BundleCache.FolderIn(data.Path)))
            File.Delete(file);
        await server.StopAsync();

        using var next = DownloadRun.Start(data.Path, () => address);
        next.Enter(MenuStandIn.Name);
        var download = next.Download("mode3");
        Assert.True(next.RunUntil(() => download.issue!.Object.ActiveSelf));
        Assert.Equal(DownloadBundle.NetworkAlert, download.issue!.Text);
        Assert.True(download.DownloadButton!.ActiveSelf);
        // Unlike a failed first download, this failure leaves the setting at "true": the button
        // returns for a retry now, and a later launch still tries by itself.
        Assert.Equal("true", next.Settings.GetString("mode3Downloaded"));
        Assert.False(DownloadBundle.assetsloaded2);
    }

    [Fact]
    public async Task A_downloaded_mode_plays_on_level_after_level_through_the_loading_scene()
    {
        await using var server = await BundleServer.StartAsync(["mode4"]);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        game.Enter(MenuStandIn.Name);
        game.Download("mode4").downloadassets();
        Assert.True(game.RunUntil(() => DownloadBundle.assetsloaded3), string.Join(" | ", game.Errors()));

        GameManager.modename = "mode4";
        GameManager.Level_Number = 1;
        game.Enter("mode4");
        // Level 1 was entered above, so each pass finishes one level and checks the next: 2, then
        // 3.
        for (var level = 2; level <= 3; level++)
        {
            game.RunFor(1f);
            // The click must raise the level number and move to the loading scene within one
            // frame.
            game.Host.FindFirst<Krellbrook.Game.Level.GamePlay>()!.BtnClick("NextMode4");
            game.Frames(1);
            Assert.Equal("EmptyLoadingScene", game.Host.ActiveSceneName);
            Assert.Equal(level, GameManager.Level_Number);
            // The loading scene has to hand over to the mode by itself within this time.
            game.RunFor(5.3f);
            Assert.Equal("mode4", game.Host.ActiveSceneName);
            game.Frames(2);
            var finish = game.Host.FindWithTag("finish");
            Assert.NotNull(finish);
            // The root above the finish object names the level in play, with two digits: level 2
            // gives "Level02".
            Assert.Equal($"Level{level:00}", finish.Transform.Root.Object.Name);
        }
        Assert.Empty(game.Errors());
        // Going through the loading scene twice must not download the mode again.
        Assert.Equal(1, server.Requests);
    }
}
