/*
 * Checks what a download component decides when the menu starts, from the saved setting and the
 * static loaded flag, with no click made. Both are set before the menu is entered, because the
 * decision falls there.
 */
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Downloads;

/// <summary>The download components' check when the menu starts: the saved flag and this run's loaded flag decide.</summary>
[Collection(ServerCollection.Name)]
public sealed class StartCheckTests
{
    /// <summary>
    /// Only the exact text "true" counts, so "True" and "yes" leave the button showing. With the
    /// flag already set, as for mode4, the button hides but nothing loads.
    /// </summary>
    [Theory]
    [InlineData("mode2", "true", false, true, true)]
    [InlineData("mode6", "true", false, true, true)]
    [InlineData("mode4", "true", true, true, false)]
    [InlineData("mode5", "True", false, false, false)]
    [InlineData("mode3", "yes", false, false, false)]
    [InlineData("mode3", "", false, false, false)]
    public void A_mode_saved_as_downloaded_hides_its_button_and_is_loaded_again_unless_this_run_has_it(
        string mode, string saved, bool loadedThisRun, bool hidden, bool loads)
    {
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => new Uri("http://127.0.0.1:9/"));
        game.Settings.SetString($"{mode}Downloaded", saved);
        if (loadedThisRun)
            Flag(mode) = true;
        game.Enter(MenuStandIn.Name);
        var download = game.Download(mode);

        Assert.Equal(hidden, !download.DownloadButton!.ActiveSelf);
        Assert.Equal(loads, download.Loading!.ActiveSelf);
        Assert.True(game.RunUntil(() => game.Bundles.WhenIdle().IsCompleted));
        game.Frames(2);
        // No load can succeed from this address, so the alert appears exactly where one was
        // started.
        Assert.Equal(loads, download.issue!.Object.ActiveSelf);
        foreach (var other in new[] { "mode2", "mode3", "mode4", "mode5", "mode6" }.Where(m => m != mode))
            Assert.True(game.Download(other).DownloadButton!.ActiveSelf, $"{other} lost its button");
    }

    /// <summary>
    /// Returns the static field itself, so the caller can assign to it; mode6 falls to the default.
    /// </summary>
    static ref bool Flag(string mode)
    {
        switch (mode)
        {
            case "mode2": return ref DownloadBundle.assetsloaded1;
            case "mode3": return ref DownloadBundle.assetsloaded2;
            case "mode4": return ref DownloadBundle.assetsloaded3;
            case "mode5": return ref DownloadBundle.assetsloaded4;
            default: return ref DownloadBundle.assetsloaded5;
        }
    }
}
