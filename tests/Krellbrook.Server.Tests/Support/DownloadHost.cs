using Krellbrook.Engine;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Server.Tests.Support;

/// <summary>
/// One run of the game, headless: the shipped content (without the bundled modes), downloads from
/// <c>address</c> with the cache and the settings in <c>dataFolder</c> (which outlives the run, as an
/// install does), and the menu stand-in under "Maingame". Class-wide state starts as at process start.
/// </summary>
public sealed class DownloadHost : IDisposable
{
    const float Frame = 1f / 60f;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public DownloadHost(string dataFolder, Func<Uri> address)
    {
        ClassWideState.ResetAll();
        Platform = PlatformServices.CreateForTests(out var doubles);
        Doubles = doubles;
        Settings = new SavedSettings(Path.Combine(dataFolder, SavedSettings.FileName), Platform.Log);
        Host = new GameHost(Platform, Settings);
        BundledContent.LoadGame(Host, Built.ContentFolder);
        Host.Catalog.Add(MenuStandIn.Name, SceneReader.Read(MenuStandIn.Json(), MenuStandIn.Name));
        Bundles = BundledContent.AddDownloads(Host, dataFolder, _ => Task.FromResult(address()));
    }

    public GameHost Host { get; }
    public PlatformServices Platform { get; }
    public PlatformTestDoubles Doubles { get; }
    public SavedSettings Settings { get; }
    public BundleSystem Bundles { get; }
    public MemoryLog Log => Doubles.Log;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Host.RunFrame(Frame);
    }

    /// <summary>Game seconds of frames.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Loads <paramref name="scene"/> and runs the frames that build and start it.</summary>
    public void Enter(string scene)
    {
        Assert.True(Host.LoadScene(scene), $"no scene '{scene}'");
        Frames(2);
        Assert.Equal(scene, Host.ActiveSceneName);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, bounded by a frame count and by real time; false if it
    /// never did. Between frames it waits for the downloads' workers, never for a length of time.
    /// </summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 100_000)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !Bundles.WhenIdle().Wait(left))
                return done();
            Host.RunFrame(Frame);
        }
        return done();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds while a download is still under way (its worker is
    /// waiting on the network), bounded by a frame count and by real time; false if it never did.
    /// </summary>
    public bool PumpUntil(Func<bool> done, int maxFrames = 1_000_000)
    {
        var deadline = DateTime.UtcNow + Patience;
        for (var i = 0; i < maxFrames && DateTime.UtcNow < deadline; i++)
        {
            if (done())
                return true;
            Host.RunFrame(Frame);
            Thread.Yield();
        }
        return done();
    }

    /// <summary>The live download component of <paramref name="mode"/>.</summary>
    public DownloadBundle Download(string mode)
    {
        var all = new List<DownloadBundle>();
        Host.FindAll(all);
        return all.Single(d => d.SceneName == mode);
    }

    public string[] Errors() => Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Settings.Dispose();
        Bundles.Dispose();
        ClassWideState.ResetAll();
    }
}
