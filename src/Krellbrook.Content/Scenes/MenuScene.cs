using System.Globalization;
using System.Numerics;
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Content.Levels;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using GameModes = Krellbrook.Game.Services.Modes;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// Builds the menu scene "Maingame": the advert service, kept across loads; the garage stage with the
/// nine cars; the garage camera; the menu's controller with its music; and the canvas with the main menu,
/// the mode and level choice, the garage, the settings, the quit question, the loading panel and the flash.
/// </summary>
/// <remarks>
/// The main menu shows on start with the car the player selected turning on the stage behind it. PLAY opens
/// the mode carousel, a page of 25 level buttons per mode behind a gate that holds the mode's button; the
/// carousel's arrows close every gate again, so only the chosen mode's levels can be pressed. A locked level's
/// locked look is itself the button that opens it for a rewarded advert. Every level choice and quick play
/// also takes one step of the experience bar.
/// </remarks>
public static class MenuScene
{
    public const string SceneName = ContentLibrary.MenuScene;
    public const int LevelsPerMode = 25;

    /// <summary>Where the garage models stand in their holder; the holder is placed so that this is the stage's centre.</summary>
    public static readonly Vector3 GaragePosition = new(0.62f, -1.14f, 15.53f);

    /// <summary>Where the prize wheel stands: between the garage camera's starting place and the car, facing the camera.</summary>
    static readonly Vector3 WheelPosition = new(0f, 1.6f, -4.5f);

    static readonly string[] Tips =
    [
        "TIP: FINISH A LEVEL TO OPEN THE NEXT ONE, OR WATCH AN AD TO OPEN IT AT ONCE.",
    ];

    /// <summary>The whole menu scene, with every panel of this builder.</summary>
    public static SceneFile Build()
    {
        var parts = BuildParts();
        AddFurtherPanels(parts);
        return parts.File;
    }

    /// <summary>
    /// Other builders' panels and buttons beside the menu's own (the rewards, the mode downloads) are added
    /// here, onto <paramref name="parts"/>.
    /// </summary>
    static void AddFurtherPanels(MenuSceneParts parts)
    {
        RewardPanels.Add(parts.File, parts.Canvas, parts.Ui, parts.MainMenuPanel, parts.HomeButtons, WheelPosition);
        DownloadButtons.Add(parts.File, parts.Canvas, parts.Ui, parts.ModeButtons);
    }

    /// <summary>The menu scene's objects, before any further panel.</summary>
    public static MenuSceneParts BuildParts()
    {
        var file = new SceneFile();
        AdvertService(file);

        var sky = file.AddObject(new Node("Sky"));
        sky.With(nameof(AtmosphereSetup)).Set(nameof(AtmosphereSetup.AmbientColor), Kit.Hex("#8A96A6"));
        var sun = file.AddObject(new Node("SunLight").Turned(55f, -30f, 0f));
        Kit.Light(sun, LightKind.Directional, Kit.Hex("#FFF3E0"), 1.1f, shadows: true);
        var (pivot, models) = Stage(file);

        var manager = file.AddObject(new Node("GameManager"));
        // The first sound source on the controller's object is the music that its music buttons switch.
        Kit.Sound(manager, MenuAssets.Music, loop: true, playOnStart: true);
        var game = manager.With(nameof(GameManager));
        var qualityChoice = manager.With(nameof(QualityChoice));
        var click = file.AddObject(new Node("UiClick"));
        var ui = new Ui(Kit.Sound(click, SharedAssets.Click));

        var canvas = Ui.Canvas(file);

        var main = Ui.Filling(canvas, "MainMenuPanel").Tagged("mainmenupanel");
        var cashText = CashPlate(main, "CashPlate").Tagged("menuscore");
        var xp = ExperienceBar(main);
        var home = Ui.Filling(main, "HomeButtons");
        // The title and the tip keep to the middle, clear of the free gift below the experience bar.
        Ui.Label(home, "Title", "KRELLBROOK", Ui.Top, new Vector2(620f, 80f), new Vector2(0f, 120f), 64, bold: true);
        var tip = Ui.Pinned(home, "Tip", Ui.Top, new Vector2(620f, 50f), new Vector2(0f, 200f));
        Ui.Text(tip, Tips[0], 20, colour: "#F2C230");
        tip.With(nameof(Typetext)).Set(nameof(Typetext.letterPause), 0.03f);

        var modes = Ui.Filling(main, "ModesPanel").Hidden();
        var garage = Ui.Filling(canvas, "Garage").Hidden();
        var settings = Ui.Filling(canvas, "SettingsPanel").Hidden();
        var quit = Ui.Filling(canvas, "QuitPanel").Hidden();
        var loading = LoadingPanel(canvas, ui, game, out var splash, out var cannotLoad, out var reason);
        var flash = Ui.Filling(canvas, "FlashPanel").Hidden();
        Ui.Image(flash, MenuAssets.Flash, blocks: true);

        var step = Ui.Call(xp, nameof(XpCarUnlock.UnlockImage));
        (string Caption, Rec[] Calls)[] big =
        [
            ("PLAY", [Ui.Show(modes, true), Ui.Show(home, false)]),
            ("QUICK PLAY", [Ui.Call(game, nameof(GameManager.Quickplay)), step]),
            ("GARAGE", [Ui.Show(main, false), Ui.Show(garage, true)]),
        ];
        for (var i = 0; i < big.Length; i++)
            ui.Button(home, big[i].Caption.Replace(" ", ""), big[i].Caption, Ui.Left, new Vector2(320f, 72f), new Vector2(50f, -20f + 88f * i), SharedAssets.Button, big[i].Calls);
        (string Caption, Rec Call)[] small =
        [
            ("SETTINGS", Ui.Show(settings, true)),
            ("FREE COINS", Ui.Call(game, nameof(GameManager.BtnClick), "freecoins")),
            ("SHARE", Ui.Call(game, nameof(GameManager.BtnClick), "share")),
            ("RATE US", Ui.Call(game, nameof(GameManager.BtnClick), "rate")),
            ("MORE", Ui.Call(game, nameof(GameManager.BtnClick), "more")),
            ("QUIT", Ui.Show(quit, true)),
        ];
        for (var i = 0; i < small.Length; i++)
            ui.Button(home, small[i].Caption.Replace(" ", ""), small[i].Caption, Ui.Right, new Vector2(200f, 54f), new Vector2(-50f, -150f + 64f * i), SharedAssets.Panel, small[i].Call);

        var (pages, modeButtons, headers) = ModeCarousel(modes, home, ui, game, step);
        var garageParts = GaragePanel(garage, main, ui, game);
        var (musicOn, musicOff, soundOn, soundOff, quality, controls) = SettingsPanel(settings, ui, game, qualityChoice);
        QuitPanel(quit, ui, game);

        file.AddObject(Camera(pivot, garageParts.Items));

        game.Set(nameof(GameManager.MainMenuPanel), Ref.To(main))
            .Set(nameof(GameManager.LoadingPanel), Ref.To(loading))
            .Set(nameof(GameManager.LoadFailedPanel), Ref.To(cannotLoad))
            .Set(nameof(GameManager.LoadFailedText), Ref.To(reason))
            .Set(nameof(GameManager.CashText), Ref.To(cashText))
            .Set(nameof(GameManager.CashText1), Ref.To(garageParts.Cash))
            .Set(nameof(GameManager.MusicOnBtn), Ref.To(musicOn))
            .Set(nameof(GameManager.MusicOffBtn), Ref.To(musicOff))
            .Set(nameof(GameManager.SoundOnBtn), Ref.To(soundOn))
            .Set(nameof(GameManager.SoundOffBtn), Ref.To(soundOff))
            .Set(nameof(GameManager.Quality), Ref.To(quality))
            .Set(nameof(GameManager.JeepHealth), 100)
            .Set(nameof(GameManager.Modes), pages.Select(p => Ref.To(p)).ToArray())
            .Set(nameof(GameManager.ModesBtn), modeButtons.Select(b => Ref.To(b)).ToArray())
            .Set(nameof(GameManager.Modeslevels), headers.Select(h => Ref.To(h)).ToArray())
            .Set(nameof(GameManager.carprice), Ref.To(garageParts.Price))
            .Set(nameof(GameManager.CarPrice), Ref.To(garageParts.PriceDisplay))
            .Set(nameof(GameManager.SelectBtn), Ref.To(garageParts.Select))
            .Set(nameof(GameManager.UnlockBtn), Ref.To(garageParts.Buy))
            .Set(nameof(GameManager.Cars), models.Select(m => Ref.To(m)).ToArray())
            .Set(nameof(GameManager.Garage), Ref.To(garage))
            .Set(nameof(GameManager.GarageMenu), Ref.To(garageParts.Items))
            .Set(nameof(GameManager.tyrebtn), garageParts.TyreOverlays.Select(o => Ref.To(o)).ToArray())
            .Set(nameof(GameManager.flashypanel), Ref.To(flash))
            .Set(nameof(GameManager.MenuItems), Ref.To(home))
            .Set(nameof(GameManager.Ads), Array.Empty<Ref>())
            .Set(nameof(GameManager.Splash), Ref.To(splash))
            .Set(nameof(GameManager.BtnControl), controls.Select(c => Ref.To(c)).ToArray());
        return new MenuSceneParts(file, canvas, ui, main, home, game, modeButtons);
    }

    /// <summary>
    /// The advert and analytics service with its loading overlay. It keeps itself across scene loads; a
    /// second one, met when the scene is entered again, gives way to the first.
    /// </summary>
    public static Node AdvertService(SceneFile file)
    {
        var service = file.AddObject(new Node("AdvertManager"));
        var overlay = service.Child("AdLoading").OnLayer(Layers.Interface);
        var canvas = overlay.With(nameof(WidgetCanvas)).Set(nameof(WidgetCanvas.SortOrder), 100).Set(nameof(WidgetCanvas.ReferenceSize), new Vector2(1280f, 720f));
        canvas.Enabled = false;
        var backdrop = Ui.Filling(overlay, "Backdrop");
        Ui.Image(backdrop, SharedAssets.Backdrop, blocks: true);
        Ui.Label(backdrop, "Text", "LOADING AD...", Ui.Centre, new Vector2(600f, 60f), Vector2.Zero, 34, bold: true);
        service.With(nameof(AdvertManager)).Set(nameof(AdvertManager.adposition), Krellbrook.Engine.Sdk.Ads.BannerPosition.BottomLeft).Set(nameof(AdvertManager.AdLoading), Ref.To(canvas));
        return service;
    }

    static (Node Pivot, Node[] Models) Stage(SceneFile file)
    {
        var stage = file.AddObject(new Node("Stage"));
        Kit.MeshChild(stage, "Floor", MeshShape.Box, new Vector3(80f, 0.2f, 80f), MenuAssets.Floor, new Vector3(0f, -0.1f, 0f));
        Kit.MeshChild(stage, "Turntable", MeshShape.Cylinder, new Vector3(8f, 0.12f, 8f), SharedAssets.Turntable, new Vector3(0f, 0.02f, 0f));
        Kit.MeshChild(stage, "BackWall", MeshShape.Box, new Vector3(40f, 12f, 0.4f), MenuAssets.Wall, new Vector3(0f, 6f, 14f));
        var lamp = stage.Child("StageLamp").At(0f, 7f, -3f);
        Kit.Light(lamp, LightKind.Point, Kit.Hex("#FFE9C4"), 1.4f, range: 22f);
        var pivot = stage.Child("CameraTarget").At(0f, 1.5f, 0f);
        // The models stand at the garage position of their holder; the holder puts that on the turntable.
        var holder = stage.Child("GarageCars").At(-GaragePosition);
        var models = new Node[CarCatalog.Count];
        foreach (var spec in CarCatalog.All)
        {
            var model = CarBuilder.Showroom(spec, $"GarageCar{spec.Index}").At(GaragePosition).Turned(0f, 150f, 0f).Hidden();
            holder.Add(model);
            models[spec.Index] = model;
        }
        return (pivot, models);
    }

    static Node Camera(Node target, Node garageItems)
    {
        var camera = new Node("GarageCamera").At(0f, 3f, -8f).Turned(15f, 0f, 0f);
        var view = camera.Child("View");
        view.With(nameof(ViewCamera)).Set(nameof(ViewCamera.FieldOfView), 50f).Set(nameof(ViewCamera.Far), 200f).Set(nameof(ViewCamera.Clear), CameraClear.Color).Set(nameof(ViewCamera.Background), Kit.Hex("#161C22"));
        camera.With(nameof(SmoothOrbitCam))
            .Set(nameof(SmoothOrbitCam.Target), Ref.To(target))
            .Set(nameof(SmoothOrbitCam.DistanceCam1), 8.5f)
            .Set(nameof(SmoothOrbitCam.DistanceCam), 8.5f)
            .Set(nameof(SmoothOrbitCam.MinDistance), 5f)
            .Set(nameof(SmoothOrbitCam.MaxDistance), 10f)
            .Set(nameof(SmoothOrbitCam.rotX), 210f)
            .Set(nameof(SmoothOrbitCam.rotY), 20f)
            .Set(nameof(SmoothOrbitCam.RotatingSpeedN), 12f)
            .Set(nameof(SmoothOrbitCam.CamerasType), new[] { Ref.To(view) })
            .Set(nameof(SmoothOrbitCam.GaragePanelItems), Ref.To(garageItems));
        // The camera's main menu field stays empty: the camera would show that object again every frame,
        // and the menu's own buttons hide and show the main menu panel.
        return camera;
    }

    static Node CashPlate(Node parent, string name)
    {
        var plate = Ui.Pinned(parent, name, Ui.TopRight, new Vector2(260f, 60f), new Vector2(-20f, 20f));
        Ui.Image(plate, SharedAssets.Panel);
        var coin = Ui.Pinned(plate, "Coin", Ui.Left, new Vector2(44f, 44f), new Vector2(10f, 0f));
        Ui.Image(coin, SharedAssets.CoinIcon);
        var cash = Ui.Pinned(plate, "Cash", Ui.Right, new Vector2(190f, 50f), new Vector2(-12f, 0f));
        Ui.Text(cash, "0", 30, bold: true, alignment: TextAlignment.Right);
        return cash;
    }

    static Part ExperienceBar(Node main)
    {
        var plate = Ui.Pinned(main, "ExperienceBar", Ui.TopLeft, new Vector2(360f, 96f), new Vector2(20f, 20f));
        Ui.Image(plate, SharedAssets.Panel);
        var back = Ui.Pinned(plate, "CarBackground", Ui.Left, new Vector2(120f, 72f), new Vector2(12f, 0f));
        Ui.Image(back, MenuAssets.CarPicture(1), Kit.Hex("#FFFFFF50"));
        var fill = Ui.Pinned(plate, "CarFill", Ui.Left, new Vector2(120f, 72f), new Vector2(12f, 0f));
        Ui.Image(fill, MenuAssets.CarPicture(1)).Set(nameof(ImageWidget.FillKind), FillKind.Horizontal).Set(nameof(ImageWidget.FillAmount), 0f);
        Ui.Label(plate, "Caption", "NEXT CAR", Ui.TopLeft, new Vector2(200f, 30f), new Vector2(146f, 10f), 20, bold: true);
        var bar = Ui.Pinned(plate, "XPFill", Ui.TopLeft, new Vector2(140f, 18f), new Vector2(146f, 48f));
        Ui.Image(bar, null, Kit.Hex("#F2C230"));
        bar.With(nameof(SliderWidget)).Set(nameof(SliderWidget.MinValue), 0f).Set(nameof(SliderWidget.MaxValue), 100f).Set(nameof(SliderWidget.Interactable), false).Set(nameof(SliderWidget.Value), 0f);
        var percent = Ui.Pinned(plate, "Xppecentage", Ui.TopLeft, new Vector2(60f, 30f), new Vector2(292f, 42f));
        Ui.Text(percent, "0%", 20, bold: true);
        return plate.With(nameof(XpCarUnlock))
            .Set(nameof(XpCarUnlock.CarsSprite), Enumerable.Range(1, CarCatalog.Count - 1).Select(MenuAssets.CarPicture).ToArray())
            .Set(nameof(XpCarUnlock.CarFill), Ref.To(fill.Get(nameof(ImageWidget))))
            .Set(nameof(XpCarUnlock.CarBackground), Ref.To(back.Get(nameof(ImageWidget))))
            .Set(nameof(XpCarUnlock.XPFill), Ref.To(bar.Get(nameof(SliderWidget))))
            .Set(nameof(XpCarUnlock.Xppecentage), Ref.To(percent.Get(nameof(TextWidget))));
    }

    /// <summary>
    /// The mode carousel: one page of 25 level buttons per mode, the first on view. A page's gate covers its
    /// level buttons until its mode button, on the gate, chooses that mode; the arrows page the carousel and
    /// close every gate again, so the page whose levels can be pressed is always the chosen mode's.
    /// </summary>
    static (Node[] Pages, Node[] ModeButtons, Node[] Headers) ModeCarousel(Node modes, Node home, Ui ui, Part game, Rec step)
    {
        Ui.Image(modes, SharedAssets.Backdrop, blocks: true);
        var pages = new Node[GameModes.Count];
        var gates = new Node[GameModes.Count];
        var buttons = new Node[GameModes.Count];
        var headers = new Node[GameModes.Count];
        for (var m = 0; m < GameModes.Count; m++)
        {
            pages[m] = Ui.Filling(modes, $"Mode{m + 1}Levels");
            if (m > 0)
                pages[m].Hidden();
            (gates[m], buttons[m], headers[m]) = LevelPage(pages[m], m + 1, ui, game, step);
        }
        Rec[] Page(string direction) => [Ui.Call(game, nameof(GameManager.BtnClick), direction), .. gates.Select(g => Ui.Show(g, true)), .. headers.Select(h => Ui.Show(h, false))];
        ui.Button(modes, "Previous", "<", Ui.Left, new Vector2(90f, 90f), new Vector2(40f, 20f), SharedAssets.ArrowLeft, Page("left"));
        ui.Button(modes, "Next", ">", Ui.Right, new Vector2(90f, 90f), new Vector2(-40f, 20f), SharedAssets.ArrowRight, Page("right"));
        ui.Button(modes, "Back", "BACK", Ui.TopLeft, new Vector2(160f, 56f), new Vector2(20f, 20f), SharedAssets.Panel, Ui.Show(modes, false), Ui.Show(home, true));
        return (pages, buttons, headers);
    }

    /// <summary>Children 0 to 24 are the level buttons; the gate with the mode button, the title and the header follow them.</summary>
    static (Node Gate, Node ModeButton, Node Header) LevelPage(Node page, int mode, Ui ui, Part game, Rec step)
    {
        for (var level = 1; level <= LevelsPerMode; level++)
        {
            var column = (level - 1) % 5;
            var row = (level - 1) / 5;
            var number = level.ToString(CultureInfo.InvariantCulture);
            var button = Ui.Pinned(page, $"Level{number}", Ui.Centre, new Vector2(130f, 84f), new Vector2(-300f + 150f * column, -150f + 98f * row));
            Ui.Image(button, SharedAssets.Button);
            var widget = ui.Clickable(button, CallNumber(game, nameof(GameManager.LevelSelected), level), step);
            if (level > 1)
                widget.Set(nameof(ButtonWidget.Interactable), false);
            // Child 0, the locked look, opens the level for a rewarded advert: level L is opened by L − 1 done.
            var locked = Ui.Filling(button, "Locked");
            Ui.Image(locked, MenuAssets.Lock);
            // Level 1 is open from the start: its locked look is never shown and opens nothing.
            if (level > 1)
                ui.Clickable(locked, CallNumber(game, nameof(GameManager.UnlockLevelVideo), level - 1));
            Ui.Label(locked, "Number", number, Ui.Top, new Vector2(120f, 44f), new Vector2(0f, 2f), 30, bold: true);
            Ui.Label(locked, "Ad", "LOCKED - AD", Ui.Bottom, new Vector2(124f, 28f), new Vector2(0f, -6f), 15, bold: true);
            var open = Ui.Filling(button, "Open");
            Ui.Label(open, "Number", number, Ui.Centre, new Vector2(120f, 70f), Vector2.Zero, 40, bold: true);
            if (level == 1)
                locked.Hidden();
            else
                open.Hidden();
        }
        var theme = Themes.All[mode - 1];
        var gate = Ui.Pinned(page, "Gate", Ui.Centre, new Vector2(780f, 500f), new Vector2(0f, 46f));
        Ui.Image(gate, MenuAssets.Veil, blocks: true);
        Ui.Label(gate, "Hint", "CHOOSE THIS MODE TO PLAY ITS LEVELS", Ui.Centre, new Vector2(700f, 40f), new Vector2(0f, -90f), 24, bold: true);
        // Mode 1's button hides the gate of mode 2 (the parent of mode 2's button), so it closes its own as well.
        var play = Ui.Call(game, nameof(GameManager.BtnClick), GameModes.Number(mode).SceneName);
        Rec[] choose = mode == 1 ? [play, Ui.Show(gate, false)] : [play];
        var modeButton = ui.Button(gate, $"ModeButton{mode}", $"PLAY MODE {mode}", Ui.Centre, new Vector2(360f, 90f), new Vector2(0f, 10f), SharedAssets.Button, choose);
        Ui.Label(page, "Title", $"MODE {mode}: {theme.Title.ToUpperInvariant()}", Ui.Top, new Vector2(800f, 64f), new Vector2(0f, 34f), 42, bold: true);
        var header = Ui.Label(page, "Header", "CHOOSE A LEVEL", Ui.Top, new Vector2(600f, 34f), new Vector2(0f, 100f), 24, bold: true).Hidden();
        return (gate, modeButton, header);
    }

    sealed record GarageParts(Node Items, Node Cash, Node Price, Node PriceDisplay, Node Select, Node Buy, Node[] TyreOverlays);

    static GarageParts GaragePanel(Node garage, Node main, Ui ui, Part game)
    {
        var items = Ui.Filling(garage, "GarageItems");
        var title = Ui.Label(items, "Title", "GARAGE", Ui.Top, new Vector2(500f, 70f), new Vector2(0f, 20f), 48, bold: true);
        title.With(nameof(Typetext)).Set(nameof(Typetext.letterPause), 0.06f);
        var cash = CashPlate(items, "CashPlate");
        ui.Button(items, "Back", "BACK", Ui.TopLeft, new Vector2(160f, 56f), new Vector2(20f, 20f), SharedAssets.Panel,
            Ui.Call(game, nameof(GameManager.backgarage)), Ui.Show(garage, false), Ui.Show(main, true));
        ui.Button(items, "CarLeft", "<", Ui.Left, new Vector2(100f, 100f), new Vector2(40f, -40f), SharedAssets.ArrowLeft, Ui.Call(game, nameof(GameManager.ChooseCar), "left"));
        ui.Button(items, "CarRight", ">", Ui.Right, new Vector2(100f, 100f), new Vector2(-40f, -40f), SharedAssets.ArrowRight, Ui.Call(game, nameof(GameManager.ChooseCar), "right"));

        var display = Ui.Pinned(items, "PriceDisplay", Ui.Bottom, new Vector2(300f, 56f), new Vector2(0f, -236f - 20f));
        Ui.Image(display, SharedAssets.Panel);
        var coin = Ui.Pinned(display, "Coin", Ui.Left, new Vector2(42f, 42f), new Vector2(10f, 0f));
        Ui.Image(coin, SharedAssets.CoinIcon);
        // The price is written as plain digits: buying reads it back.
        var price = Ui.Pinned(items, "CarPriceText", Ui.Bottom, new Vector2(230f, 50f), new Vector2(26f, -239f - 20f));
        Ui.Text(price, "0", 32, bold: true);
        var select = ui.Button(items, "Select", "SELECTED", Ui.Bottom, new Vector2(260f, 64f), new Vector2(0f, -170f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.ChooseCar), "select"));
        var buy = ui.Button(items, "Buy", "BUY", Ui.Bottom, new Vector2(260f, 64f), new Vector2(0f, -170f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.UnlockCar))).Hidden();

        var overlays = new Node[5];
        for (var tyre = 1; tyre <= 6; tyre++)
        {
            var name = "tyre" + tyre.ToString(CultureInfo.InvariantCulture);
            var button = ui.Button(items, $"Tyre{tyre}", $"TYRE {tyre}", Ui.Bottom, new Vector2(150f, 56f), new Vector2(-400f + 160f * (tyre - 1), -76f), SharedAssets.Panel,
                Ui.Call(game, nameof(GameManager.tyreSelection), name));
            if (tyre == 1)
                continue;
            // The overlay shows the price until the tyre is bought; the tyre button beneath it buys and chooses.
            var overlay = Ui.Pinned(button, "BuyOverlay", Ui.Top, new Vector2(140f, 26f), new Vector2(0f, -28f));
            Ui.Image(overlay, MenuAssets.Lock);
            Ui.Text(overlay, Game.Menu.GameManager.TyrePriceOf(tyre).ToString("N0", CultureInfo.InvariantCulture), 16, bold: true, colour: "#F2C230");
            overlays[tyre - 2] = overlay;
        }
        return new GarageParts(items, cash, price, display, select, buy, overlays);
    }

    static (Node MusicOn, Node MusicOff, Node SoundOn, Node SoundOff, Node Quality, Node[] Controls) SettingsPanel(Node settings, Ui ui, Part game, Part qualityChoice)
    {
        Ui.Image(settings, SharedAssets.Backdrop, blocks: true);
        Ui.Label(settings, "Title", "SETTINGS", Ui.Top, new Vector2(600f, 70f), new Vector2(0f, 40f), 44, bold: true);
        Row(settings, "ControlsLabel", "CONTROLS", 210f);
        string[] controls = ["steer", "button", "accelo"];
        string[] captions = ["WHEEL", "BUTTONS", "TILT"];
        var controlButtons = new Node[3];
        for (var i = 0; i < 3; i++)
            controlButtons[i] = ui.Button(settings, $"Control{captions[i]}", captions[i], Ui.Top, new Vector2(180f, 56f), new Vector2(-100f + 200f * i, 210f), SharedAssets.Button,
                Ui.Call(game, nameof(GameManager.BtnClick), controls[i]));
        Row(settings, "MusicLabel", "MUSIC", 290f);
        var musicOff = ui.Button(settings, "MusicOffButton", "MUSIC: ON", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 290f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.BtnClick), "musicoff"));
        var musicOn = ui.Button(settings, "MusicOnButton", "MUSIC: OFF", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 290f), SharedAssets.Panel, Ui.Call(game, nameof(GameManager.BtnClick), "musicon")).Hidden();
        Row(settings, "SoundLabel", "SOUND", 370f);
        var soundOff = ui.Button(settings, "SoundOffButton", "SOUND: ON", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 370f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.BtnClick), "soundoff"));
        var soundOn = ui.Button(settings, "SoundOnButton", "SOUND: OFF", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 370f), SharedAssets.Panel, Ui.Call(game, nameof(GameManager.BtnClick), "soundon")).Hidden();
        // The quality row comes first: its open list falls over the rows below, clear of the banner.
        Row(settings, "QualityLabel", "QUALITY", 130f);
        var quality = Ui.Pinned(settings, "Quality", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 130f));
        Ui.Image(quality, SharedAssets.Button);
        quality.With(nameof(DropdownWidget)).Set(nameof(DropdownWidget.Options), QualitySettings.Names.ToArray()).Set(nameof(DropdownWidget.Value), 2).Set(nameof(DropdownWidget.Bindings), new[] { Ui.Call(qualityChoice, nameof(QualityChoice.SetQuality)) });
        ui.Button(settings, "Close", "CLOSE", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, 560f), SharedAssets.Button, Ui.Show(settings, false));
        return (musicOn, musicOff, soundOn, soundOff, quality, controlButtons);
    }

    static void QuitPanel(Node quit, Ui ui, Part game)
    {
        Ui.Image(quit, SharedAssets.Backdrop, blocks: true);
        Ui.Label(quit, "Question", "QUIT THE GAME?", Ui.Centre, new Vector2(700f, 80f), new Vector2(0f, -90f), 44, bold: true);
        ui.Button(quit, "Yes", "YES", Ui.Centre, new Vector2(200f, 60f), new Vector2(-120f, 20f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.BtnClick), "yes"));
        ui.Button(quit, "No", "NO", Ui.Centre, new Vector2(200f, 60f), new Vector2(120f, 20f), SharedAssets.Panel, Ui.Show(quit, false));
    }

    /// <summary>
    /// Children: 0 the title, 1 the line below it, 2 the bar (hidden by the fake loading), whose fill is the
    /// splash, and 3 the cover that says why a load cannot begin, with the way back to the menu.
    /// </summary>
    static Node LoadingPanel(Node canvas, Ui ui, Part game, out Node splash, out Node cannotLoad, out Part reason)
    {
        var loading = Ui.Filling(canvas, "LoadingPanel").Hidden();
        Ui.Image(loading, SharedAssets.Backdrop, blocks: true);
        Ui.Label(loading, "Title", "LOADING", Ui.Centre, new Vector2(800f, 80f), new Vector2(0f, -80f), 56, bold: true);
        Ui.Label(loading, "Wait", "GET READY TO DRIVE", Ui.Centre, new Vector2(800f, 40f), new Vector2(0f, -20f), 26);
        var bar = Ui.Pinned(loading, "Bar", Ui.Centre, new Vector2(640f, 34f), new Vector2(0f, 60f));
        Ui.Image(bar, MenuAssets.BarBack);
        splash = Ui.Pinned(bar, "Splash", Ui.Centre, new Vector2(628f, 24f), Vector2.Zero);
        Ui.Image(splash, null, Kit.Hex("#F2A930")).Set(nameof(ImageWidget.FillKind), FillKind.Horizontal).Set(nameof(ImageWidget.FillAmount), 0f);
        cannotLoad = Ui.Filling(loading, "CannotLoad").Hidden();
        Ui.Image(cannotLoad, SharedAssets.Backdrop, blocks: true);
        // A second shade, so the loading texts beneath do not show through.
        Ui.Image(Ui.Filling(cannotLoad, "Shade"), SharedAssets.Backdrop);
        Ui.Label(cannotLoad, "Title", "CANNOT LOAD", Ui.Centre, new Vector2(800f, 80f), new Vector2(0f, -110f), 56, bold: true);
        reason = Ui.Label(cannotLoad, "Reason", "", Ui.Centre, new Vector2(1100f, 60f), new Vector2(0f, -30f), 26).Get(nameof(TextWidget));
        ui.Button(cannotLoad, "Back", "BACK", Ui.Centre, new Vector2(260f, 64f), new Vector2(0f, 70f), SharedAssets.Button, Ui.Call(game, nameof(GameManager.BackFromLoading)));
        return loading;
    }

    static Rec CallNumber(Part target, string method, int number) =>
        new Rec().Set(nameof(WidgetBinding.Target), Ref.To(target)).Set(nameof(WidgetBinding.Method), method).Set(nameof(WidgetBinding.Number), number);

    static void Row(Node panel, string name, string caption, float y) =>
        Ui.Label(panel, name, caption, Ui.Top, new Vector2(200f, 56f), new Vector2(-400f, y), 26, bold: true);
}
