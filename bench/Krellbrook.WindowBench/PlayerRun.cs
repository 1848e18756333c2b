using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Krellbrook.Desktop.Diagnostics;
using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Content;
using Krellbrook.Game.Level;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.WindowBench;

/// <summary>
/// A player's run in the window: taps through the menu to a level (claiming the daily rewards, downloading
/// the mode, closing each full-screen advert once its close button shows), then, once the opening orbit
/// hands over, steers the car along the level's route with the autopilot for a number of frames, timing
/// each, and takes NEXT at each finish to drive on in the next level; then, when asked, pauses and takes HOME
/// once the pause panel has shown for a number of frames (and, when asked too, taps through the menu to the
/// level once more and waits out its first frames, as many times as asked); then asks the game to quit.
/// </summary>
internal sealed class PlayerRun(int mode, int level, int driveFrames, int? homeAfter = null, int again = 0) : IFrameInput
{
    // Frames between two taps, for the menu to answer the first.
    const int Settle = 12;

    // Frames of the menu after HOME: past the collection after the switch.
    const int MenuFramesAfterHome = 40;

    // Frames the pause and HOME may take in all.
    const int HomeWaitFrames = 900;

    List<MenuStep> _steps = MenuStep.ToLevel(mode, level);
    readonly FrameStats _figures = new(driveFrames);
    readonly List<DownloadBundle> _downloads = [];
    readonly string _scene = Modes.All[mode - 1].SceneName;
    int _step;
    int _waited;
    int _sinceTap = Settle;
    readonly FrameRanges _driven = new();
    Autopilot? _pilot;
    SceneObject? _car;
    int _level;
    int _levels;
    bool _steeredLast;
    readonly FrameStats _loading = new(1000);
    bool _loadingLast;
    long _lastTime;
    long _lastAllocated;
    float _farthestAside;
    int _menuFrames;
    int _orbitFrames;
    int _homeFrames;
    int _pausedFrames = -1;
    int _menuFramesAfterHome;
    int _framesAgain = -1;
    int _backAgain;

    /// <summary>Why the run stopped short, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>What the drive measured and how it went, as "name value" lines.</summary>
    public string Report()
    {
        // Every driven frame counts: the drive starts after the warm-up of the menu and the opening orbit.
        var text = _figures.Summary(0);
        foreach (var line in _loading.Summary(0).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            text += "loading_" + line + "\n";
        text += string.Create(CultureInfo.InvariantCulture, $"menu_frames {_menuFrames}\norbit_frames {_orbitFrames}\nlevels_driven {_levels}\nfarthest_aside_m {_farthestAside:0.00}\ndriven_window_frames {_driven}\n");
        if (homeAfter is not null)
            text += string.Create(CultureInfo.InvariantCulture, $"paused_frames {_pausedFrames}\nmenu_frames_after_home {_menuFramesAfterHome}\nlevel_frames_again {_framesAgain}\nback_in_level {_backAgain}\n");
        if (_pilot is { } pilot)
            text += string.Create(CultureInfo.InvariantCulture, $"last_level {_level}\nlast_along_m {pilot.Along:0.0}\nlast_route_m {pilot.Route.Length:0.0}\n");
        if (Failure is not null)
            text += $"failure {Failure}\n";
        return text;
    }

    public void BeforeFrame(GameHost host, DesktopInput input, int frame, Vector2 screen)
    {
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The time since the last call is the whole of the frame before.
        if (_steeredLast)
        {
            _figures.Add(Stopwatch.GetElapsedTime(_lastTime, now).TotalMilliseconds, allocated - _lastAllocated, 0);
            _driven.Add(frame - 1);
        }
        else if (_loadingLast)
        {
            _loading.Add(Stopwatch.GetElapsedTime(_lastTime, now).TotalMilliseconds, allocated - _lastAllocated, 0);
        }
        _steeredLast = false;
        _loadingLast = false;
        if (_figures.Count >= driveFrames || Failure is not null)
        {
            _pilot?.Release();
            if (Failure is null && homeAfter is { } pauseFrames && GoHome(host, input, screen, pauseFrames))
                return;
            host.Platform.Application.Quit();
            return;
        }
        _sinceTap++;
        if (CloseAdvert(host, input, screen))
            return;
        if (host.ActiveSceneName != _scene && _levels == 0)
        {
            // After the level's tap the menu shows its loading bar until the mode scene replaces it.
            if (_step < _steps.Count)
                Walk(host, input, screen);
            else
                _loadingLast = true;
            _menuFrames = frame;
            Stamp();
            return;
        }
        var play = host.FindFirst<GamePlay>();
        // NEXT starts the next level: its own car, and a route of its own.
        if (_pilot is not null && (play is null || !ReferenceEquals(play.car, _car) || GameManager.Level_Number != _level))
            _pilot = null;
        // The level is built a frame or two after its scene becomes the active one.
        if (_pilot is null && host.ActiveSceneName == _scene && host.FindFirst<LevelRoute>() is not null && play is not null && play.car.IsAlive())
        {
            _level = GameManager.Level_Number;
            _car = play.car;
            _pilot = Autopilot.Attach(host, mode, _level);
            _levels++;
        }
        if (_pilot is not { } pilot)
            return;
        switch (pilot.Ended())
        {
            case null when pilot.DrivingPanelShown:
                pilot.Steer();
                _farthestAside = MathF.Max(_farthestAside, MathF.Abs(pilot.Aside));
                _steeredLast = true;
                break;
            case null:
                _orbitFrames++;
                break;
            case Autopilot.Ending.Finished:
                pilot.HoldStill();
                if (_sinceTap >= Settle && Find(host, "ResultPanel/NextLevel", screen) is { } next)
                    Tap(input, next.Centre, screen);
                break;
            case { } ending:
                Failure = $"the drive of level {_level} ended: {ending} at {pilot.Along:0.0} of {pilot.Route.Length:0.0} m";
                host.Log.Error(Failure);
                break;
        }
        Stamp();
    }

    // After the drive: the level's pause, HOME once the pause panel has shown for pauseFrames, then the menu's
    // first frames. False once done.
    bool GoHome(GameHost host, DesktopInput input, Vector2 screen, int pauseFrames)
    {
        _sinceTap++;
        if (++_homeFrames > HomeWaitFrames)
        {
            Failure = $"pause and HOME did not bring the menu within {HomeWaitFrames} frames";
            host.Log.Error(Failure);
            return false;
        }
        if (_framesAgain >= 0)
            return Again(host, input, screen);
        if (host.ActiveSceneName != _scene)
        {
            if (++_menuFramesAfterHome < MenuFramesAfterHome)
                return true;
            if (_backAgain >= again)
                return false;
            _steps = MenuStep.ToLevel(mode, level, fromHome: true);
            (_step, _waited, _framesAgain) = (0, 0, 0);
            return true;
        }
        if (_pausedFrames >= 0)
            _pausedFrames++;
        if (CloseAdvert(host, input, screen) || _sinceTap < Settle)
            return true;
        if (_pausedFrames < 0 && Find(host, "DrivingPanel/Pause", screen) is { } pause)
        {
            Tap(input, pause.Centre, screen);
            _pausedFrames = 0;
        }
        else if (_pausedFrames >= pauseFrames && Find(host, "PausePanel/HOME", screen) is { } home)
        {
            Tap(input, home.Centre, screen);
        }
        return true;
    }

    // From the menu after HOME to the level once more, and its first frames there. False once done.
    bool Again(GameHost host, DesktopInput input, Vector2 screen)
    {
        if (CloseAdvert(host, input, screen))
            return true;
        if (host.ActiveSceneName != _scene)
        {
            if (_step < _steps.Count)
                Walk(host, input, screen);
            return Failure is null;
        }
        if (++_framesAgain < MenuFramesAfterHome)
            return true;
        // Back in the level: pause and HOME again, when asked for more rounds.
        (_backAgain, _framesAgain, _pausedFrames, _menuFramesAfterHome, _homeFrames) = (_backAgain + 1, -1, -1, 0, 0);
        return _backAgain < again;
    }

    void Stamp()
    {
        _lastTime = Stopwatch.GetTimestamp();
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    // A full-screen advert takes every tap: closed once its close button is up. True while one shows.
    bool CloseAdvert(GameHost host, DesktopInput input, Vector2 screen)
    {
        if (host.GetSystem<HouseAdMediation>()?.Manager is not { } adverts || !adverts.TryGetFullScreen(out var advert))
            return false;
        if (advert.CanClose && _sinceTap >= Settle)
            Tap(input, AdvertLayout.CloseButton(screen).Centre, screen);
        return true;
    }

    void Walk(GameHost host, DesktopInput input, Vector2 screen)
    {
        var step = _steps[_step];
        _waited++;
        if (_sinceTap >= Settle && Ready(host, step) && Find(host, step.Path, screen) is { } rect)
        {
            Tap(input, rect.Centre, screen);
            Next();
        }
        else if (_waited > step.WaitFrames)
        {
            if (!step.Optional)
            {
                Failure = $"the menu's '{step.Path}' did not show within {step.WaitFrames} frames";
                host.Log.Error(Failure);
            }
            Next();
        }
    }

    void Next()
    {
        _step++;
        _waited = 0;
    }

    void Tap(DesktopInput input, Vector2 point, Vector2 screen)
    {
        input.Click(point, screen);
        _sinceTap = 0;
    }

    // A mode's button is tapped once its download is in and no download shows its progress over it.
    bool Ready(GameHost host, MenuStep step)
    {
        if (step.Download == 0)
            return true;
        if (Modes.All[step.Download - 1].DownloadKey is { } key && host.Settings.GetString(key) != SettingKeys.Downloaded)
            return false;
        host.FindAll(_downloads);
        foreach (var download in _downloads)
            if (download.Loading is { } loading && loading.IsAlive() && loading.ActiveInHierarchy)
                return false;
        return true;
    }

    // The rectangle of the shown, clickable widget at the end of path, or null.
    static ScreenRect? Find(GameHost host, string path, Vector2 screen)
    {
        foreach (var canvas in host.GetSystem<InterfaceSystem>()!.Canvases)
        {
            if (!canvas.IsShown)
                continue;
            if (Search(canvas.Transform, canvas.Object.Name, path) is { } found
                && found.Object.ActiveInHierarchy
                && (found.Object.GetComponent<ButtonWidget>() is not { } button || button.CanClick))
                return WidgetRects.Of(found, screen);
        }
        return null;
    }

    static Transform? Search(Transform transform, string full, string path)
    {
        if (("/" + full).EndsWith("/" + path, StringComparison.Ordinal))
            return transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (Search(child, full + "/" + child.Object.Name, path) is { } found)
                return found;
        }
        return null;
    }
}
