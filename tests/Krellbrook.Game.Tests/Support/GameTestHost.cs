using Krellbrook.Engine.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Tests.Support;

/// <summary>
/// A headless host for game tests: test doubles for the platform and the SDKs, settings in a temporary
/// folder, the game's components registered, and the class-wide state reset when it is made and when it goes.
/// </summary>
/// <remarks>Use it only from tests in <see cref="GameStateCollection"/>.</remarks>
public sealed class GameTestHost : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "krellbrook-game-tests", Guid.NewGuid().ToString("N"));

    /// <param name="online">Whether the network starts reachable.</param>
    /// <param name="memoryMb">The device's memory size.</param>
    /// <param name="ads">The ad-mediation SDK; a <see cref="ScriptedAdMediation"/> when null.</param>
    /// <param name="random">The random source; <c>SeededRandom(1)</c> when null.</param>
    /// <param name="worldClockUrl">The platform's world-clock address; the engine's default when null.</param>
    public GameTestHost(bool online = true, int memoryMb = 4096, Func<GameHost, IAdMediation>? ads = null, IRandom? random = null, string? worldClockUrl = null)
    {
        ClassWideState.ResetAll();
        Platform = PlatformServices.CreateForTests(out var doubles) with { Device = new FixedDeviceInfo(memoryMb), Random = random ?? doubles.Random };
        if (worldClockUrl is not null)
            Platform = Platform with { WorldClockUrl = worldClockUrl };
        Doubles = doubles;
        Doubles.Network.IsInternetReachable = online;
        Directory.CreateDirectory(_folder);
        Settings = new SavedSettings(Path.Combine(_folder, "settings.json"), Platform.Log);
        Host = new GameHost(Platform, Settings);
        Host.Components.RegisterAssembly(typeof(AdvertManager).Assembly);
        Host.Components.RegisterAssembly(typeof(GameTestHost).Assembly);
        var mediation = ads?.Invoke(Host) ?? new ScriptedAdMediation();
        Mediation = mediation;
        Host.AddSystem(mediation);
        Host.AddSystem(Analytics);
        Host.AddSystem(Plugins);
    }

    public GameHost Host { get; }
    public PlatformServices Platform { get; }
    public PlatformTestDoubles Doubles { get; }
    public SavedSettings Settings { get; }
    public MemoryLog Log => Doubles.Log;
    public IAdMediation Mediation { get; }
    public ScriptedAnalytics Analytics { get; } = new();
    public PluginRegistry Plugins { get; } = new();

    /// <summary>The scripted ad SDK (when the host was made with it).</summary>
    public ScriptedAdMediation Ads => (ScriptedAdMediation)Mediation;

    /// <summary>The network, online or not.</summary>
    public bool Online
    {
        get => Doubles.Network.IsInternetReachable;
        set => Doubles.Network.IsInternetReachable = value;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Frames(int count, float delta = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Host.RunFrame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float delta = 0.1f) => Frames((int)MathF.Round(seconds / delta), delta);

    public SceneObject Create(string name, Transform? parent = null) => Host.CreateObject(name, parent);

    /// <summary>Adds an empty scene called <paramref name="name"/> and loads it at the end of the next frame.</summary>
    public void LoadEmptyScene(string name)
    {
        if (!Host.Catalog.Contains(name))
            Host.Catalog.Add(name, new SceneDocument(name, [], []));
        Host.LoadScene(name);
        Frames(1);
    }

    /// <summary>An advert service on its own object, with an overlay canvas, started by one frame.</summary>
    public AdvertManager StartAdvertService(BannerPosition adposition = BannerPosition.Top)
    {
        var obj = Create("Adverts");
        var overlay = Create("AdLoading", obj.Transform).AddComponent<WidgetCanvas>();
        overlay.Enabled = false;
        var service = obj.AddComponent(new AdvertManager { adposition = adposition, AdLoading = overlay });
        Frames(1);
        return service;
    }

    /// <summary>The error lines written so far.</summary>
    public string[] Errors() => Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        Settings.Dispose();
        ClassWideState.ResetAll();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
