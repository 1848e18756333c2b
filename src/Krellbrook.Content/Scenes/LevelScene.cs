/*
 * Turns a mode's theme, its looks and the names of its level templates into objects appended to a
 * SceneFile. AddObjects runs from top to bottom and keeps the nodes it makes in locals, with
 * Camera building the view rig and SteerButton, Pedal and Row the repeated widgets. Wiring goes
 * two ways: widgets hold calls to level play's methods, often with a string argument, and the
 * closing chain of Set calls gives level play references to the objects it drives. A node must
 * therefore exist before a call or a reference can name it, which fixes much of the order.
 * Distances on the canvas are in its own units.
 */
using System.Numerics;
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Content.Levels;
using Krellbrook.Content.Looks;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Level.Data;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// Builds a mode's level scene: the sky and lights, the camera, level play with its music, the level
/// holder, the hit and brake sounds and the whole heads-up display with its panels.
/// </summary>
/// <remarks>
/// The camera comes first in the scene, so it starts (and makes itself the camera in use) before level
/// play starts and writes the opening orbit through it. The loading panel is stored shown and the driving
/// panel hidden: level play hides the one after 4.5 s and shows the other after 7 s.
/// </remarks>
public static class LevelScene
{
    /// <summary>
    /// The position is the quality level: the dropdown below is stored with value 2, which is
    /// "Medium". Inserting or reordering names changes what that number selects, and a longer list
    /// makes the opened dropdown taller.
    /// </summary>
    public static readonly string[] QualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    // Rows of the settings panel. The quality list opens below its row, six options of its own height,
    // so that row comes early enough for the whole list to fit on the 720-unit canvas. The pause shows the
    // medium rectangle in the bottom left corner (300 × 250 units), so every row ends above its top.
    const float ControlsRow = 110f;
    /// <summary>
    /// The row ends at 180 + 56 = 236 and six options of 56 add 336, so the open list ends at 572
    /// of 720. On the paint row it would end at 390 + 56 + 336 = 782, off the canvas.
    /// </summary>
    const float QualityRow = 180f;
    const float MusicRow = 250f;
    const float SoundRow = 320f;
    /// <summary>
    /// Ends at 390 + 56 = 446, while the 250-unit rectangle in the corner begins at 720 - 250 =
    /// 470.
    /// </summary>
    const float PaintRow = 390f;
    const float CloseRow = 480f;

    // How far the driving controls stand off the bottom edge: clear of the 56-unit banner.
    const float ControlsLift = 74f;

    /// <summary>
    /// Everything is added to the given file; nothing is returned. The order of levelTemplates is
    /// the order of the levels, since both the empty level holders and the template list handed to
    /// level play follow it. The string arguments of BtnClick are not checked by the compiler,
    /// unlike the nameof keys, so a changed spelling here must be matched in level play.
    /// </summary>
    public static void AddObjects(SceneFile file, ModeTheme theme, ModeLooks looks, IReadOnlyList<string> levelTemplates, string strikeTemplate)
    {
        var sky = file.AddObject(new Node("Sky"));
        sky.With(nameof(AtmosphereSetup))
            .Set(nameof(AtmosphereSetup.SkyMaterial), looks.SkyDay)
            .Set(nameof(AtmosphereSetup.Fog), theme.Fog)
            .Set(nameof(AtmosphereSetup.FogColor), Kit.Hex(theme.FogColour))
            .Set(nameof(AtmosphereSetup.FogDensity), theme.FogDensity)
            .Set(nameof(AtmosphereSetup.AmbientColor), Kit.Hex(theme.Ambient));
        // Sun and moon are both stored in the scene, with the moon hidden, so the scene opens in
        // daylight to match the day sky set above. Level play receives the pair as dirlight.
        var sun = file.AddObject(new Node("SunLight").Turned(50f, -35f, 0f));
        Kit.Light(sun, LightKind.Directional, Kit.Hex(theme.Sun), theme.SunIntensity, shadows: true);
        var moon = file.AddObject(new Node("MoonLight").Turned(40f, 150f, 0f).Hidden());
        Kit.Light(moon, LightKind.Directional, Kit.Hex("#9DB4E0"), 0.35f);

        // Follows the sky and lights in file order; what counts is that it stands ahead of the
        // GameController, whose level play holds a reference to it.
        var camera = file.AddObject(Camera(theme));
        var controller = file.AddObject(new Node("GameController"));
        // The first audio source on level play's own object is the music that its music switches turn off.
        Kit.Sound(controller, looks.Music, loop: true, playOnStart: true);
        var play = controller.With(nameof(GamePlay));
        // The coin sound gets a child object of its own. Put on the controller itself, it would be
        // a second audio source beside the music, and the music must stay the first one there.
        var coinCounter = controller.Child("CoinCounter");
        var coinSound = Kit.Sound(coinCounter, SharedAssets.CoinCount);

        // Adds one empty child per template, named from Level01 upwards, so child i and entry i of
        // levelprefab stand for the same level. An empty template list leaves the holder without
        // children.
        var holder = file.AddObject(new Node("Levels"));
        for (var i = 0; i < levelTemplates.Count; i++)
            holder.Child($"Level{i + 1:00}");

        var hit = file.AddObject(new Node("HitSound").Tagged("hitsound"));
        Kit.Sound(hit, SharedAssets.Hit);
        // The car sets this source's volume to 1 while it is held braking, 0 otherwise.
        var brake = file.AddObject(new Node("BrakeSound").Tagged("brakesound"));
        // Loops silently from the start, so raising the volume is enough to make the skid heard.
        Kit.Sound(brake, SharedAssets.Skid, loop: true, playOnStart: true, volume: 0f);
        // The click source has to exist before the Ui helper, which takes it in its constructor
        // and is then used for the buttons below.
        var click = file.AddObject(new Node("UiClick"));
        var ui = new Ui(Kit.Sound(click, SharedAssets.Click));

        var canvas = Ui.Canvas(file);

        // Kept outside the driving panel, so hiding that panel leaves the level number and the
        // skip button as they are.
        var top = Ui.Filling(canvas, "TopBar");
        // Labels sit on dark plates so they read over snow as well as over lava.
        var plate = Ui.Pinned(top, "LevelPlate", Ui.TopLeft, new Vector2(230f, 56f), new Vector2(16f, 18f));
        Ui.Image(plate, SharedAssets.Panel);
        var levelNumber = Ui.Pinned(plate, "LevelNumber", Ui.Centre, new Vector2(210f, 50f), Vector2.Zero);
        Ui.Text(levelNumber, "LEVEL1", 34, bold: true);
        // Leaves room for the pause button of the driving panel, which takes 24 + 80 = 104 units
        // from the right edge; this one ends 124 units from it, a gap of 20.
        var skip = ui.Button(top, "SkipLevel", "SKIP", Ui.TopRight, new Vector2(120f, 60f), new Vector2(-124f, 34f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.SkipLevel)));

        var driving = Ui.Filling(canvas, "DrivingPanel").Hidden();
        // Offsets count from the anchor with y growing downwards, so a widget pinned to the bottom
        // edge needs a negative y to stand above it.
        var steering = Ui.Pinned(driving, "SteeringWheel", Ui.BottomLeft, new Vector2(230f, 230f), new Vector2(40f, -ControlsLift));
        Ui.Image(steering, SharedAssets.SteeringWheel);
        steering.With(nameof(TouchWheel)).Set(nameof(TouchWheel.MaxAngle), 120f);
        // Shares the bottom left corner with the steering wheel, so just one of the two is stored
        // shown. Level play gets both, as SteeringControl and ButtonControl.
        var buttons = Ui.Pinned(driving, "SteeringButtons", Ui.BottomLeft, new Vector2(340f, 150f), new Vector2(30f, -ControlsLift)).Hidden();
        SteerButton(buttons, "Left", Ui.Left, SharedAssets.ArrowLeft, -1f);
        SteerButton(buttons, "Right", Ui.Right, SharedAssets.ArrowRight, 1f);
        // Both pedals lie on the same spot and feed the same axis with opposite signs, so one must
        // be hidden while the other is in use. The scene opens with the forward one.
        var race = Pedal(driving, "RaceButton", SharedAssets.PedalGo, 1f);
        var reverse = Pedal(driving, "ReverseButton", SharedAssets.PedalBack, -1f).Hidden();
        // The pedals reach 40 + 140 = 180 units in from the right, so an offset of 200 leaves a
        // gap of 20 beside them.
        var brakePedal = Ui.Pinned(driving, "Brake", Ui.BottomRight, new Vector2(130f, 130f), new Vector2(-200f, -ControlsLift - 6f));
        Ui.Image(brakePedal, SharedAssets.BrakePedal);
        brakePedal.With(nameof(TouchButton)).Set(nameof(TouchButton.Feeds), TouchButtonFeed.Brake);
        // Stands above the brake: that one's top is at 74 + 6 + 130 = 210 units from the bottom
        // edge and the gear button begins at 74 + 152 = 226.
        var gear = Ui.Pinned(driving, "GearButton", Ui.BottomRight, new Vector2(100f, 100f), new Vector2(-215f, -ControlsLift - 152f));
        Ui.Image(gear, SharedAssets.GearReverse);
        var gearButton = ui.Clickable(gear, Ui.Call(play, nameof(GamePlay.BtnClick), "gear"));
        // The 4X4 and the lights switches are pairs of buttons on one spot, the second of each
        // stored hidden. Each button calls the method for its own direction, so level play has to
        // swap the pair for the next tap to do the opposite; it gets references to both for that.
        var powerOn = ui.Button(driving, "PowerModeOn", "4X4", Ui.Right, new Vector2(120f, 56f), new Vector2(-30f, -120f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.PowerModeOn)));
        var powerOff = ui.Button(driving, "PowerModeOff", "4X4 OFF", Ui.Right, new Vector2(120f, 56f), new Vector2(-30f, -120f), SharedAssets.ToggledButton, Ui.Call(play, nameof(GamePlay.PowerModeOff))).Hidden();
        // The gauge fits between the two switches: the 4X4 button ends at -120 + 28 = -92 and the
        // lights button begins at -30 - 28 = -58, while this bar covers -87 to -73. It is stored
        // empty.
        var powerFill = Ui.Pinned(driving, "PowerModeFill", Ui.Right, new Vector2(120f, 14f), new Vector2(-30f, -80f));
        Ui.Image(powerFill, SharedAssets.Bar).Set(nameof(ImageWidget.FillKind), FillKind.Horizontal).Set(nameof(ImageWidget.FillAmount), 0f);
        var lightsOn = ui.Button(driving, "HeadLightOn", "LIGHTS", Ui.Right, new Vector2(120f, 56f), new Vector2(-30f, -30f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.HeadLightOn)));
        var lightsOff = ui.Button(driving, "HeadLightOff", "LIGHTS OFF", Ui.Right, new Vector2(120f, 56f), new Vector2(-30f, -30f), SharedAssets.ToggledButton, Ui.Call(play, nameof(GamePlay.HeadLightOff))).Hidden();
        // Calls the camera's own component instead of level play, so the camera must already carry
        // its SmoothOrbitCam when this line runs.
        ui.Button(driving, "CameraSwitch", "CAM", Ui.Right, new Vector2(120f, 56f), new Vector2(-30f, 40f), SharedAssets.ToggledButton, Ui.Call(camera.Get(nameof(SmoothOrbitCam)), nameof(SmoothOrbitCam.SwitchCam)));
        var healthPlate = Ui.Pinned(driving, "HealthPlate", Ui.Top, new Vector2(400f, 72f), new Vector2(0f, 10f));
        Ui.Image(healthPlate, SharedAssets.Panel);
        Ui.Label(healthPlate, "HealthLabel", "HEALTH", Ui.Top, new Vector2(360f, 28f), new Vector2(0f, 6f), 20, bold: true);
        var health = Ui.Pinned(healthPlate, "HealthSlider", Ui.Bottom, new Vector2(360f, 22f), new Vector2(0f, -10f));
        Ui.Image(health, null, Kit.Hex("#3FA34D"));
        // A read-only gauge from 0 to 100 that is stored full; Interactable is off so that the
        // player cannot drag the health.
        health.With(nameof(SliderWidget)).Set(nameof(SliderWidget.MinValue), 0f).Set(nameof(SliderWidget.MaxValue), 100f).Set(nameof(SliderWidget.WholeNumbers), true).Set(nameof(SliderWidget.Interactable), false).Set(nameof(SliderWidget.Value), 100f);

        // Promotions for the pause panel; level play shows one of them at random when it pauses.
        var pause = Ui.Filling(canvas, "PausePanel").Hidden();
        // One tap makes two calls, listed with the pause first and the promotion second. The
        // button belongs to the driving panel, so it is out of reach whenever that panel is
        // hidden.
        ui.Button(driving, "Pause", "II", Ui.TopRight, new Vector2(80f, 80f), new Vector2(-24f, 24f), SharedAssets.RoundButton, Ui.Call(play, nameof(GamePlay.BtnClick), "Pause"), Ui.Call(play, nameof(GamePlay.AdsShow)));
        Ui.Image(pause, SharedAssets.Backdrop, blocks: true);
        Ui.Label(pause, "Title", "PAUSED", Ui.Top, new Vector2(600f, 70f), new Vector2(0f, 30f), 48, bold: true);
        // The settings and quit panels are created here, well before they are filled, because the
        // pause buttons below need them as targets of Ui.Show. The quit panel is opened and closed
        // by those calls alone and is not among level play's references.
        var settings = Ui.Filling(canvas, "SettingsPanel").Hidden();
        var quit = Ui.Filling(canvas, "QuitPanel").Hidden();
        (string Caption, Rec Call)[] pauseButtons =
        [
            ("RESUME", Ui.Call(play, nameof(GamePlay.BtnClick), "Resume")),
            ("RESTART", Ui.Call(play, nameof(GamePlay.BtnClick), "Restart")),
            ("SETTINGS", Ui.Show(settings, true)),
            ("HOME", Ui.Call(play, nameof(GamePlay.BtnClick), "Home")),
            ("SHARE", Ui.Call(play, nameof(GamePlay.BtnClick), "share")),
            ("RATE US", Ui.Call(play, nameof(GamePlay.BtnClick), "rate")),
            ("MORE", Ui.Call(play, nameof(GamePlay.LoadAds))),
            ("QUIT", Ui.Show(quit, true)),
        ];
        // Button i starts at 120 + 66 * i, so the eighth starts at 582 and ends at 638. A ninth
        // would end at 704 and still fit, a tenth at 770 would not. Object names drop the spaces
        // of the caption: "RATE US" becomes "RATEUS".
        for (var i = 0; i < pauseButtons.Length; i++)
            ui.Button(pause, pauseButtons[i].Caption.Replace(" ", ""), pauseButtons[i].Caption, Ui.Top, new Vector2(280f, 56f), new Vector2(0f, 120f + 66f * i), SharedAssets.Button, pauseButtons[i].Call);
        var ads = new List<Ref>();
        for (var i = 0; i < SharedAssets.Promotions.Length; i++)
        {
            // Promotions stack 120 units apart at a height of 110, which leaves gaps of 10. Each
            // is stored hidden and carries its number, from 1, in the address it opens. The list
            // collected here becomes level play's Ads, in the same order as the sprites.
            var promo = ui.Button(pause, $"Promotion{i + 1}", "", Ui.Right, new Vector2(220f, 110f), new Vector2(-40f, -180f + 120f * i), SharedAssets.Promotions[i],
                Ui.Call(play, nameof(GamePlay.Banner_Ads), $"{StoreLinks.DeveloperPage}?promo={i + 1}")).Hidden();
            ads.Add(Ref.To(promo));
        }

        Ui.Image(settings, SharedAssets.Screen, blocks: true);
        Ui.Label(settings, "Title", "SETTINGS", Ui.Top, new Vector2(600f, 70f), new Vector2(0f, 30f), 44, bold: true);
        Row(settings, "ControlsLabel", "CONTROLS", ControlsRow);
        // These two arrays run in parallel and must keep equal lengths: entry 1 is captioned
        // "BUTTONS", sends "button" and sits at x = -100 + 200 = 100.
        string[] controls = ["steer", "button", "accelo"];
        string[] controlCaptions = ["WHEEL", "BUTTONS", "TILT"];
        for (var i = 0; i < controls.Length; i++)
            ui.Button(settings, $"Control{controlCaptions[i]}", controlCaptions[i], Ui.Top, new Vector2(180f, 56f), new Vector2(-100f + 200f * i, ControlsRow), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), controls[i]));
        Row(settings, "MusicLabel", "MUSIC", MusicRow);
        // The caption tells the present state and the argument the change a tap makes, hence
        // "MUSIC: ON" with "musicoff". Its twin lies on the same spot, stored hidden, and the
        // sound pair works the same way. Swapping the names to match the captions would reverse
        // the switches.
        var musicOff = ui.Button(settings, "MusicOffButton", "MUSIC: ON", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, MusicRow), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "musicoff"));
        var musicOn = ui.Button(settings, "MusicOnButton", "MUSIC: OFF", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, MusicRow), SharedAssets.ToggledButton, Ui.Call(play, nameof(GamePlay.BtnClick), "musicon")).Hidden();
        Row(settings, "SoundLabel", "SOUND", SoundRow);
        var soundOff = ui.Button(settings, "SoundOffButton", "SOUND: ON", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, SoundRow), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "soundoff"));
        var soundOn = ui.Button(settings, "SoundOnButton", "SOUND: OFF", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, SoundRow), SharedAssets.ToggledButton, Ui.Call(play, nameof(GamePlay.BtnClick), "soundon")).Hidden();
        Row(settings, "QualityLabel", "QUALITY", QualityRow);
        var quality = Ui.Pinned(settings, "Quality", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, QualityRow));
        Ui.Image(quality, SharedAssets.Field);
        // The stored value 2 picks "Medium" from QualityNames, and a binding to Change_Quality
        // passes the player's choice on to level play.
        quality.With(nameof(DropdownWidget)).Set(nameof(DropdownWidget.Options), QualityNames).Set(nameof(DropdownWidget.Value), 2).Set(nameof(DropdownWidget.Bindings), new[] { Ui.Call(play, nameof(GamePlay.Change_Quality)) });
        Row(settings, "PaintLabel", "PAINT", PaintRow);
        for (var i = 0; i < GamePlay.PaintNames.Count; i++)
        {
            // The name and the colour are looked up with the same index, so BodyColours must hold
            // at least as many entries as PaintNames, in the same order. Swatches run from x =
            // -175 in steps of 70, so six of them end at 175 and are centred.
            var swatch = Ui.Pinned(settings, $"Paint{GamePlay.PaintNames[i]}", Ui.Top, new Vector2(56f, 56f), new Vector2(-175f + 70f * i, PaintRow));
            Ui.Image(swatch, SharedAssets.Swatch, Kit.Hex(SharedAssets.BodyColours[i]));
            ui.Clickable(swatch, Ui.Call(play, nameof(GamePlay.BtnClick), GamePlay.PaintNames[i]));
        }
        // Closes just this panel and calls nothing on level play, so the player returns to the
        // pause panel beneath with the game still paused.
        ui.Button(settings, "Close", "CLOSE", Ui.Top, new Vector2(260f, 56f), new Vector2(0f, CloseRow), SharedAssets.Button, Ui.Show(settings, false));

        // Like the settings, the quit question hides the pause panel it was opened from.
        Ui.Image(quit, SharedAssets.Screen, blocks: true);
        Ui.Label(quit, "Question", "QUIT THE GAME?", Ui.Centre, new Vector2(700f, 80f), new Vector2(0f, -90f), 44, bold: true);
        ui.Button(quit, "Yes", "YES", Ui.Centre, new Vector2(200f, 60f), new Vector2(-120f, 20f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "yes"));
        // Refusing hides the question alone, which uncovers the pause panel again; "yes" goes
        // through level play.
        ui.Button(quit, "No", "NO", Ui.Centre, new Vector2(200f, 60f), new Vector2(120f, 20f), SharedAssets.ToggledButton, Ui.Show(quit, false));

        var result = Ui.Filling(canvas, "ResultPanel").Hidden();
        Ui.Image(result, SharedAssets.Backdrop, blocks: true);
        // Opening the result panel starts its count-up.
        result.With(nameof(CountOnShow)).Set(nameof(CountOnShow.Controller), Ref.To(play));
        Ui.Label(result, "Title", "LEVEL COMPLETE", Ui.Top, new Vector2(700f, 80f), new Vector2(0f, 40f), 52, bold: true);
        Ui.Label(result, "RewardLabel", "REWARD", Ui.Top, new Vector2(300f, 40f), new Vector2(-160f, 150f), 26);
        var rewardText = Ui.Label(result, "RewardText", "0", Ui.Top, new Vector2(300f, 40f), new Vector2(160f, 150f), 30, bold: true);
        Ui.Label(result, "DamageLabel", "DAMAGE", Ui.Top, new Vector2(300f, 40f), new Vector2(-160f, 200f), 26);
        var damageText = Ui.Label(result, "DamageDeductionText", "0", Ui.Top, new Vector2(300f, 40f), new Vector2(160f, 200f), 30, bold: true);
        // Stored hidden, unlike the number beside it; level play gets it as CoinsEarnedtext and
        // decides when the caption appears.
        var earned = Ui.Label(result, "CoinsEarned", "COINS EARNED", Ui.Top, new Vector2(300f, 40f), new Vector2(-160f, 260f), 26, bold: true).Hidden();
        var received = Ui.Label(result, "RewardReceived", "0", Ui.Top, new Vector2(300f, 50f), new Vector2(160f, 256f), 38, bold: true);
        // A tap makes two calls, BtnClick with "DoubleReward" and then doublereward. The coin
        // badge below is a child of this button, so it disappears along with it.
        var doubleButton = ui.Button(result, "DoubleReward", "DOUBLE IT", Ui.Top, new Vector2(300f, 64f), new Vector2(0f, 350f), SharedAssets.Button,
            Ui.Call(play, nameof(GamePlay.BtnClick), "DoubleReward"), Ui.Call(play, nameof(GamePlay.doublereward)));
        var badge = Ui.Pinned(doubleButton, "CoinBadge", Ui.Right, new Vector2(48f, 48f), new Vector2(30f, 0f));
        Ui.Image(badge, SharedAssets.CoinIcon);
        // The argument carries the mode: a theme whose Mode prints as 3 sends "NextMode3". A new
        // mode therefore needs a matching case in level play.
        var next = ui.Button(result, "NextLevel", "NEXT", Ui.Top, new Vector2(300f, 64f), new Vector2(0f, 440f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), $"NextMode{theme.Mode}"));
        ui.Button(result, "Restart", "RESTART", Ui.Top, new Vector2(190f, 56f), new Vector2(-110f, 530f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "Restart"));
        ui.Button(result, "Home", "HOME", Ui.Top, new Vector2(190f, 56f), new Vector2(110f, 530f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "Home"));

        var fail = Ui.Filling(canvas, "FailPanel").Hidden();
        Ui.Image(fail, SharedAssets.Backdrop, blocks: true);
        Ui.Label(fail, "Title", "LEVEL FAILED", Ui.Top, new Vector2(700f, 80f), new Vector2(0f, 80f), 52, bold: true);
        // Keeps the text component, not the label's object as for the reward texts, because
        // FailReason is given that component. It is stored empty and takes up its space under the
        // title all the same.
        var failReason = Ui.Label(fail, "Reason", "", Ui.Top, new Vector2(1100f, 44f), new Vector2(0f, 175f), 26, bold: true).Get(nameof(TextWidget));
        ui.Button(fail, "Restart", "RESTART", Ui.Top, new Vector2(300f, 64f), new Vector2(0f, 260f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "Restart"));
        ui.Button(fail, "Skip", "SKIP LEVEL", Ui.Top, new Vector2(300f, 64f), new Vector2(0f, 345f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.SkipLevel)));
        ui.Button(fail, "Home", "HOME", Ui.Top, new Vector2(300f, 64f), new Vector2(0f, 430f), SharedAssets.Button, Ui.Call(play, nameof(GamePlay.BtnClick), "Home"));

        // Left shown, unlike the other full-canvas panels, and blocking, so taps do not reach what
        // lies below while the level is being prepared.
        var loading = Ui.Filling(canvas, "LoadingPanel");
        Ui.Image(loading, SharedAssets.Backdrop, blocks: true);
        Ui.Label(loading, "ModeTitle", theme.Title.ToUpperInvariant(), Ui.Centre, new Vector2(800f, 80f), new Vector2(0f, -60f), 56, bold: true);
        Ui.Label(loading, "Loading", "LOADING...", Ui.Centre, new Vector2(600f, 50f), new Vector2(0f, 30f), 30);

        // Hands level play what was built above. A control that level play must show, hide or
        // change needs an entry here as well as its node. Paired lists keep matching positions:
        // skybox and dirlight both have day first and night second, and the car templates follow
        // the order of CarCatalog.All.
        play.Set(nameof(GamePlay.jeepprefab), new Rec().Set(nameof(VehicleData.JeepsPrefabs), CarCatalog.All.Select(c => new TemplateRef(CarBuilder.TemplateName(c.Index))).ToArray()))
            .Set(nameof(GamePlay.MainCamera), Ref.To(camera))
            .Set(nameof(GamePlay.Levels), Ref.To(holder))
            .Set(nameof(GamePlay.Pausepanel), Ref.To(pause))
            .Set(nameof(GamePlay.LoadingPanel), Ref.To(loading))
            .Set(nameof(GamePlay.GameCopmletePanel), Ref.To(result))
            .Set(nameof(GamePlay.SettingsPanel), Ref.To(settings))
            .Set(nameof(GamePlay.LevelFailPanel), Ref.To(fail))
            .Set(nameof(GamePlay.FailReason), Ref.To(failReason))
            .Set(nameof(GamePlay.StrikeEffect), new TemplateRef(strikeTemplate))
            .Set(nameof(GamePlay.GamePlayPanel), Ref.To(driving))
            .Set(nameof(GamePlay.HealthSlider), Ref.To(health))
            .Set(nameof(GamePlay.MusicOnBtn), Ref.To(musicOn))
            .Set(nameof(GamePlay.MusicOffBtn), Ref.To(musicOff))
            .Set(nameof(GamePlay.SoundOnBtn), Ref.To(soundOn))
            .Set(nameof(GamePlay.SoundOffBtn), Ref.To(soundOff))
            .Set(nameof(GamePlay.RaceButton), Ref.To(race))
            .Set(nameof(GamePlay.ReverseButton), Ref.To(reverse))
            .Set(nameof(GamePlay.SteeringControl), Ref.To(steering))
            .Set(nameof(GamePlay.ButtonControl), Ref.To(buttons))
            .Set(nameof(GamePlay.RewardText), Ref.To(rewardText))
            .Set(nameof(GamePlay.RewardReceived), Ref.To(received))
            .Set(nameof(GamePlay.DamageDeductionText), Ref.To(damageText))
            .Set(nameof(GamePlay.ReverseImage), SharedAssets.GearReverse)
            .Set(nameof(GamePlay.FarwardSprite), SharedAssets.GearForward)
            .Set(nameof(GamePlay.GearBtn), Ref.To(gearButton))
            .Set(nameof(GamePlay.DoubleRewardButton), Ref.To(doubleButton))
            .Set(nameof(GamePlay.NextLevelBtn), Ref.To(next))
            .Set(nameof(GamePlay.HitAudioClip), SharedAssets.Hit)
            .Set(nameof(GamePlay.CCoin), Ref.To(badge))
            .Set(nameof(GamePlay.skippylevel), Ref.To(skip))
            .Set(nameof(GamePlay.levelnumber), Ref.To(levelNumber))
            .Set(nameof(GamePlay.skybox), new[] { looks.SkyDay, looks.SkyNight })
            .Set(nameof(GamePlay.dirlight), new[] { Ref.To(sun), Ref.To(moon) })
            .Set(nameof(GamePlay.Ads), ads)
            .Set(nameof(GamePlay.PowerModeOnBtn), Ref.To(powerOn))
            .Set(nameof(GamePlay.PowerModeOffBtn), Ref.To(powerOff))
            .Set(nameof(GamePlay.PowerModeFill), Ref.To(powerFill))
            .Set(nameof(GamePlay.HeadLightOnBtn), Ref.To(lightsOn))
            .Set(nameof(GamePlay.HeadLightOffBtn), Ref.To(lightsOff))
            .Set(nameof(GamePlay.CoinsEarnedtext), Ref.To(earned))
            .Set(nameof(GamePlay.levelprefab), new Rec().Set(nameof(LevelsObjects.LevelsPrefabs), levelTemplates.Select(n => new TemplateRef(n)).ToArray()))
            .Set(nameof(GamePlay.CoinCollected), Ref.To(coinSound));
    }

    /// <summary>The follow view's pitch: the camera's forward-gear constant tilts it this far down about the car's x axis.</summary>
    public const float FollowPitch = 43.6f;

    /// <summary>
    /// The camera's four views, as the player sees them in forward gear: where the eye sits behind and above
    /// the car's pivot, how far it looks down and its field of view. The first is the default.
    /// </summary>
    public static readonly (string Name, float Fov, float Height, float Back, float Pitch)[] Views =
    [
        ("ViewChase", 60f, 5f, 9.5f, 17f),
        ("ViewHigh", 55f, 8f, 15f, 24f),
        ("ViewNear", 66f, 2.4f, 6.2f, 6f),
        ("ViewBonnet", 72f, 2.6f, -0.6f, 6f),
    ];

    /// <summary>The camera's wanted distance from the car, along its own viewing line.</summary>
    public const float CameraDistance = 5f;

    /// <summary>
    /// The orbit-and-follow camera with its four views; the first is on, the switch button cycles them.
    /// The camera object itself settles behind the car pitched <see cref="FollowPitch"/> down, so each view
    /// object is placed and tilted back up in that frame to give the eye of <see cref="Views"/>.
    /// </summary>
    static Node Camera(ModeTheme theme)
    {
        // This pose is just where the camera is stored. The views below are computed for the
        // settled pose, 5 units from the car and pitched by FollowPitch, not for this one.
        var camera = new Node("MainCamera").At(0f, 4f, -9f).Turned(18f, 0f, 0f);
        var orbit = camera.With(nameof(SmoothOrbitCam))
            .Set(nameof(SmoothOrbitCam.DistanceCam1), CameraDistance)
            .Set(nameof(SmoothOrbitCam.DistanceCam), CameraDistance)
            .Set(nameof(SmoothOrbitCam.MinDistance), 3.5f)
            .Set(nameof(SmoothOrbitCam.MaxDistance), 8f);
        // SinCos takes radians, so the degrees are converted first; 43.6 degrees gives a sine of
        // about 0.690 and a cosine of about 0.724.
        var (sin, cos) = MathF.SinCos(FollowPitch * MathF.PI / 180f);
        var refs = new List<Ref>();
        for (var i = 0; i < Views.Length; i++)
        {
            var (name, fov, height, back, pitch) = Views[i];
            // The eye (0, height, -back) of the car's frame, written in the camera's pitched frame, less the camera's own distance.
            var up = height * cos - back * sin;
            // For ViewChase, height 5 and back 9.5 give up = 3.62 - 6.55 = -2.93 and forward =
            // -3.45 - 6.88 + 5 = -5.33. Adding CameraDistance cancels the camera's own offset from
            // the car, so both orbit distances above must use the same constant. A negative back,
            // as in ViewBonnet, puts the eye ahead of the pivot.
            var forward = -height * sin - back * cos + CameraDistance;
            // The child inherits the camera's pitch, so just the difference is stored: 17 - 43.6 =
            // -26.6 degrees tilts the chase view back up to 17.
            var view = camera.Child(name).At(0f, up, forward).Turned(pitch - FollowPitch, 0f, 0f);
            if (i > 0)
                view.Hidden();
            // Views differ in field of view but share the clipping range of 0.2 to 900. The
            // background takes the theme's horizon colour.
            view.With(nameof(ViewCamera)).Set(nameof(ViewCamera.FieldOfView), fov).Set(nameof(ViewCamera.Near), 0.2f).Set(nameof(ViewCamera.Far), 900f).Set(nameof(ViewCamera.Background), Kit.Hex(theme.SkyHorizon));
            refs.Add(Ref.To(view));
        }
        // Set after the loop, when the list is complete. It keeps the order of Views, so the first
        // entry is the view that is stored shown.
        orbit.Set(nameof(SmoothOrbitCam.CamerasType), refs);
        return camera;
    }

    /// <summary>
    /// Feeds the horizontal axis with the given value, -1 for left and 1 for right. Two 150-unit
    /// buttons at opposite ends of the 340-unit parent leave 40 units between them.
    /// </summary>
    static void SteerButton(Node parent, string name, System.Numerics.Vector2 anchor, AssetRef sprite, float value)
    {
        var button = Ui.Pinned(parent, name, anchor, new Vector2(150f, 150f), Vector2.Zero);
        Ui.Image(button, sprite);
        button.With(nameof(TouchButton)).Set(nameof(TouchButton.Axis), AxisNames.Horizontal).Set(nameof(TouchButton.AxisValue), value);
    }

    /// <summary>
    /// The position is fixed here, so two pedals under one parent overlap completely and the caller
    /// has to hide one of them. The value's sign on the vertical axis sets the direction of drive.
    /// </summary>
    static Node Pedal(Node parent, string name, AssetRef sprite, float value)
    {
        var pedal = Ui.Pinned(parent, name, Ui.BottomRight, new Vector2(140f, 200f), new Vector2(-40f, -ControlsLift));
        Ui.Image(pedal, sprite);
        pedal.With(nameof(TouchButton)).Set(nameof(TouchButton.Axis), AxisNames.Vertical).Set(nameof(TouchButton.AxisValue), value);
        return pedal;
    }

    /// <summary>
    /// Puts the caption 400 units left of the centre, where it spans -500 to -300 and stays clear
    /// of the leftmost control button, which begins at -190. Its height of 56 equals that of the
    /// controls, so the same y lines them up.
    /// </summary>
    static void Row(Node panel, string name, string caption, float y) =>
        Ui.Label(panel, name, caption, Ui.Top, new Vector2(200f, 56f), new Vector2(-400f, y), 26, bold: true);
}
