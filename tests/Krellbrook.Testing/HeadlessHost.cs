using System.Reflection;
using Krellbrook.Engine;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;
using Krellbrook.Testing.Platform;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Testing;

/// <summary>
/// The one headless host of the tests and benchmarks: the real engine on test doubles, its settings in a
/// temporary folder that goes with it (or in the data folder it was given), and what its
/// <see cref="HeadlessHostBuilder"/> asked for.
/// </summary>
/// <remarks>
/// The public component types of the test assembly that runs (a loaded assembly named "Krellbrook.*.Tests")
/// are registered too, so scene data in a test can use the test's own components. A host made with the game
/// resets the game's class-wide state; tests that use one share that state and must not run in parallel.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    readonly TemporaryFolder? _ownFolder;
    readonly bool _game;
    readonly BundleSystem? _bundles;
    readonly IAdMediation? _mediation;
    bool _disposed;

    /// <summary>Starts a builder.</summary>
    public static HeadlessHostBuilder Builder() => new();

    internal HeadlessHost(HeadlessHostBuilder options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _game = options.Game;
        if (_game)
            ClassWideState.ResetAll();
        Platform = PlatformServices.CreateForTests(out var doubles);
        if (options.MemoryMb is { } memory)
            Platform = Platform with { Device = new FixedDeviceInfo(memory) };
        if (options.Random is { } random)
            Platform = Platform with { Random = random };
        if (options.WorldClockUrl is { } worldClock)
            Platform = Platform with { WorldClockUrl = worldClock };
        if (options.ContentRoot is { } root)
            Platform = Platform with { ContentRoot = _ => Task.FromResult(root) };
        Doubles = doubles;
        Doubles.Network.IsInternetReachable = options.Online;
        DataFolder = options.DataFolder ?? (_ownFolder = new TemporaryFolder()).Path;
        Settings = new SavedSettings(Path.Combine(DataFolder, SavedSettings.FileName), Platform.Log);
        Host = new GameHost(Platform, Settings);

        if (options.DownloadAddress is { } address)
        {
            Scenes = BundledContent.LoadGame(Host, options.ContentFrom ?? ContentFolder, options.Sound);
            _bundles = BundledContent.AddDownloads(Host, DataFolder, _ => Task.FromResult(address()));
        }
        else if (options.Content)
            Scenes = ContentLibrary.Load(Host, options.ContentFrom ?? ContentFolder, options.Sound);
        else if (options.GameComponentsOnly)
            ContentLibrary.RegisterComponents(Host, options.Sound);
        else if (options.Game)
            Host.Components.RegisterAssembly(typeof(AdvertManager).Assembly);
        foreach (var assembly in TestAssemblies())
            Host.Components.RegisterAssembly(assembly);
        if (options.EngineComponents && Host.GetSystem<InterfaceSystem>() is null)
            EngineComponents.Install(Host, options.Sound);

        if (options.Sdks)
        {
            _mediation = options.Ads?.Invoke(Host) ?? new ScriptedAdMediation();
            Host.AddSystem(_mediation);
            Host.AddSystem(Analytics);
            Host.AddSystem(Plugins);
        }
    }

    /// <summary>The repository's committed content folder.</summary>
    public static string ContentFolder =>
        ContentLibrary.FindFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

    public GameHost Host { get; }
    public PlatformServices Platform { get; }
    public PlatformTestDoubles Doubles { get; }
    public SavedSettings Settings { get; }

    /// <summary>Where the settings (and the download cache) are kept.</summary>
    public string DataFolder { get; }

    /// <summary>The downloads, when the host was made with them.</summary>
    public BundleSystem Bundles => _bundles ?? throw new InvalidOperationException("The host was made without downloads (WithDownloads).");
    public MemoryLog Log => Doubles.Log;

    /// <summary>The scenes of the committed content, when the host was made with it or with downloads.</summary>
    public IReadOnlyList<string> Scenes { get; } = [];

    /// <summary>The ad-mediation SDK, when the host was made with the SDKs.</summary>
    public IAdMediation Mediation => _mediation ?? throw new InvalidOperationException("The host was made without the SDKs (WithSdks).");

    /// <summary>The scripted ad SDK (when the host was made with it).</summary>
    public ScriptedAdMediation Ads => (ScriptedAdMediation)Mediation;

    /// <summary>The analytics SDK; a system of the host when it was made with the SDKs.</summary>
    public ScriptedAnalytics Analytics { get; } = new();

    /// <summary>The share plug-ins; a system of the host when it was made with the SDKs.</summary>
    public PluginRegistry Plugins { get; } = new();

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

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of engine time have passed.</summary>
    public void Seconds(float seconds, float delta = 0.1f) => Frames((int)MathF.Round(seconds / delta), delta);

    public SceneObject Create(string name, Transform? parent = null) => Host.CreateObject(name, parent);

    /// <summary>Loads <paramref name="scene"/> and runs the frame that builds it and the one that starts it.</summary>
    /// <exception cref="InvalidOperationException">The scene is not in the catalog, or another scene is active after the two frames.</exception>
    public void Enter(string scene)
    {
        if (!Host.LoadScene(scene))
            throw new InvalidOperationException($"scene '{scene}' is not in the catalog");
        Frames(2);
        if (Host.ActiveSceneName != scene)
            throw new InvalidOperationException($"scene '{Host.ActiveSceneName}' is active instead of '{scene}': {string.Join(" | ", Errors())}");
    }

    /// <summary>Adds an empty scene called <paramref name="name"/> and loads it at the end of the next frame.</summary>
    public void LoadEmptyScene(string name)
    {
        if (!Host.Catalog.Contains(name))
            Host.Catalog.Add(name, new SceneDocument(name, [], []));
        Host.LoadScene(name);
        Frames(1);
    }

    /// <summary>Builds a template on its own at the origin and runs its creation.</summary>
    public SceneObject Build(string template)
    {
        var found = Host.Templates.Get(template) ?? throw new InvalidOperationException($"no template '{template}'");
        return Host.Instantiate(found) ?? throw new InvalidOperationException($"template '{template}' did not build: {string.Join(" | ", Errors())}");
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
    /// <summary>The first object named <paramref name="name"/> in the active and the kept scene; null when there is none.</summary>
    public SceneObject? FindNamed(string name, bool includeHidden = true)
    {
        var roots = new List<SceneObject>();
        Host.ActiveScene.GetRootObjects(roots);
        Host.KeptScene.GetRootObjects(roots);
        foreach (var root in roots)
            foreach (var transform in root.GetComponentsInChildren<Transform>(includeHidden))
                if (transform.Object.Name == name)
                    return transform.Object;
        return null;
    }

    public string[] Errors() => Log.Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Settings.Dispose();
        _bundles?.Dispose();
        if (_game)
            ClassWideState.ResetAll();
        _ownFolder?.Dispose();
    }

    static IEnumerable<Assembly> TestAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name ?? "";
            if (!assembly.IsDynamic && name.StartsWith("Krellbrook.", StringComparison.Ordinal) && name.EndsWith(".Tests", StringComparison.Ordinal))
                yield return assembly;
        }
    }
}
