using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Support;

/// <summary>
/// One run of the game, headless, that downloads: the shipped content (without the bundled modes), downloads
/// from an address with the cache and the settings in a data folder that outlives the run, as an install's
/// does, and the menu stand-in under "Maingame"; and the frames such a run is driven by.
/// </summary>
public static class DownloadRun
{
    const float Frame = 1f / 60f;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Starts a run on <paramref name="dataFolder"/> that downloads from <paramref name="address"/>; class-wide state starts as at process start.</summary>
    public static HeadlessHost Start(string dataFolder, Func<Uri> address)
    {
        var game = HeadlessHost.Builder().WithDataFolder(dataFolder).WithDownloads(address).Build();
        game.Host.Catalog.Add(MenuStandIn.Name, SceneReader.Read(MenuStandIn.Json(), MenuStandIn.Name));
        return game;
    }

    /// <summary>Game seconds of frames, rounded up to whole frames.</summary>
    public static void RunFor(this HeadlessHost game, float seconds) => game.Frames((int)MathF.Ceiling(seconds / Frame), Frame);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, bounded by a frame count and by real time; false if it
    /// never did. Between frames it waits for the downloads' workers, never for a length of time.
    /// </summary>
    public static bool RunUntil(this HeadlessHost game, Func<bool> done, int maxFrames = 100_000)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !game.Bundles.WhenIdle().Wait(left))
                return done();
            game.Host.RunFrame(Frame);
        }
        return done();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds while a download is still under way (its worker is
    /// waiting on the network), bounded by a frame count and by real time; false if it never did.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost game, Func<bool> done, int maxFrames = 1_000_000)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var i = 0; i < maxFrames && DateTime.UtcNow < deadline; i++)
        {
            if (done())
                return true;
            game.Host.RunFrame(Frame);
            Thread.Yield();
        }
        return done();
    }

    /// <summary>The live download component of <paramref name="mode"/>.</summary>
    public static DownloadBundle Download(this HeadlessHost game, string mode)
    {
        var all = new List<DownloadBundle>();
        game.Host.FindAll(all);
        return all.Single(d => d.SceneName == mode);
    }
}
