using System.Diagnostics;
using System.Numerics;
using Krellbrook.Desktop.Audio;
using Krellbrook.Desktop.Diagnostics;
using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Krellbrook.Desktop;

/// <summary>
/// The window: opens it, sets the engine up on the desktop's services, loads the start scene and runs
/// frames (input, the engine's frame, sound, drawing) until the window closes, the game quits or the
/// asked-for number of frames is done.
/// </summary>
public sealed unsafe class DesktopApp : IDisposable
{
    public const string Title = "Krellbrook";

    readonly DesktopOptions _options;
    readonly IFrameInput? _frameInput;
    PlatformServices _platform;
    readonly FileLog _log;
    readonly List<IDisposable> _owned = [];
    readonly StopSignals _signals = new();
    readonly SwitchCollection _collection;
    ContentAddress? _address;
    SavedSettings? _settings;
    CodeWarmup? _warmup;

    // The title's first two frames compile and start most of what it runs; more warm-up threads listing and compiling
    // code meanwhile hold the main thread up on the runtime's locks.
    const int WarmupWidensAfter = 2;
    GameHost? _host;
    RaylibSoundOutput? _sound;
    FontSet? _fonts;
    TextureLibrary? _textures;
    LitShader? _shader;
    SkyShader? _sky;
    ShadowMap? _shadowMap;
    readonly MotionBlend _blend = new();
    DrawRecorder? _recorder;
    MeshLibrary? _meshes;
    WorldRenderer? _world;
    WidgetPainter? _widgets;
    AdvertPainter? _adverts;
    ViewTarget? _target;
    DesktopInput? _input;
    HouseAdMediation? _mediation;
    SteppedTimeProvider? _advertClock;
    readonly List<LightSource> _aheadLights = [];
    readonly List<MeshVisual> _aheadSolids = [];
    readonly List<HeightFieldAsset> _aheadGrounds = [];
    readonly List<AtmosphereSetup> _aheadAtmospheres = [];
    readonly Atmosphere _aheadAtmosphere = new();
    string? _warmedAhead;
    int _preparedAhead;
    string? _builtAheadBefore;
    // Frames the shown scene has drawn its 3-D view in, and whether what the scene before left is still to go.
    int _viewFrames;
    bool _leftBehind;
    bool _multisampled;
    bool _windowOpen;
    long _presentTicks;
    long _interfaceTicks;
    long _soundTicks;

    DesktopApp(DesktopOptions options, PlatformServices platform, FileLog log, IFrameInput? frameInput)
    {
        _options = options;
        _frameInput = frameInput;
        _platform = platform;
        _log = log;
        // By then the new scene has most often drawn with its own lighting variants and grounds: the old scene's go with its garbage.
        _collection = new SwitchCollection(() =>
        {
            ReleaseLeftBehind();
            SwitchCollection.Collect();
        });
    }

    /// <summary>Runs the window with <paramref name="options"/>, with the input of <paramref name="frameInput"/> too; returns what the process exits with.</summary>
    public static ExitCode Run(DesktopOptions options, IFrameInput? frameInput = null)
    {
        var clock = new SystemClock();
        // The game's own lines go to the log file in the data folder; the console keeps the start-up lines and errors.
        using var log = FileLog.Open(Path.GetDirectoryName(SavedSettings.DefaultFilePath())!, clock);
        var platform = PlatformServices.CreateDesktop(log, clock);
        if (options.Seed is { } seed)
            platform = platform with { Random = new SeededRandom(seed) };
        using var app = new DesktopApp(options, platform, log, frameInput);
        try
        {
            return app.Start() is { } failed ? failed : app.Loop();
        }
        catch (Exception e)
        {
            platform.Log.Error($"The window stopped on an error: {e}");
            return ExitCode.Failed;
        }
    }

    ExitCode? Start()
    {
        _settings = new SavedSettings(SavedSettings.DefaultFilePath(), _log);
        // The world clock asks the same content server as the downloads.
        var address = _address = GameContent.Address(_options, _settings, _options.ContentFolder ?? GameContent.Find(), _log);
        _platform = _platform with { ContentRoot = address.ResolveAsync };
        _host = new GameHost(_platform, _settings);
        var host = _host;
        // Held against the game's own choice by memory size, so a level really runs at the asked-for quality.
        if (_options.Quality is { } quality)
            _platform.Quality.Pin(quality);

        // The content is data only, and nothing stands in for it. It is read on a worker while the window
        // opens (hidden until its first frame is drawn) and makes its fonts and textures, which touch no part
        // of the host; the host is set up further only once the content is in.
        // The engine's systems come first (input is sampled before anything else), then the desktop's SDKs.
        _sound = new RaylibSoundOutput(_log);
        var sound = _sound;
        var reading = Task.Run(() => (Folder: GameContent.Install(host, _options, sound, out var problem, address), Problem: problem));
        var failed = DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable) ? OpenWindow() : ExitCode.NoDisplay;
        if (failed is null)
            MakeDrawing(_options.ContentFolder ?? GameContent.Find());
        var (folder, problem) = reading.GetAwaiter().GetResult();
        if (folder is null)
        {
            _log.Error($"Krellbrook cannot start: {problem}.");
            return ExitCode.NoContent;
        }
        if (failed == ExitCode.NoDisplay)
            _log.Error("no display: the window needs an X display (set DISPLAY, or run it under xvfb-run).");
        if (failed is not null)
            return failed;
        _sound.Open();

        _advertClock = _options.FrameTime is null ? null : new SteppedTimeProvider();
        _mediation = new HouseAdMediation(host, new HouseAdSettings { Cards = new HouseAdverts(host) }, _advertClock);
        host.AddSystem(_mediation);
        var analytics = LocalAnalytics.ForDesktop(_platform);
        _owned.Add(analytics);
        host.AddSystem(analytics);
        var plugins = new PluginRegistry();
        host.AddSystem(plugins);
        DesktopSharePlugin.Register(plugins, _log, SocialNetworks.SharePlugin).Clipboard = static text => Raylib.SetClipboardText(text);

        _input = new DesktopInput(host, host.GetSystem<InputService>()!, host.GetSystem<InterfaceSystem>()!, _options);

        // A mode scene started directly is chosen as the menu would choose it, so its next-level buttons work.
        GameManager.StartAt(_options.Level, Modes.Named(_options.Scene)?.SceneName);
        GameContent.LoadBundledScene(host, folder, _options.Scene);
        if (!host.Catalog.Contains(_options.Scene))
        {
            _log.Error($"There is no scene '{_options.Scene}'; the scenes are: {string.Join(", ", host.Catalog.Names)}.");
            return ExitCode.NoScene;
        }
        host.LoadScene(_options.Scene);
        // The scenes' values converted on a worker while the title shows, so that the menu builds sooner.
        host.Catalog.Worker(() => ScenePreparation.PrepareRead(host));
        // The physics first: the first level's first step is the longest frame it saves (its scene's build compiles much of
        // what the title's first frame runs, too). The window's own code too: its passes and ground meshes run first in a
        // scene's first frame. More threads join after the title's first frames (see WarmupWidensAfter).
        var (platform, settings) = (_platform, _settings);
        _warmup = CodeWarmup.Start(() => PhysicsWarmup.Run(platform, settings), typeof(GameHost).Assembly, typeof(GameManager).Assembly, typeof(DesktopApp).Assembly);
        _log.Info(_options.Verbose ? $"The game's log: '{_log.FilePath}', and here." : $"The game's log: '{_log.FilePath}' (--verbose shows it here too).");
        _log.Echo = _options.Verbose;
        return null;
    }

    /// <summary>What the window draws with: fonts, textures, shaders and the renderers, made on the main thread once the window is open.</summary>
    void MakeDrawing(string? contentFolder)
    {
        _fonts = FontSet.Load(_log);
        var roots = contentFolder is null ? new[] { AppContext.BaseDirectory } : [contentFolder, AppContext.BaseDirectory];
        _textures = new TextureLibrary(_log, roots);
        _shader = new LitShader();
        _sky = new SkyShader();
        _shadowMap = new ShadowMap();
        _meshes = new MeshLibrary();
        _world = new WorldRenderer(_shader, _sky, _shadowMap, _blend, _meshes, _textures, _fonts);
        _widgets = new WidgetPainter(_fonts, _textures);
        _widgets.Warm(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _adverts = new AdvertPainter(_widgets);
        _target = new ViewTarget();
        if (_options.RecordPath is { } record)
        {
            _recorder = new DrawRecorder(record, _options.Width, _options.Height);
            _world.Recorder = _recorder;
            _widgets.Recorder = _recorder;
            _fonts.Recorder = _recorder;
        }
    }

    ExitCode? OpenWindow()
    {
        _multisampled = DisplayCheck.MultisampleAllowed(Environment.GetEnvironmentVariable);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Shown once the first frame is ready to draw, so it never stands black while the game loads.
        var flags = ConfigFlags.HiddenWindow | (_multisampled ? ConfigFlags.Msaa4xHint : 0);
        if (_options.Frames is null)
            flags |= ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady() && _multisampled)
        {
            _log.Info("The window could not open with multisampling; opening it without.");
            _multisampled = false;
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(_options.Width, _options.Height, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            _log.Error("The window could not be opened (no OpenGL 3.3 on this display?).");
            return ExitCode.WindowFailed;
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.Frames is null ? 240 : 0);
        return null;
    }

    ExitCode Loop()
    {
        var host = _host!;
        var frames = _options.Frames;
        var stats = new FrameStats(frames ?? 100_000);
        var switches = new SwitchLog();
        var reporting = frames is not null || _options.ReportPath is not null;
        if (reporting)
            host.Costs.Clock = Stopwatch.GetTimestamp;
        var last = Stopwatch.GetTimestamp();
        var frame = 0;
        var exit = ExitCode.Ok;
        // Closing the window, SIGTERM and SIGINT all end the loop after a whole frame.
        while (!_signals.Asked && !Raylib.WindowShouldClose())
        {
            frame++;
            var now = Stopwatch.GetTimestamp();
            var real = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            var seconds = _options.FrameTime ?? (frame == 1 ? 1f / 60f : Math.Clamp(real, 0f, 0.25f));
            _advertClock?.Advance(TimeSpan.FromSeconds(seconds));

            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var before = GC.GetAllocatedBytesForCurrentThread();
            _input!.Adverts = _mediation!.Manager;
            _input.BeginFrame(frame, screen, seconds);
            if (_frameInput is not null)
            {
                // What an outside input source allocates is not the game's frame.
                var hook = GC.GetAllocatedBytesForCurrentThread();
                _frameInput.BeforeFrame(host, _input, frame, screen);
                before += GC.GetAllocatedBytesForCurrentThread() - hook;
            }
            if (_recorder is not null)
                _recorder.WindowFrame = frame;
            var scene = host.ActiveScene;
            var marks = reporting ? Marks.Take(this) : default;
            host.RunFrame(seconds);
            var engineEnd = Stopwatch.GetTimestamp();
            if (host.ActiveScene != scene)
            {
                switches.Begin(frame, scene.Name, host.ActiveScene.Name);
                _collection.Switched(frame);
                _meshes!.Switched();
                _shader?.BeginScene(host.ActiveScene.Name);
                _viewFrames = 0;
            }
            else if (_builtAheadBefore is not null && host.SceneBuiltAhead is null)
            {
                // Dropped (play resumed): what was warmed ahead for it goes too.
                ReleaseVariants();
            }
            _builtAheadBefore = host.SceneBuiltAhead;
            var sounding = Stopwatch.GetTimestamp();
            _sound!.Update();
            _soundTicks += Stopwatch.GetTimestamp() - sounding;
            var drawStart = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 1)
            {
                // The first frame's scene is built: the window shows with it.
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                stats.WindowShownMs = SinceStart();
            }
            var last_ = frames is { } total && frame >= total;
            if (!Draw(frame, screen, last_ ? _options.ScreenshotPath ?? ShotAt(frame) : ShotAt(frame)))
                exit = ExitCode.Failed;
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 1)
                stats.FirstFrameMs = SinceStart();
            if (frame == WarmupWidensAfter)
                _warmup?.Widen(CodeWarmup.Workers - 1);
            stats.Add(Stopwatch.GetElapsedTime(now).TotalMilliseconds, after - before, after - drawStart);
            if (reporting && switches.Wants(frame))
                switches.Add(frame, Breakdown(now, engineEnd, marks, (after - before) / 1024.0));
            if (last_ || _platform.Application.QuitRequested || exit != ExitCode.Ok)
                break;
        }
        if (_signals.Asked)
            _log.Announce("Stopping on a signal.");
        // However the run ends, the game hears the application pause, which is when it saves its state.
        host.PauseForExit();
        _settings!.Flush();
        if (frames is not null || _options.ReportPath is not null)
        {
            var summary = stats.Summary() + DrawSummary() + switches.Summary();
            Console.Out.Write(summary);
            if (_options.ReportPath is { } path)
                File.WriteAllText(path, summary);
        }
        return exit;
    }

    /// <summary>The window's running cost counters at the start of a frame.</summary>
    readonly record struct Marks(long Meshes, long Batches, long Shaders, long Textures, long Interface, long Sound, long Present, int Collections, TimeSpan CollectionPause)
    {
        public static Marks Take(DesktopApp app) => new(app._meshes?.UploadTicks ?? 0, app._world?.BatchTicks ?? 0, app._world?.WarmTicks ?? 0,
            app._textures?.LoadTicks ?? 0, app._interfaceTicks, app._soundTicks, app._presentTicks, GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2), GC.GetTotalPauseDuration());
    }

    FrameBreakdown Breakdown(long frameStart, long engineEnd, in Marks before, double allocatedKb)
    {
        var host = _host!;
        var now = Marks.Take(this);
        var costs = host.Costs;
        string? costliest = null;
        long costliestTicks = 0;
        for (var i = 0; i < costs.SystemCount; i++)
        {
            if (costs.SystemTicks(i) <= costliestTicks)
                continue;
            costliestTicks = costs.SystemTicks(i);
            costliest = costs.System(i).GetType().Name;
        }
        var end = Stopwatch.GetTimestamp();
        return new FrameBreakdown(Ms(end - frameStart), Ms(engineEnd - frameStart), Ms(costs.Ticks(FramePart.Build)), Ms(costs.Ticks(FramePart.Teardown)),
            Ms(costs.Ticks(FramePart.Awaken)), Ms(costs.Ticks(FramePart.Starts)), Ms(costs.Ticks(FramePart.FixedSystems)), costliest, Ms(costliestTicks),
            Ms(end - engineEnd), Ms(now.Meshes - before.Meshes), Ms(now.Batches - before.Batches), Ms(now.Shaders - before.Shaders),
            Ms(now.Textures - before.Textures), Ms(now.Interface - before.Interface), Ms(now.Sound - before.Sound), Ms(now.Present - before.Present), now.Collections - before.Collections,
            (now.CollectionPause - before.CollectionPause).TotalMilliseconds, allocatedKb);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>What the last frame drew, as "name value" lines for the report.</summary>
    string DrawSummary() => _world is not { } world
        ? ""
        : FormattableString.Invariant($"quality {_platform.Quality.Level}\nmeshes_drawn {world.MeshesDrawn}\nshadow_casters {world.ShadowCasters}\nground_shadows {world.GroundShadows}\nbatches_drawn {world.BatchesDrawn}\nparticles_drawn {world.ParticlesDrawn}\nsolid_draw_calls {world.SolidDrawCalls}\nsolid_triangles {world.SolidTriangles}\nshaders_built_on_first_use {_shader!.CompiledOnFirstUse}\nshaders_compiled {_shader.VariantsCompiled}\nshaders_warmed_ahead {_shader.WarmedAhead}\nshaders_warmed_on_show {_shader.CompiledOnShow}\nshaders_released {_shader.VariantsReleased}\nresident_mb {Environment.WorkingSet / (1024 * 1024)}\nmanaged_mb {GC.GetTotalMemory(true) / (1024 * 1024)}\ngc_committed_mb {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)}\nmeshes_uploaded {_meshes!.Count}\nshadow_map_px {_shadowMap!.Size}\nview_target_px {_target!.Pixels}\n{ResidentParts()}{NativeHeap.Summary()}{_collection.Summary()}");

    /// <summary>The resident memory's anonymous and file-backed parts, from the kernel's status of the process (Linux).</summary>
    static string ResidentParts()
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
            return "";
        var text = new System.Text.StringBuilder();
        foreach (var line in File.ReadLines(Status))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal) || line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("RssShmem:", StringComparison.Ordinal))
                {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                text.Append(FormattableString.Invariant($"{line[..colon].ToLowerInvariant()}_kb {line[(colon + 1)..].Trim().Split(' ')[0]}\n"));
            }
        return text.ToString();
    }

    /// <summary>
    /// Gives the first listed shot for the frame, or null when there is none.
    /// </summary>
    string? ShotAt(int frame)
    {
        foreach (var shot in _options.Shots)
            if (shot.Frame == frame)
                return shot.Path;
        return null;
    }

    bool Draw(int frame, Vector2 screen, string? screenshot)
    {
        var host = _host!;
        var rendering = host.GetSystem<RenderingSystem>()!;
        var ui = host.GetSystem<InterfaceSystem>()!;
        Raylib.BeginDrawing();
        var camera = rendering.MainCamera;
        // Under a panel that hides the whole window the world would be painted over unseen.
        var hidden = camera is null || ui.CoversScreen(screen);
        PrepareAhead(host, hidden);
        if (hidden || camera is null)
        {
            WarmAhead(host, rendering);
            Raylib.ClearBackground(new Color(20, 22, 28, 255));
        }
        else
        {
            // Drawn over by the view: behind a level's pause and result panels, the menu's variants unloaded in the level.
            if (host.SceneBuiltAhead is { } ahead)
                _world!.WarmReleased(ahead);
            var plan = ViewPlan.Choose(rendering.Quality, (int)screen.X, (int)screen.Y, _multisampled, camera.Far);
            _blend.Begin(host, camera);
            _world!.BeginFrame(rendering, camera, plan);
            if (plan.Direct)
            {
                _target!.Release();
                _world!.Draw(rendering, camera, plan);
            }
            else
            {
                _target!.Ensure(plan.Width, plan.Height);
                Raylib.BeginTextureMode(_target.Texture);
                _world!.Draw(rendering, camera, plan);
                Raylib.EndTextureMode();
                Raylib.ClearBackground(Color.Black);
                var texture = _target.Texture.Texture;
                // Render textures are stored bottom up. Copied without blending: see-through particles and
                // shadows lower the texture's alpha, which would let the black behind show through.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), new Rectangle(0f, 0f, screen.X, screen.Y), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            _viewFrames++;
            if (_leftBehind)
                ReleaseLeftBehind();
        }
        var painting = Stopwatch.GetTimestamp();
        var pointer = _input!.Pointer;
        _widgets!.Paint(ui, screen, pointer);
        if (_mediation!.Manager is { } adverts)
            _adverts!.Paint(adverts, screen, pointer.Position);
        _interfaceTicks += Stopwatch.GetTimestamp() - painting;
        var saved = true;
        if (screenshot is not null)
            saved = SaveScreenshot(screenshot);
        var collecting = _collection.IsDue(frame);
        if (collecting || frame % NativeHeap.GiveBackEvery == 0)
        {
            // The frame is handed to the driver first: it rasterises on its own threads, which neither pause stops.
            Rlgl.DrawRenderBatchActive();
            GlCalls.Flush();
            if (collecting)
                _collection.EndFrame(frame);
            else
                NativeHeap.GiveBack();
        }
        var presenting = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _presentTicks += Stopwatch.GetTimestamp() - presenting;
        return saved;
    }

    /// <summary>
    /// In every frame once a scene stands built ahead (the menu behind the title, a level behind its loading bar): what
    /// its first frame would make for its solids, reading them only. When more of it stands whole, their merged groups
    /// (and, in a frame without a 3-D view, whose next frame is the scene's own or the one it was built behind, their
    /// tracks); then a chunk of its grounds a frame.
    /// </summary>
    void PrepareAhead(GameHost host, bool hidden)
    {
        if (!host.SceneBuiltAheadIsDone)
            return;
        if (host.SceneBuiltAheadVersion != _preparedAhead)
        {
            _aheadSolids.Clear();
            host.FindAllBuiltAhead(_aheadSolids);
            _world!.PrepareAhead(_aheadSolids, tracks: hidden);
            _aheadGrounds.Clear();
            foreach (var solid in _aheadSolids)
                if (solid is { Shape: MeshShape.HeightField, Ground: { } ground } && !_aheadGrounds.Contains(ground))
                    _aheadGrounds.Add(ground);
            _aheadSolids.Clear();
            _preparedAhead = host.SceneBuiltAheadVersion;
            return;
        }
        if (_aheadGrounds.Count > 0 && _world!.PrepareGround(_aheadGrounds[^1]))
            _aheadGrounds.RemoveAt(_aheadGrounds.Count - 1);
    }

    /// <summary>
    /// In a frame without a 3-D view, while a scene is built ahead: one more of its lighting variants unloaded since it
    /// last showed; once it stands built (the menu behind the title), one more part of what its first frame would
    /// otherwise prepare, for its fog and sun, until all is ready.
    /// </summary>
    void WarmAhead(GameHost host, RenderingSystem rendering)
    {
        if (host.SceneBuiltAhead is { } ahead && _world!.WarmReleased(ahead))
            return;
        if (!host.SceneBuiltAheadIsDone || host.SceneBuiltAhead == _warmedAhead)
            return;
        _aheadLights.Clear();
        host.FindAllBuiltAhead(_aheadLights);
        _aheadAtmospheres.Clear();
        host.FindAllBuiltAhead(_aheadAtmospheres);
        var sun = _aheadLights.Exists(static l => l.Enabled && l.Kind == LightKind.Directional && l.Intensity > 0f);
        var atmosphere = _aheadAtmospheres.Count > 0 ? _aheadAtmospheres[0] : null;
        var fog = _aheadAtmosphere;
        fog.Reset();
        atmosphere?.ApplyTo(fog);
        if (!_world!.WarmAhead(rendering.Quality, fog.Fog, fog.FogDensity, sun))
            _warmedAhead = host.SceneBuiltAhead;
    }

    /// <summary>
    /// Unloads the lighting variants and grounds the scenes before left, once the scene shown has drawn its view for
    /// <see cref="SwitchCollection.FramesAfter"/> frames: until then what it drew with is no guide (a menu that opens
    /// under its daily panels draws no view at first).
    /// </summary>
    void ReleaseLeftBehind()
    {
        _leftBehind = _viewFrames < SwitchCollection.FramesAfter;
        if (_leftBehind)
            return;
        ReleaseVariants();
        _meshes?.ReleaseUnusedGrounds(_recorder);
    }

    /// <summary>
    /// Unloads the lighting variants the scene shown has not drawn with, unless a scene is being built ahead (its
    /// variants may be warming); what is unloaded is warmed ahead again when that scene is built ahead once more.
    /// </summary>
    void ReleaseVariants()
    {
        if (_host!.SceneBuiltAhead is null && _shader is not null && _shader.ReleaseUnused() > 0)
            NativeHeap.GiveBack();
    }

    bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } directory)
            Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromScreen();
        var saved = (bool)Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
            _log.Announce($"Screenshot saved to '{full}'.");
        else
            _log.Error($"The screenshot could not be saved to '{full}'.");
        return saved;
    }

    public void Dispose()
    {
        _signals.Dispose();
        _mediation?.Manager?.Dispose();
        foreach (var owned in _owned)
            owned.Dispose();
        _settings?.Dispose();
        if (_platform.Network is IDisposable network)
            network.Dispose();
        // The content server of the game's own, when one was started.
        _address?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (!_windowOpen)
            return;
        _input?.Dispose();
        _target?.Dispose();
        _recorder?.Dispose();
        _world?.Dispose();
        _meshes?.Dispose();
        _shader?.Dispose();
        _sky?.Dispose();
        _shadowMap?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _sound?.Dispose();
        Raylib.CloseWindow();
    }
}
