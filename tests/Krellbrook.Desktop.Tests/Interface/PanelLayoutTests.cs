using System.Globalization;
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Desktop.Tests.Window;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Interface;

/// <summary>
/// The panels of the built menu and level that can be shown together, laid out headless for the window's
/// sizes with the banner the game shows with them: everything a player must press lies wholly on the
/// screen, clear of the banner, with nothing of another panel drawn over it; the topmost full-screen panel
/// has nothing of any other drawn over it; nothing is cut by the viewport it scrolls in; and a round
/// button is as wide as it is high, so its caption stays in its circle.
/// </summary>
/// <remarks>
/// A press widget under a pointer-blocking image that covers it whole (a backdrop or a gate drawn later)
/// is not in reach in that state and is not asked to be clear. The banner comes from the real house-advert
/// SDK, shown or swapped for the medium rectangle by the game's own advert service, and is placed by
/// <see cref="AdvertLayout"/>, as the window draws it.
/// </remarks>
[Collection(ClassWideStateCollection.Name)]
public sealed class PanelLayoutTests
{
    static readonly Vector2[] Windows = [new(1280f, 720f), new(1920f, 1080f)];

    /// <summary>A state: the objects shown and hidden over the scene as it starts, and whether the medium rectangle is up instead of the banner.</summary>
    public sealed record State(string Name, string[] Show, string[] Hide, bool Box = false)
    {
        public override string ToString() => Name;
    }

    const string Main = "MainMenuPanel";
    const string Home = "MainMenuPanel/HomeButtons";
    const string Gift = "TimedRewardsCanvas";

    /// <summary>The menu's states: the home screen with the free gift, each panel it opens, and the reward panels over one another as a first run stacks them.</summary>
    public static readonly State[] MenuStates =
    [
        new("home with the free gift", [Gift], []),
        new("the free gift's choices", [Gift, "TimedRewardsCanvas/Choices"], []),
        new("the free gift's message", [Gift, "TimedRewardsCanvas/RewardMessage"], []),
        new("settings", [Gift, "Canvas/SettingsPanel"], []),
        new("quit", [Gift, "Canvas/QuitPanel"], []),
        new("the mode carousel at its gate", [Gift, "MainMenuPanel/ModesPanel"], [Home]),
        new("mode 1's levels", [Gift, "MainMenuPanel/ModesPanel", "Mode1Levels/Header"], [Home, "Mode1Levels/Gate"]),
        new("mode 2's download", [Gift, "MainMenuPanel/ModesPanel", "ModesPanel/Mode2Levels", "ModeButton2/DownloadAlert"], [Home, "ModesPanel/Mode1Levels"]),
        new("mode 2 downloading", [Gift, "MainMenuPanel/ModesPanel", "ModesPanel/Mode2Levels", "ModeButton2/DownloadLoading"], [Home, "ModesPanel/Mode1Levels", "ModeButton2/DownloadButton"]),
        new("the garage", [Gift, "Canvas/Garage"], [Main]),
        new("the garage's buy", [Gift, "Canvas/Garage", "GarageItems/Buy"], [Main, "GarageItems/Select"]),
        new("the calendar", [Gift, "Canvas/CalendarCanvas"], [Main]),
        new("the calendar over the menu", [Gift, "Canvas/CalendarCanvas"], []),
        new("the calendar's congratulation", [Gift, "Canvas/CalendarCanvas", "CalendarCanvas/Congrats", "Congrats/Picture1"], [Main]),
        new("the daily panel over the calendar", [Gift, "DailyRewardsCanvas", "Canvas/CalendarCanvas"], [Main]),
        new("the daily panel's close", [Gift, "DailyRewardsCanvas", "DailyRewardsCanvas/Panel/Close"], [Main, "DailyRewardsCanvas/Panel/Claim"]),
        new("the daily panel's message", [Gift, "DailyRewardsCanvas", "DailyRewardsCanvas/RewardMessage"], [Main]),
        new("the prize wheel", [Gift, "Canvas/WheelPanel"], [Main]),
        new("the loading panel", [Gift, "Canvas/LoadingPanel"], [Main], Box: true),
    ];

    /// <summary>A level's states: driving with either steering and either pedal, the pause panel and what it opens, the result and the failure.</summary>
    public static readonly State[] LevelStates =
    [
        new("driving", ["Canvas/DrivingPanel"], ["Canvas/LoadingPanel"]),
        new("driving on buttons in reverse", ["Canvas/DrivingPanel", "DrivingPanel/SteeringButtons", "DrivingPanel/ReverseButton", "DrivingPanel/PowerModeOff", "DrivingPanel/HeadLightOff"],
            ["Canvas/LoadingPanel", "DrivingPanel/SteeringWheel", "DrivingPanel/RaceButton", "DrivingPanel/PowerModeOn", "DrivingPanel/HeadLightOn"]),
        new("paused", ["Canvas/PausePanel", "PausePanel/Promotion1", "PausePanel/Promotion2", "PausePanel/Promotion3", "PausePanel/Promotion4"], ["Canvas/LoadingPanel"], Box: true),
        new("the pause's settings", ["Canvas/PausePanel", "Canvas/SettingsPanel"], ["Canvas/LoadingPanel"], Box: true),
        new("the pause's quit", ["Canvas/PausePanel", "Canvas/QuitPanel"], ["Canvas/LoadingPanel"], Box: true),
        new("the level's result", ["Canvas/ResultPanel", "ResultPanel/CoinsEarned"], ["Canvas/LoadingPanel"]),
        new("the level's failure", ["Canvas/FailPanel"], ["Canvas/LoadingPanel"]),
        new("the level's loading", [], [], Box: true),
    ];

    [Fact]
    public void The_menus_panels_shown_together_leave_every_button_in_reach()
    {
        var faults = Check("Maingame", MenuStates, static host => host.Settings.SetInt(SettingKeys.LastLogIn, host.Doubles.Clock.LocalNow.Day));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_levels_panels_leave_every_control_in_reach()
    {
        var faults = Check(LevelLayout.Scene, LevelStates, static _ => GameManager.Level_Number = 1);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static List<string> Check(string scene, State[] states, Action<HeadlessHost> before)
    {
        lock (LevelLayout.Gate)
        {
            using var host = HeadlessHost.Builder().WithContent().WithSdks(static h => new HouseAdMediation(h, new HouseAdSettings { Cards = new HouseAdverts(h) })).Build();
            before(host);
            // The advert service comes with the menu and stays for the levels.
            host.Enter("Maingame");
            if (scene != "Maingame")
                host.Enter(scene);
            var ui = host.Host.GetSystem<InterfaceSystem>()!;
            var adverts = host.Host.FindFirst<AdvertManager>() ?? throw new InvalidOperationException("no advert service in " + scene);
            var banners = ((HouseAdMediation)host.Mediation).Manager ?? throw new InvalidOperationException("the advert service built no advert manager");
            var all = Everything(host.Host);
            var start = all.ToDictionary(static o => o, static o => o.ActiveSelf);
            var switched = ui.Canvases.ToDictionary(static c => c, static c => c.Enabled);
            var faults = new List<string>();
            foreach (var state in states)
            {
                foreach (var path in state.Show)
                {
                    var shownObject = Find(all, path);
                    shownObject.SetActive(true);
                    // A panel on a canvas of its own is shown by switching that canvas on.
                    if (shownObject.GetComponent<WidgetCanvas>() is { } own)
                        own.Enabled = true;
                }
                foreach (var path in state.Hide)
                    Find(all, path).SetActive(false);
                if (state.Box)
                    adverts.ShowMrecBanner();
                else
                    adverts.HideMrecBanner();
                ui.RefreshLayout();
                var shown = new List<BannerSnapshot>();
                banners.GetShownBanners(shown);
                if (shown.Count == 0)
                    faults.Add($"{scene}, {state}: no banner is shown");
                foreach (var screen in Windows)
                {
                    var where = string.Create(CultureInfo.InvariantCulture, $"{scene} at {screen.X}x{screen.Y}, {state}");
                    var taken = shown.Select(b => AdvertLayout.Banner(b.Size, b.Position, screen)).ToList();
                    faults.AddRange(Faults(ui, screen, taken).Select(f => $"{where}: {f}"));
                }
                // Switching objects back may switch others (a panel's component shows what it owns): until all are back.
                for (var pass = 0; pass < 4 && start.Any(static s => s.Key.ActiveSelf != s.Value); pass++)
                    foreach (var (obj, active) in start)
                        if (obj.ActiveSelf != active)
                            obj.SetActive(active);
                foreach (var (canvas, enabled) in switched)
                    canvas.Enabled = enabled;
                if (start.FirstOrDefault(static s => s.Key.ActiveSelf != s.Value).Key is { } stuck)
                    throw new InvalidOperationException($"{Path(stuck)} does not go back to how the scene started");
            }
            return faults;
        }
    }

    /// <summary>One shown object as the window draws it, in draw order.</summary>
    sealed record Drawn(int Order, SceneObject Obj, ScreenRect Rect, ScreenRect Clip, bool Press, bool Paints, bool Blocks, bool Reads)
    {
        public ScreenRect Visible => Rect.Intersect(Clip);

        public bool Within(Drawn other) => Within(other.Obj.Transform);

        public bool Within(Transform other)
        {
            for (var t = Obj.Transform; t is not null; t = t.Parent)
                if (t == other)
                    return true;
            return false;
        }

        public override string ToString() => Path(Obj);
    }

    static IEnumerable<string> Faults(InterfaceSystem ui, Vector2 screen, List<ScreenRect> banners)
    {
        var walk = new Collector();
        ui.Walk(screen, ref walk);
        var drawn = walk.Drawn;
        var whole = new ScreenRect(0f, 0f, screen.X, screen.Y);

        // The topmost full-screen panel: nothing but its own is drawn over it.
        var top = drawn.LastOrDefault(d => d.Blocks && Covers(d.Rect, whole));
        if (top is not null)
        {
            // A backdrop of its own (no children) belongs to the panel it lies in.
            var owner = top.Obj.Transform.ChildCount > 0 ? top.Obj.Transform : top.Obj.Transform.Parent ?? top.Obj.Transform;
            foreach (var later in drawn.Where(d => d.Order > top.Order && d.Paints && !d.Within(owner) && Overlap(d.Visible, top.Rect)))
                yield return $"{later} is drawn over the panel {Path(owner.Object)}";
        }

        // Out of reach: a pointer-blocking image drawn later covers it whole.
        bool Behind(Drawn part) => drawn.Any(d => d.Order > part.Order && d.Blocks && !d.Within(part) && Covers(d.Visible, part.Visible));

        foreach (var text in drawn.Where(static d => d.Reads && !d.Press))
            if (!Behind(text) && banners.Any(b => Overlap(text.Visible, b)) && text.Obj.Transform.Parent?.Object.GetComponent<ButtonWidget>() is null)
                yield return $"the text {text} at {text.Rect} lies under the advert";

        foreach (var press in drawn.Where(static d => d.Press))
        {
            var visible = press.Visible;
            if (Behind(press))
                continue;
            if (visible.Width < press.Rect.Width - 0.5f || visible.Height < press.Rect.Height - 0.5f)
                yield return $"{press} is cut by its viewport";
            if (!Covers(whole, press.Rect))
                yield return $"{press} runs off the screen at {press.Rect}";
            foreach (var banner in banners)
                if (Overlap(visible, banner))
                    yield return $"{press} at {press.Rect} lies under the advert at {banner}";
            foreach (var cover in drawn.Where(d => d.Order > press.Order && d.Paints && !d.Within(press) && Overlap(d.Visible, visible)))
                yield return $"{press} at {press.Rect} is covered by {cover} at {cover.Rect}";
            if (press.Obj.GetComponent<ImageWidget>()?.Sprite?.Shape is SpriteShape.Circle or SpriteShape.Ring && MathF.Abs(press.Rect.Width - press.Rect.Height) > 1f)
                yield return $"{press} is round but {press.Rect.Width:0} wide and {press.Rect.Height:0} high";
        }

        // What a scroll viewport shows is whole or scrolled out of it, never cut in two.
        foreach (var part in drawn.Where(d => d.Paints && d.Clip != whole))
        {
            var visible = part.Visible;
            if (visible.Width > 0.5f && visible.Height > 0.5f && (visible.Width < part.Rect.Width - 0.5f || visible.Height < part.Rect.Height - 0.5f))
                yield return $"{part} at {part.Rect} is cut by its viewport {part.Clip}";
        }
    }

    static bool Covers(ScreenRect outer, ScreenRect inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom >= inner.Bottom - 0.5f;

    static bool Overlap(ScreenRect a, ScreenRect b)
    {
        var both = a.Intersect(b);
        return both.Width > 0.5f && both.Height > 0.5f;
    }

    struct Collector() : IWidgetVisitor
    {
        public readonly List<Drawn> Drawn = [];

        public readonly bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
        {
            var press = false;
            var reads = false;
            var paints = false;
            var blocks = false;
            foreach (var component in obj.Components)
            {
                switch (component)
                {
                    case ButtonWidget { IsActiveAndEnabled: true }:
                    case DropdownWidget { IsActiveAndEnabled: true }:
                    case TouchControl { IsActiveAndEnabled: true }:
                    case SliderWidget { IsActiveAndEnabled: true, Interactable: true }:
                        press = true;
                        break;
                    case ImageWidget { IsActiveAndEnabled: true } image:
                        var alpha = image.Color.A * (image.Sprite?.Color.A ?? 1f);
                        paints |= alpha > 0.01f && (image.FillKind == FillKind.None || image.FillAmount > 0f);
                        blocks |= image.BlocksPointer;
                        break;
                    case TextWidget { IsActiveAndEnabled: true } text when text.Text.Length > 0:
                        paints = true;
                        reads = true;
                        break;
                }
            }
            if (obj.GetComponent<WidgetCanvas>() is null)
                Drawn.Add(new Drawn(Drawn.Count, obj, rect, clip, press, paints, blocks, reads));
            return true;
        }
    }

    static List<SceneObject> Everything(GameHost host)
    {
        var all = new List<SceneObject>();
        foreach (var scene in new[] { host.ActiveScene, host.KeptScene })
            for (var i = 0; i < scene.RootCount; i++)
                Add(scene.GetRoot(i).Transform);
        return all;

        void Add(Transform transform)
        {
            all.Add(transform.Object);
            for (var i = 0; i < transform.ChildCount; i++)
                Add(transform.GetChild(i));
        }
    }

    /// <summary>The one object whose path ends in <paramref name="path"/> ("ModesPanel/Mode1Levels"); a state naming a missing or doubtful object is a fault of the table.</summary>
    static SceneObject Find(List<SceneObject> all, string path)
    {
        var found = all.Where(o => ("/" + Path(o)).EndsWith("/" + path, StringComparison.Ordinal)).ToList();
        return found.Count == 1 ? found[0] : throw new InvalidOperationException($"{found.Count} objects are at '{path}'");
    }

    static string Path(SceneObject obj) => obj.Transform.Parent is { } parent ? Path(parent.Object) + "/" + obj.Name : obj.Name;
}
