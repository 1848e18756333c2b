/*
 * Builds a complete playable level in memory and gives tests short ways to drive and inspect it.
 * The constructor starts a headless engine, registers the assets, then writes the scene data for
 * six modes as JSON and feeds it through the scene reader into the host's catalogue. Nothing is
 * playable until Load has set the level number, loaded a mode scene and picked up its GamePlay.
 * After that, tests advance frames, click buttons by name and read state through the same named
 * objects. The nested Writer produces the JSON, tying objects, components and fields together by
 * numeric ids.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Game.Tests.Level;

/// <summary>
/// A level scene as scene data, run by the real engine headless: one <see cref="GamePlay"/> with its panels
/// and widgets, a holder of 25 slots (stored hidden), 25 level templates each with a "startpos" and a
/// "finish", nine car templates, a hazard's strike effect "Strike", the camera, the "hitsound" and "brakesound" objects, a sun and a moon,
/// and the advert service kept across loads. Each mode scene "mode1" to "mode6" holds the same content;
/// its result panel's next-level button passes that mode's "NextMode" name.
/// </summary>
/// <remarks>
/// The car's drive is stored switched off, so only level play writes engine power and top speed until a
/// restart switches it on. Scene content as the game's scenes store it: the loading panel shown, the
/// driving, pause, result and fail panels hidden, the health slider 0 to 100 and full, the power gauge empty.
/// </remarks>
internal sealed class LevelScene : IDisposable
{
    /// <summary>
    /// Used both for the slots under the holder and for the level templates, so each level number
    /// from 1 to 25 has one of each.
    /// </summary>
    public const int Slots = 25;
    public const int CarCount = 9;
    /// <summary>
    /// Step length in seconds for Run. A call of Run(7f) rounds 7 / 0.1 to 70 frames; rounding
    /// matters because a plain cast could drop a frame when the division lands just under a whole
    /// number.
    /// </summary>
    public const float Frame = 0.1f;

    /// <summary>
    /// Objects already found by Named, keyed by exact name. Load empties it, and Named ignores
    /// entries whose object has been destroyed.
    /// </summary>
    readonly Dictionary<string, SceneObject> _named = new(StringComparer.Ordinal);

    /// <summary>
    /// The memory size reaches the headless device, cameraStoredOn decides whether the camera
    /// object is active in the scene data, and promotions is the number of hidden advert objects
    /// written and listed in the "Ads" field.
    /// </summary>
    public LevelScene(int memoryMb = 4096, bool cameraStoredOn = true, int promotions = 4)
    {
        T = HeadlessHost.Builder().WithSdks().WithNetwork(true).WithMemory(memoryMb).Build();
        // Sound is set by its property initializer, which runs before this body, so the same
        // silent output handed over here is the one tests later query for playing clips.
        EngineComponents.Install(T.Host, Sound);
        // The scene data holds no ground collider, only the finish trigger and the car's own box,
        // so a car under gravity would drop away from its start position.
        PhysicsSystem.AddTo(T.Host).Gravity = Vector3.Zero;
        var assets = T.Host.Assets;
        // The keys must match the "asset" names that Writer puts into the scene data. Keeping the
        // objects in properties lets tests compare what the level shows or plays by reference.
        assets.Add("hit", HitClip);
        assets.Add("coin", CoinClip);
        assets.Add("music", new SoundClip("music", SoundKind.Melody, 330f, 30f));
        assets.Add("reverse-sprite", ReverseSprite);
        assets.Add("forward-sprite", ForwardSprite);
        assets.Add("day-sky", DaySky);
        assets.Add("night-sky", NightSky);
        assets.Add("stored-sky", StoredSky);
        for (var mode = 1; mode <= 6; mode++)
        {
            // Gives "mode1" to "mode6", the names that Load accepts. A new Writer per mode starts
            // its ids from 100 again, which is fine because ids only need to be unique inside one
            // document.
            var name = "mode" + mode.ToString(CultureInfo.InvariantCulture);
            // The data goes through JSON text and the real reader instead of being assembled as
            // objects, so field names and references are resolved the way stored scenes are.
            T.Host.Catalog.Add(name, SceneReader.Read(new Writer(mode, cameraStoredOn, promotions).Scene().ToJsonString(), name + ".json"));
        }
        // Started once here and not in Load, so one service instance spans the scenes a test
        // loads.
        Adverts = T.StartAdvertService();
    }

    public HeadlessHost T { get; }
    public SilentSoundOutput Sound { get; } = new();
    public SoundClip HitClip { get; } = new("hit", SoundKind.Noise, 800f, 1f);
    public SoundClip CoinClip { get; } = new("coin", SoundKind.Chirp, 900f, 1f);
    public SpriteAsset ReverseSprite { get; } = new("reverse-sprite", Color.Red);
    public SpriteAsset ForwardSprite { get; } = new("forward-sprite", Color.Green);
    public MaterialAsset DaySky { get; } = new("day-sky", Color.Blue);
    public MaterialAsset NightSky { get; } = new("night-sky", Color.Black);
    public MaterialAsset StoredSky { get; } = new("stored-sky", Color.Grey);
    public AdvertManager Adverts { get; }

    public GameHost Host => T.Host;
    /// <summary>
    /// Null until the first Load, and replaced by each later one. Members that go through it, such
    /// as Car and Health, therefore need a loaded level, and a GamePlay kept from before a reload
    /// belongs to the old scene.
    /// </summary>
    public GamePlay Play { get; private set; } = null!;
    public SceneObject Car => Play.car!;
    /// <summary>
    /// Looked up through Named, so it is found even when the camera object is switched off.
    /// </summary>
    public SmoothOrbitCam Camera => Named("Camera").GetComponent<SmoothOrbitCam>()!;
    public SceneObject StartPos => Host.FindWithTag("startpos")!;
    public SceneObject Holder => Named("Levels");
    public ScriptedAdManager Sdk => T.Ads.Manager!;
    public Atmosphere Sky => Host.GetSystem<RenderingSystem>()!.Atmosphere;

    /// <summary>Loads <paramref name="scene"/> at level <paramref name="level"/> and runs the frame of its set-up.</summary>
    public LevelScene Load(int level = 7, string scene = "mode3")
    {
        // Set before the scene is loaded, so that the set-up of the new GamePlay already sees the
        // requested level.
        GameManager.Level_Number = level;
        Host.LoadScene(scene);
        // A requested load takes effect at the end of a frame, so this frame brings the new scene
        // in; looking for GamePlay before it would find the previous one or none.
        T.Frames(1);
        // Names repeat from scene to scene, so entries from the last scene must not answer for
        // this one.
        _named.Clear();
        Play = Host.FindFirst<GamePlay>()!;
        // The second frame runs the set-up of the components that have just been loaded. Tests
        // that need the state before later frames can inspect it right after Load returns.
        T.Frames(1);
        return this;
    }

    /// <summary>Runs frames of <see cref="Frame"/> seconds for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => T.Frames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Uses the harness's default frame length, not the 0.1 s step of Run. Use it when the number
    /// of frames matters more than the elapsed time.
    /// </summary>
    public void Frames(int count = 1) => T.Frames(count);

    /// <summary>The first object of the loaded scene named <paramref name="name"/>, in hierarchy order, shown or not.</summary>
    public SceneObject Named(string name)
    {
        // A live cached object is returned without searching again or checking its name. A
        // destroyed one falls through to a new search, whose result overwrites the entry.
        if (_named.TryGetValue(name, out var known) && known.IsAlive())
            return known;
        // The search starts from the root objects and walks the transforms, because it has to
        // reach hidden objects such as the stored-off panels.
        var roots = new List<SceneObject>();
        Host.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            if (Find(root.Transform, name) is { } found)
                return _named[name] = found;
        // A misspelt name stops the test here with the name in the message, instead of surfacing
        // later as a null reference.
        throw new InvalidOperationException($"The scene has no object '{name}'.");

        // Depth first, with the object tested before its children and children in order. The match
        // is exact, so "Level" does not find "Levels", and of two objects with the same name the
        // earlier in the hierarchy wins.
        static SceneObject? Find(Transform t, string name)
        {
            if (t.Object.Name == name)
                return t.Object;
            for (var i = 0; i < t.ChildCount; i++)
                if (Find(t.GetChild(i), name) is { } found)
                    return found;
            return null;
        }
    }

    /// <summary>
    /// Takes the ancestors into account: "Gear" is stored active but counts as not shown while its
    /// parent "Driving" is hidden.
    /// </summary>
    public bool Shown(string name) => Named(name).ActiveInHierarchy;

    /// <summary>Clicks the button named <paramref name="name"/> as the player would; it must be clickable.</summary>
    public void Click(string name)
    {
        // The button must sit on the named object itself; children are not searched. The assertion
        // below turns a refused click into a test failure, so a hidden or disabled button cannot
        // pass unnoticed.
        var button = Named(name).GetComponent<ButtonWidget>()!;
        Assert.True(button.Click(), $"'{name}' cannot be clicked now");
    }

    /// <summary>
    /// Counts over the whole recorded history of the advert manager, including shows from scenes
    /// loaded earlier. Compare with a count taken beforehand when only new shows matter.
    /// </summary>
    public int Interstitials => Sdk.Shows.Count(s => s == AdFormat.Interstitial);
    public int Rewardeds => Sdk.Shows.Count(s => s == AdFormat.Rewarded);
    /// <summary>
    /// Single throws unless exactly one medium rectangle view is live, so a missing or duplicated
    /// view fails the test even where only visibility was asked about.
    /// </summary>
    public bool MrecShown => Sdk.LiveViews(BannerSize.MediumRectangle).Single().IsShown;

    /// <summary>Lets analytics events through from now on (the SDK's check has passed).</summary>
    public void AnalyticsReady()
    {
        // The service has to ask for the dependency check first; the next line then answers it
        // with success.
        Adverts.InitializeAnalytics();
        T.Analytics.CompleteChecks(DependencyStatus.Available);
    }

    public float Health => Play.HealthSlider!.Value;
    public string Text(string name) => Named(name).GetComponent<TextWidget>()!.Text;
    /// <summary>
    /// Counts the sounds of the hit clip that the silent output reports as playing now, not the
    /// hits since the level began.
    /// </summary>
    public int HitSounds => Sound.CountPlaying(HitClip);

    /// <summary>Errors from level play itself: its hooks, delayed calls, routines and its own reports.</summary>
    public string[] LevelErrors() => T.Errors().Where(e => e.Contains("(GamePlay)", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Returns the zero-based index of the shown slot, or -1 when none is shown. It reads each
    /// slot's own flag, so the state of the holder above makes no difference.
    /// </summary>
    public int ActiveSlot()
    {
        var shown = -1;
        for (var i = 0; i < Holder.Transform.ChildCount; i++)
            if (Holder.Transform.GetChild(i).Object.ActiveSelf)
            {
                // The loop runs on after a match so that a second shown slot is caught here;
                // stopping at the first would hide a slot left on by mistake.
                Assert.True(shown < 0, "more than one slot is shown");
                shown = i;
            }
        return shown;
    }

    /// <summary>
    /// Passes when the points are less than 0.001 units apart, which absorbs rounding from composed
    /// rotations and positions.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public void Dispose() => T.Dispose();

    /// <summary>Writes one mode scene's data.</summary>
    sealed class Writer(int mode, bool cameraStoredOn, int promotions)
    {
        /// <summary>
        /// One counter serves objects and components alike, so no two ids in a document collide.
        /// </summary>
        int _nextId = 100;

        int NewId() => _nextId++;

        /// <summary>
        /// Builds the document in dependency order: templates, reserved ids, panels, the GamePlay
        /// fields and finally the root objects. A JSON node can have only one parent, so the
        /// helpers make a new node on each call; reusing one in two places would throw.
        /// </summary>
        public JsonObject Scene()
        {
            var templates = new JsonObject();
            // Level templates count from 1 and car templates from 0, giving "Level1" to "Level25"
            // and "Car0" to "Car8". The prefab lists further down must use the same ranges.
            for (var n = 1; n <= Slots; n++)
                templates["Level" + N(n)] = LevelTemplate(n);
            for (var c = 0; c < CarCount; c++)
                templates["Car" + N(c)] = CarTemplate(c);
            templates["Strike"] = Obj("Strike");

            // These ids are taken ahead of their objects because button bindings and GamePlay
            // fields refer to them before the objects are written.
            var play = NewId();
            var camera = NewId();
            var holder = NewId();
            var sun = NewId();
            var moon = NewId();
            var music = NewId();

            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            // Hands out an id on the first mention of a name and the same one afterwards, so a
            // reference may be written before or after its object. A misspelt name gets a new id
            // that no object carries, so names in Ref must match those given to Obj.
            int Id(string name) => ids.TryGetValue(name, out var id) ? id : ids[name] = NewId();
            JsonObject Ref(string name) => new() { ["ref"] = Id(name) };

            JsonObject Button(string name, params JsonObject[] bindings) =>
                Obj(name, id: Id(name), components: [Comp("ButtonWidget", new JsonObject { ["Bindings"] = new JsonArray(bindings) }), Comp("ImageWidget")]);
            // Binds a press to BtnClick with a text argument that selects the action, while Call
            // below binds a method without a text argument. Both target the id of the GamePlay
            // component, not of its object.
            JsonObject Click(string text) => new() { ["Target"] = new JsonObject { ["ref"] = play }, ["Method"] = "BtnClick", ["Text"] = text };
            JsonObject Call(string method) => new() { ["Target"] = new JsonObject { ["ref"] = play }, ["Method"] = method };
            JsonObject Text(string name) => Obj(name, id: Id(name), components: [Comp("TextWidget")]);
            JsonObject Plain(string name, bool active = true) => Obj(name, id: Id(name), active: active);

            // Only the panel is stored hidden, so showing it reveals the controls at once, except
            // "PowerOff" and "HeadOff", which are hidden themselves as the second half of their
            // on/off pairs. The two pedals drive the same "Vertical" axis with 1 and -1.
            var driving = Obj("Driving", id: Id("Driving"), active: false, children:
            [
                Obj("Race", id: Id("Race"), components: [Comp("TouchButton", new JsonObject { ["Axis"] = "Vertical", ["AxisValue"] = 1 })]),
                Obj("ReverseDrive", id: Id("ReverseDrive"), components: [Comp("TouchButton", new JsonObject { ["Axis"] = "Vertical", ["AxisValue"] = -1 })]),
                Obj("Wheel", id: Id("Wheel"), components: [Comp("TouchWheel")]),
                Plain("SteerButtons"),
                Button("Gear", Click("gear")),
                Button("Pause", Click("Pause")),
                Button("PowerOn", Call("PowerModeOn")),
                Obj("PowerOff", id: Id("PowerOff"), active: false, components: [Comp("ButtonWidget", new JsonObject { ["Bindings"] = new JsonArray(Call("PowerModeOff")) })]),
                Obj("PowerFill", id: Id("PowerFill"), components: [Comp("ImageWidget", new JsonObject { ["FillKind"] = "Radial", ["FillAmount"] = 0 })]),
                Button("HeadOn", Call("HeadLightOn")),
                Obj("HeadOff", id: Id("HeadOff"), active: false, components: [Comp("ButtonWidget", new JsonObject { ["Bindings"] = new JsonArray(Call("HeadLightOff")) })]),
                Obj("Health", id: Id("Health"), components: [Comp("SliderWidget", new JsonObject { ["MinValue"] = 0, ["MaxValue"] = 100, ["Value"] = 100, ["Interactable"] = false })]),
            ]);
            // These buttons go through BtnClick with a text each; the quality dropdown alone calls
            // its own method, Change_Quality.
            var pause = Obj("PausePanel", id: Id("PausePanel"), active: false, children:
            [
                Button("Resume", Click("Resume")),
                Button("PauseRestart", Click("Restart")),
                Button("PauseHome", Click("Home")),
                Button("MusicOn", Click("musicon")),
                Button("MusicOff", Click("musicoff")),
                Button("SoundOn", Click("soundon")),
                Button("SoundOff", Click("soundoff")),
                Obj("Quality", components: [Comp("DropdownWidget", new JsonObject
                {
                    ["Options"] = new JsonArray("Very Low", "Low", "Medium", "High", "Very High", "Ultra"),
                    ["Value"] = 2,
                    ["Bindings"] = new JsonArray(Call("Change_Quality")),
                })]),
            ]);
            // CountOnShow is given the GamePlay as its controller. "Double" carries two bindings,
            // so one press calls BtnClick with "DoubleReward" and also doublereward. In mode 3 the
            // next-level button passes "NextMode3".
            var result = Obj("ResultPanel", id: Id("ResultPanel"), active: false,
                components: [Comp("CountOnShow", new JsonObject { ["Controller"] = new JsonObject { ["ref"] = play } })],
                children:
                [
                    Text("Reward"),
                    Text("Received"),
                    Text("Deduction"),
                    Button("Double", Click("DoubleReward"), Call("doublereward")),
                    Button("NextLevel", Click("NextMode" + N(mode))),
                    Button("ResultRestart", Click("Restart")),
                    Button("ResultHome", Click("Home")),
                    Plain("CCoin"),
                    Plain("CoinsEarned", active: false),
                    Obj("CoinSound", id: Id("CoinSound"), components: [Comp("SoundSource", new JsonObject { ["PlayOnStart"] = false, ["Clip"] = new JsonObject { ["asset"] = "coin" } })]),
                ]);
            // Its restart and home buttons send the same texts as those of the pause and result
            // panels, which is why the object names carry a panel prefix: Named needs distinct
            // names to find the right one.
            var fail = Obj("FailPanel", id: Id("FailPanel"), active: false, children:
            [
                Button("FailRestart", Click("Restart")),
                Button("FailHome", Click("Home")),
                Text("FailReason"),
            ]);
            var ads = new JsonArray();
            var adObjects = new List<JsonObject>();
            // The objects and their references are added in step, so entry i of "Ads" is "Ad" + i.
            // With promotions at 0 the field is an empty array.
            for (var i = 0; i < promotions; i++)
            {
                adObjects.Add(Plain("Ad" + N(i), active: false));
                ads.Add(Ref("Ad" + N(i)));
            }
            // The loading panel is the only panel here written as active; the driving, pause,
            // result, settings and fail panels wait hidden.
            var hud = Obj("Hud", components: [Comp("WidgetCanvas")], children:
            [
                driving,
                pause,
                Obj("LoadingPanel", id: Id("LoadingPanel")),
                result,
                Plain("SettingsPanel", active: false),
                fail,
                Button("Skip", Call("SkipLevel")),
                Text("LevelNumber"),
                .. adObjects,
            ]);

            // Array positions start at 0 while level names start at 1, so "Level7" sits at index
            // 6.
            var levelPrefabs = new JsonArray();
            for (var n = 1; n <= Slots; n++)
                levelPrefabs.Add(new JsonObject { ["template"] = "Level" + N(n) });
            // Here index and name agree: "Car0" is at index 0.
            var carPrefabs = new JsonArray();
            for (var c = 0; c < CarCount; c++)
                carPrefabs.Add(new JsonObject { ["template"] = "Car" + N(c) });

            // The keys have to match the field names of GamePlay letter for letter, odd spellings
            // included. In "skybox" and "dirlight" the order carries meaning: the day sky pairs
            // with the sun at index 0, the night sky with the moon at index 1.
            var fields = new JsonObject
            {
                ["jeepprefab"] = new JsonObject { ["JeepsPrefabs"] = carPrefabs },
                ["MainCamera"] = new JsonObject { ["ref"] = camera },
                ["Levels"] = new JsonObject { ["ref"] = holder },
                ["Pausepanel"] = Ref("PausePanel"),
                ["LoadingPanel"] = Ref("LoadingPanel"),
                ["GameCopmletePanel"] = Ref("ResultPanel"),
                ["SettingsPanel"] = Ref("SettingsPanel"),
                ["LevelFailPanel"] = Ref("FailPanel"),
                ["GamePlayPanel"] = Ref("Driving"),
                ["HealthSlider"] = Ref("Health"),
                ["MusicOnBtn"] = Ref("MusicOn"),
                ["MusicOffBtn"] = Ref("MusicOff"),
                ["SoundOnBtn"] = Ref("SoundOn"),
                ["SoundOffBtn"] = Ref("SoundOff"),
                ["RaceButton"] = Ref("Race"),
                ["ReverseButton"] = Ref("ReverseDrive"),
                ["SteeringControl"] = Ref("Wheel"),
                ["ButtonControl"] = Ref("SteerButtons"),
                ["RewardText"] = Ref("Reward"),
                ["RewardReceived"] = Ref("Received"),
                ["DamageDeductionText"] = Ref("Deduction"),
                ["ReverseImage"] = new JsonObject { ["asset"] = "reverse-sprite" },
                ["FarwardSprite"] = new JsonObject { ["asset"] = "forward-sprite" },
                ["GearBtn"] = Ref("Gear"),
                ["DoubleRewardButton"] = Ref("Double"),
                ["NextLevelBtn"] = Ref("NextLevel"),
                ["HitAudioClip"] = new JsonObject { ["asset"] = "hit" },
                ["CCoin"] = Ref("CCoin"),
                ["skippylevel"] = Ref("Skip"),
                ["levelnumber"] = Ref("LevelNumber"),
                ["skybox"] = new JsonArray(new JsonObject { ["asset"] = "day-sky" }, new JsonObject { ["asset"] = "night-sky" }),
                ["dirlight"] = new JsonArray(new JsonObject { ["ref"] = sun }, new JsonObject { ["ref"] = moon }),
                ["Ads"] = ads,
                ["PowerModeOnBtn"] = Ref("PowerOn"),
                ["PowerModeOffBtn"] = Ref("PowerOff"),
                ["PowerModeFill"] = Ref("PowerFill"),
                ["HeadLightOnBtn"] = Ref("HeadOn"),
                ["HeadLightOffBtn"] = Ref("HeadOff"),
                ["CoinsEarnedtext"] = Ref("CoinsEarned"),
                ["levelprefab"] = new JsonObject { ["LevelsPrefabs"] = levelPrefabs },
                ["CoinCollected"] = Ref("CoinSound"),
                ["StrikeEffect"] = new JsonObject { ["template"] = "Strike" },
                ["FailReason"] = Ref("FailReason"),
            };

            var slots = new List<JsonObject>();
            // Slots lie 100 units apart along X, so "Slot6" is at x = 600, and each is turned 90
            // degrees. The distinct positions and the turn let a test tell whether a level was
            // placed in the right slot with its rotation applied. Child order equals the number in
            // the name, which ActiveSlot relies on.
            for (var i = 0; i < Slots; i++)
                slots.Add(Obj("Slot" + N(i), active: false, position: new(100f * i, 0f, 0f), euler: new(0f, 90f, 0f)));
            var views = new List<JsonObject>();
            var viewRefs = new JsonArray();
            // Four hidden camera views, referenced in the same order as they become children of
            // the camera.
            for (var i = 0; i < 4; i++)
            {
                var view = NewId();
                views.Add(Obj("View" + N(i), id: view, active: false));
                viewRefs.Add(new JsonObject { ["ref"] = view });
            }

            // The sun is stored off, the moon on, and the sky uses a third material that is
            // neither day nor night. A test can thus tell a sky chosen by level play from the
            // stored one.
            var objects = new JsonArray(
                Obj("Level", id: NewId(), components:
                [
                    Comp("SoundSource", new JsonObject { ["PlayOnStart"] = false, ["Loop"] = true, ["Clip"] = new JsonObject { ["asset"] = "music" } }, music),
                    Comp("GamePlay", fields, play),
                ]),
                Obj("Levels", id: holder, children: [.. slots]),
                Obj("Camera", id: camera, active: cameraStoredOn, position: new(0f, 5f, -10f),
                    components: [Comp("SmoothOrbitCam", new JsonObject { ["CamerasType"] = viewRefs })], children: [.. views]),
                Obj("HitSound", tag: "hitsound", components: [Comp("SoundSource", new JsonObject { ["PlayOnStart"] = false })]),
                Obj("BrakeSound", tag: "brakesound", components: [Comp("SoundSource", new JsonObject { ["PlayOnStart"] = false })]),
                Obj("Sun", id: sun, active: false, components: [Comp("LightSource", new JsonObject { ["Kind"] = "Directional" })]),
                Obj("Moon", id: moon, components: [Comp("LightSource", new JsonObject { ["Kind"] = "Directional" })]),
                Obj("Sky", components: [Comp("AtmosphereSetup", new JsonObject { ["SkyMaterial"] = new JsonObject { ["asset"] = "stored-sky" } })]),
                hud);

            return new JsonObject { ["format"] = 1, ["templates"] = templates, ["objects"] = objects };
        }

        // A level: its start 5 m ahead of the slot, turned a little, and its finish further on.
        JsonObject LevelTemplate(int n) => Obj("Level" + N(n), children:
        [
            Obj("Start", tag: "startpos", position: new(0f, 0.5f, 5f), euler: new(0f, 30f, 0f)),
            Obj("Finish", tag: "finish", position: new(0f, 0f, 60f), components: [Comp("ColliderBox", new JsonObject { ["IsTrigger"] = true })]),
        ]);

        // A car stored hidden with its drive switched off; a tagged holder per tyre kind, its model as child 0.
        JsonObject CarTemplate(int c)
        {
            // Tags run from "tyre1" to "tyre6", one holder for each, with a single model below it.
            var tyres = new List<JsonObject>();
            for (var k = 1; k <= 6; k++)
                tyres.Add(Obj("Tyre" + N(k), tag: "tyre" + N(k), children: [Obj("Model" + N(k))]));
            return Obj("Car" + N(c), tag: "Player", active: false, components:
            [
                Comp("SoundSource", new JsonObject { ["PlayOnStart"] = false }),
                Comp("PhysicsBody"),
                Comp("ColliderBox", new JsonObject { ["Size"] = new JsonArray(2, 1, 4) }),
                Comp("OffroadCarController", enabled: false),
                Comp("JeeepBehavior"),
            ], children: [.. tyres]);
        }

        /// <summary>
        /// Writes only what differs from the defaults: optional parts are left out when null, and
        /// "active" appears only when false. Rotation is given as three Euler angles in degrees.
        /// </summary>
        static JsonObject Obj(string name, int? id = null, string? tag = null, bool active = true, Vector3? position = null, Vector3? euler = null,
            JsonObject[]? components = null, JsonObject[]? children = null)
        {
            var obj = new JsonObject { ["name"] = name };
            if (id is { } i)
                obj["id"] = i;
            if (tag is not null)
                obj["tag"] = tag;
            if (!active)
                obj["active"] = false;
            if (position is { } p)
                obj["position"] = new JsonArray(p.X, p.Y, p.Z);
            if (euler is { } e)
                obj["rotation"] = new JsonArray(e.X, e.Y, e.Z);
            if (components is not null)
                obj["components"] = new JsonArray(components);
            if (children is not null)
                obj["children"] = new JsonArray(children);
            return obj;
        }

        /// <summary>
        /// Follows the same pattern for components. The id is needed only where something refers to
        /// the component itself, as the buttons do to GamePlay; "enabled" is written only when
        /// false, as for the car's drive.
        /// </summary>
        static JsonObject Comp(string type, JsonObject? fields = null, int? id = null, bool enabled = true)
        {
            var component = new JsonObject { ["type"] = type };
            if (id is { } i)
                component["id"] = i;
            if (!enabled)
                component["enabled"] = false;
            if (fields is not null)
                component["fields"] = fields;
            return component;
        }

        /// <summary>
        /// Invariant formatting keeps names such as "Level12" the same under any machine culture,
        /// so templates and references keep matching.
        /// </summary>
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    }
}
