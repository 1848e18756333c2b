using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>
/// A menu as the scene holds it, built in code on a headless host: the advert service kept across loads,
/// the garage camera, and <see cref="GameManager"/> with its music and every scene field filled.
/// </summary>
/// <remarks>
/// Level buttons start locked (child 0 shown, child 1 hidden, not interactable) but level 1 of each mode.
/// Mode buttons 2 to 6 share one parent, mode 1's has its own. Each garage model, on a stage outside the panels, carries six tyre slots
/// tagged "tyre1" to "tyre6", each with its tyre as child 0. The six mode scenes are empty scenes.
/// Call <see cref="Start"/> after seeding the settings.
/// </remarks>
internal sealed class MenuFixture : IDisposable
{
    public const int Cars = 9;

    // modes: the mode scenes the game has (the others not downloaded); all six when null.
    public MenuFixture(int memoryMb = 4096, bool online = true, int[]? modes = null)
    {
        T = HeadlessHost.Builder().WithSdks().WithNetwork(online).WithMemory(memoryMb).Build();
        foreach (var mode in modes ?? [1, 2, 3, 4, 5, 6])
            Host.Catalog.Add("mode" + mode, new SceneDocument("mode" + mode, [], []));
        // A scene read on a worker is read by the time the load is asked for; it reaches the menu next frame.
        Host.Catalog.Worker = static work =>
        {
            var worker = new Thread(() => work());
            worker.Start();
            worker.Join();
        };
        Adverts = T.StartAdvertService();
        Camera = T.Create("GarageCamera").AddComponent<SmoothOrbitCam>();
    }

    public HeadlessHost T { get; }
    public GameHost Host => T.Host;
    public AdvertManager Adverts { get; }
    public SmoothOrbitCam Camera { get; }
    public GameManager Menu { get; private set; } = null!;
    public SoundSource Music { get; private set; } = null!;
    public ScriptedAdManager Sdk => T.Ads.Manager!;
    public DropdownWidget Quality { get; private set; } = null!;
    public TextWidget Label { get; private set; } = null!;
    public SceneObject[] ModesBtnParents { get; private set; } = [];

    public IEnumerable<AdFormat> Shows => Sdk.Shows;
    public int Interstitials => Sdk.Shows.Count(s => s == AdFormat.Interstitial);
    public int Rewardeds => Sdk.Shows.Count(s => s == AdFormat.Rewarded);
    public bool MrecShown => Sdk.LiveViews(BannerSize.MediumRectangle).Any(v => v.IsShown);
    public IReadOnlyList<string> Events => T.Analytics.Events;
    public int Cash => T.Settings.GetInt(SettingKeys.Cash);

    /// <summary>Builds the menu object (its creation runs now) and runs the frame of its start.</summary>
    public MenuFixture Start()
    {
        var root = T.Create("Menu");
        Music = root.AddComponent<SoundSource>();
        var main = T.Create("MainMenuPanel");
        var loading = T.Create("LoadingPanel");
        for (var i = 0; i < 3; i++)
            T.Create("LoadingPart" + i, loading.Transform);
        loading.SetActive(false);
        var splash = T.Create("Splash", loading.Transform).AddComponent(new ImageWidget { FillKind = FillKind.Horizontal, FillAmount = 0f });
        var cannotLoad = T.Create("CannotLoad", loading.Transform);
        var reason = T.Create("Reason", cannotLoad.Transform).AddComponent<TextWidget>();
        cannotLoad.SetActive(false);
        var garage = T.Create("Garage");
        garage.SetActive(false);

        var modes = new SceneObject[6];
        var modesLevels = new SceneObject[6];
        var modeButtons = new SceneObject[6];
        var parents = new[] { T.Create("ModeButtonsA", main.Transform), T.Create("ModeButtonsB", main.Transform) };
        ModesBtnParents = parents;
        for (var m = 0; m < 6; m++)
        {
            modes[m] = T.Create("Mode" + (m + 1), main.Transform);
            modes[m].SetActive(m == 0);
            for (var level = 1; level <= 25; level++)
            {
                var button = T.Create("Level" + level, modes[m].Transform);
                button.AddComponent(new ButtonWidget { Interactable = level == 1 });
                T.Create("Locked", button.Transform).SetActive(level != 1);
                T.Create("Open", button.Transform).SetActive(level == 1);
            }
            modesLevels[m] = T.Create("Levels" + (m + 1), main.Transform);
            modesLevels[m].SetActive(false);
            modeButtons[m] = T.Create("ModeButton" + (m + 1), parents[m == 0 ? 0 : 1].Transform);
            modeButtons[m].AddComponent(new ButtonWidget { Interactable = m != 0 });
        }

        // The models stand on a stage of their own, shown whichever panel is up.
        var stage = T.Create("Stage");
        var models = new SceneObject[Cars];
        for (var c = 0; c < Cars; c++)
        {
            models[c] = T.Create("Car" + c, stage.Transform);
            for (var tyre = 1; tyre <= 6; tyre++)
            {
                var slot = T.Create("Tyre" + tyre, models[c].Transform);
                slot.Tag = "tyre" + tyre;
                T.Create("Model", slot.Transform);
            }
            models[c].SetActive(false);
        }
        var price = T.Create("PriceText", garage.Transform).AddComponent<TextWidget>();
        var select = T.Create("Select", garage.Transform);
        Label = T.Create("Label", select.Transform).AddComponent<TextWidget>();
        var overlays = Enumerable.Range(2, 5).Select(n => T.Create("BuyTyre" + n, garage.Transform)).ToArray();
        var flash = T.Create("Flash");
        flash.SetActive(false);
        Quality = T.Create("Quality", main.Transform).AddComponent(new DropdownWidget { Options = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"] });
        Quality.SetValueWithoutNotify(4);

        Menu = root.AddComponent(new GameManager
        {
            MainMenuPanel = main,
            LoadingPanel = loading,
            LoadFailedPanel = cannotLoad,
            LoadFailedText = reason,
            CashText = T.Create("Cash", main.Transform).AddComponent<TextWidget>(),
            CashText1 = T.Create("Cash1", garage.Transform).AddComponent<TextWidget>(),
            MusicOnBtn = T.Create("MusicOn", main.Transform),
            MusicOffBtn = T.Create("MusicOff", main.Transform),
            SoundOnBtn = T.Create("SoundOn", main.Transform),
            SoundOffBtn = T.Create("SoundOff", main.Transform),
            Quality = Quality,
            Modes = modes,
            ModesBtn = modeButtons,
            Modeslevels = modesLevels,
            carprice = price,
            CarPrice = T.Create("PriceDisplay", garage.Transform),
            SelectBtn = select,
            UnlockBtn = T.Create("Buy", garage.Transform),
            Cars = models,
            Garage = garage,
            tyrebtn = overlays,
            flashypanel = flash,
            Splash = splash,
            BtnControl = Enumerable.Range(0, 3).Select(i => T.Create("Control" + i, main.Transform).AddComponent(new ImageWidget { Color = new(0.5f, 0.5f, 0.5f, 1f) })).ToArray(),
        });
        T.Frames(1);
        return this;
    }

    public SceneObject Level(int mode, int level) => Menu.Modes[mode - 1].Transform.GetChild(level - 1).Object;

    /// <summary>Open: interactable, locked look hidden, open look shown; locked: the reverse.</summary>
    public bool IsOpen(int mode, int level)
    {
        var button = Level(mode, level);
        var open = button.GetComponent<ButtonWidget>()!.Interactable;
        Assert.Equal(open, !button.Transform.GetChild(0).Object.ActiveSelf);
        Assert.Equal(open, button.Transform.GetChild(1).Object.ActiveSelf);
        return open;
    }

    public void SetDone(int mode, int level) => T.Settings.SetInt(SettingKeys.LevelDone("mode" + mode, level), SettingKeys.Done);

    /// <summary>Lets analytics events through from now on.</summary>
    public void AnalyticsReady()
    {
        Adverts.InitializeAnalytics();
        T.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
    }

    /// <summary>Whether child 0 (the tyre) of tyre slot <paramref name="tyre"/> of garage model <paramref name="car"/> is shown.</summary>
    public bool TyreShown(int car, int tyre) => Menu.Cars[car].Transform.GetChild(tyre - 1).GetChild(0).Object.ActiveSelf;

    public void Dispose() => T.Dispose();
}
