using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Level.Data;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Level;

/// <summary>The controller and heads-up display of a level scene.</summary>
/// <remarks>
/// One per mode scene ("mode1" to "mode6"). It builds level <see cref="GameManager.Level_Number"/> and the
/// chosen car, turns the car's flags into health, coin deductions, failure and completion, pays the
/// reward, and serves the level's buttons and settings. This file holds its data, its creation and set-up
/// and the settings it applies; the frame step, the end of an attempt and the buttons have files of their own.
/// </remarks>
public sealed partial class GamePlay : Behaviour, ISettingsChecks
{
    /// <summary>The car is in reverse gear.</summary>
    public static bool Reverse;

    /// <summary>Gear: 1 forward, 0 reverse.</summary>
    public static int value;

    /// <summary>Granted rewarded reward: pay the level's reward once more.</summary>
    public static bool DoubleRewardBool;

    /// <summary>Pending rewarded reward: double the level's reward.</summary>
    public static bool double_reward;

    /// <summary>Granted rewarded reward: skip to the next level.</summary>
    public static bool levelskip;

    /// <summary>Pending rewarded reward: skip the level; a level start does not clear it.</summary>
    public static bool level_skip;

    /// <summary>Power mode: motor torque times 2.5; not reset at a level start.</summary>
    public static bool X4by4;

    /// <summary>Head lights on; not reset at a level start.</summary>
    public static bool healighton;

    /// <summary>The level controller created last; nothing reads it.</summary>
    public static GamePlay? intsance;

    /// <summary>Never read or written.</summary>
    public static bool nightscene;

    /// <summary>True at process start; never read.</summary>
    public static bool firstinter = true;

    /// <summary>True at process start; never read.</summary>
    public static bool firstinter2 = true;

    const float DefaultPower = 1400f;
    const float DefaultSpeed = 10f;
    const float FullHealth = 100f;
    const float LoadingSeconds = 4.5f;
    const float OpeningOrbitSeconds = 7f;
    const float OrbitSpeed = 40f;
    const float OrbitEndYaw = 45f;
    const float OrbitEndPitch = 30f;
    const int LastSkyDayRun = 2;


    /// <summary>The car templates.</summary>
    public VehicleData? jeepprefab;

    /// <summary>The level's camera object, activated by the set-up.</summary>
    public SceneObject? MainCamera;

    /// <summary>The car built by the set-up, reused for the whole scene.</summary>
    [NotStored] public SceneObject? car;

    /// <summary>The level holder: child i is the slot of level i + 1.</summary>
    public SceneObject? Levels;

    public SceneObject? Pausepanel;

    /// <summary>Shown while a level is being prepared.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The result panel shown after completion.</summary>
    public SceneObject? GameCopmletePanel;

    /// <summary>The settings panel; its own buttons open and close it.</summary>
    public SceneObject? SettingsPanel;

    public SceneObject? LevelFailPanel;

    /// <summary>The driving panel: the heads-up display with the driving controls.</summary>
    public SceneObject? GamePlayPanel;

    /// <summary>The car's health, 0 to 100; full at the start.</summary>
    public SliderWidget? HealthSlider;

    public SceneObject? MusicOnBtn;
    public SceneObject? MusicOffBtn;
    public SceneObject? SoundOnBtn;
    public SceneObject? SoundOffBtn;

    /// <summary>Forward gear is shown on the driving panel.</summary>
    [NotStored] public bool Farward;

    /// <summary>The on-screen forward-drive button; it bears a <see cref="TouchButton"/>.</summary>
    public SceneObject? RaceButton;

    public SceneObject? ReverseButton;

    /// <summary>The on-screen steering wheel (saved "control" 0).</summary>
    public SceneObject? SteeringControl;

    /// <summary>The on-screen steering buttons (saved "control" 1).</summary>
    public SceneObject? ButtonControl;

    [NotStored] public int JeepHealth;

    [NotStored] public bool a;

    /// <summary>The level's gross reward on the result panel.</summary>
    public TextWidget? RewardText;

    /// <summary>The count-up of the coins received.</summary>
    public TextWidget? RewardReceived;

    /// <summary>The count-up of the coins deducted.</summary>
    public TextWidget? DamageDeductionText;

    /// <summary>Coins deducted for damage in this attempt.</summary>
    [NotStored] public int DamageDeduction;

    /// <summary>The level's gross reward, level × 500.</summary>
    [NotStored] public int RewardAmount;

    /// <summary>The coins paid for this completion.</summary>
    [NotStored] public int TotalGivenAmount;

    [NotStored] public bool dw;

    /// <summary>Next level in place requested (by a granted skip).</summary>
    [NotStored] public bool Next;

    /// <summary>Restart in place requested (by the "Restart" button).</summary>
    [NotStored] public bool Restart;

    /// <summary>Shown on the gear button in forward gear: the button offers reverse.</summary>
    public SpriteAsset? ReverseImage;

    /// <summary>Shown on the gear button in reverse gear.</summary>
    public SpriteAsset? FarwardSprite;

    public ButtonWidget? GearBtn;
    public ButtonWidget? DoubleRewardButton;
    public ButtonWidget? NextLevelBtn;

    /// <summary>The audio source of the object tagged "hitsound", found by the set-up.</summary>
    [NotStored] public SoundSource? HitAudioSource;

    /// <summary>Played once for each damage.</summary>
    public SoundClip? HitAudioClip;

    /// <summary>Hidden by <see cref="doublereward"/>.</summary>
    public SceneObject? CCoin;

    /// <summary>The skip-level button.</summary>
    public SceneObject? skippylevel;

    /// <summary>Shows "LEVEL" and the level number.</summary>
    public TextWidget? levelnumber;

    /// <summary>Sky materials: 0 day, 1 night.</summary>
    public MaterialAsset[] skybox = [];

    /// <summary>Scene lights: 0 day, 1 night.</summary>
    public SceneObject[] dirlight = [];

    /// <summary>In-game promotion objects; <see cref="AdsShow"/> picks among the first four.</summary>
    public SceneObject[] Ads = [];

    public SceneObject? PowerModeOnBtn;
    public SceneObject? PowerModeOffBtn;

    /// <summary>The power-mode gauge; its image's fill amount is the power time left.</summary>
    public SceneObject? PowerModeFill;

    public SceneObject? HeadLightOnBtn;
    public SceneObject? HeadLightOffBtn;

    /// <summary>The coins-earned caption of the result panel.</summary>
    public SceneObject? CoinsEarnedtext;

    /// <summary>The level templates of this mode.</summary>
    public LevelsObjects? levelprefab;

    /// <summary>The coin sound of the result panel.</summary>
    public SoundSource? CoinCollected;

    /// <summary>Where the deduction count-up stands; kept for the whole scene.</summary>
    [NotStored] public int tempdeductionamount;

    /// <summary>Where the payment count-up stands; kept for the whole scene.</summary>
    [NotStored] public int tempwonamount;

    // Looked up once at the set-up; the frame step uses them every frame.
    TouchButton? _raceDrive;
    ImageWidget? _powerGauge;
    ImageWidget? _gearImage;
    SoundSource? _music;
    readonly List<SceneObject> _tagged = [];

    // The course being driven; a skip in place replaces it with the next level's.
    SceneObject? _course;

    /// <summary>Level <see cref="GameManager.Level_Number"/>, written L in the comments.</summary>
    static int L
    {
        get => GameManager.Level_Number;
        set => GameManager.Level_Number = value;
    }

    AdvertManager? Adverts => AdvertManager.GetInstance(Host);

    float Health
    {
        get => HealthSlider.IsAlive() ? HealthSlider.Value : FullHealth;
        set
        {
            if (HealthSlider.IsAlive())
                HealthSlider.Value = value;
        }
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        Reverse = false;
        value = 0;
        DoubleRewardBool = false;
        double_reward = false;
        levelskip = false;
        level_skip = false;
        X4by4 = false;
        healighton = false;
        intsance = null;
        nightscene = false;
        firstinter = true;
        firstinter2 = true;
    }

    protected override void OnCreated()
    {
        CheckQualityPref();
        intsance = this;
    }

    protected override void Start()
    {
        var settings = Host.Settings;
        BuildLevel();
        BuildCar();
        // The failure's flash is built with the level, so a strike only switches its copy on.
        if (StrikeEffect is not null)
            Host.Prebuild(StrikeEffect, 1);
        if (!SavedFloats.Has(settings, SettingKeys.Power))
        {
            settings.SetFloat(SettingKeys.Power, DefaultPower);
            settings.SetFloat(SettingKeys.Speed, DefaultSpeed);
        }
        if (settings.GetInt(SettingKeys.FirstTime) == 0)
            settings.SetInt(SettingKeys.JeepText, 1);
        Adverts?.HideMrecBanner();

        MainCamera?.SetActive(true);
        Time.TimeScale = 1f;
        CheckQualityPref();
        HitAudioSource = Host.FindWithTag("hitsound")?.GetComponent<SoundSource>();
        if (HitAudioSource is null)
            Host.Log.Error($"{this}: no object tagged \"hitsound\" with a sound source; damage plays no sound.");
        FindFrameParts();
        ShowLevelNumber();

        Next = false;
        Restart = false;
        a = false;
        Farward = false;
        dw = false;
        value = 1;
        DoubleRewardBool = false;
        Reverse = false;

        ControlChange();
        RestorePowerAndSpeed();
        MusicCheck();
        SoundCheck();

        DamageDeduction = 0;
        RewardAmount = 0;
        TotalGivenAmount = 0;
        checktyre();
        SmoothOrbitCam.Garage = false;

        SkyStep();
        ScheduleLoadingComplete();
        StartOpeningOrbit();
        double_reward = false;
    }

    /// <summary>Sets the quality level by the device's memory: up to 512 MB 0, 1024 to 2048 MB 1, above 2048 MB 2; between 512 and 1024 MB it stays.</summary>
    public void CheckQualityPref()
    {
        if (SettingsRows.QualityByMemory(Host.Platform.Device.SystemMemoryMb) is { } level)
            Host.Platform.Quality.SetLevel(level, true);
    }

    /// <summary>Shows the steering panel of the saved "control": 0 the wheel, 1 the buttons, 2 neither (tilt).</summary>
    public void ControlChange()
    {
        switch (Rows.Control)
        {
            case 0:
                SteeringControl?.SetActive(true);
                ButtonControl?.SetActive(false);
                break;
            case 1:
                SteeringControl?.SetActive(false);
                ButtonControl?.SetActive(true);
                break;
            case 2:
                SteeringControl?.SetActive(false);
                ButtonControl?.SetActive(false);
                break;
        }
    }

    /// <summary>Switches the level's music (the sound source on this object) and its buttons by the saved "music".</summary>
    public void MusicCheck()
    {
        var on = Rows.MusicCheck();
        if (_music.IsAlive())
            _music.Enabled = on;
    }

    /// <summary>Switches the sound buttons and the car's own sound by the saved "sound"; the hit and coin sounds play regardless.</summary>
    public void SoundCheck()
    {
        var on = Rows.SoundCheck();
        if (car.IsAlive() && car.ActiveInHierarchy && car.GetComponent<SoundSource>() is { } engine)
            engine.Enabled = on;
    }

    /// <summary>Shows the model (child 0) of the saved tyre on every object tagged "tyre1" to "tyre6", and hides the others; a saved tyre outside 1 to 6 shows tyre 1.</summary>
    public void checktyre() => Rows.ShowTyre(_tagged, this);

    SettingsRows Rows => new(Host, MusicOffBtn, MusicOnBtn, SoundOffBtn, SoundOnBtn);

    /// <summary>
    /// The day sky and sun for the first three runs on a device, counted in the saved "day"; from then on
    /// the scene keeps the sky and lights it was stored with.
    /// </summary>
    void SkyStep()
    {
        var settings = Host.Settings;
        if (settings.GetInt(SettingKeys.Day) > LastSkyDayRun)
            return;
        if (skybox.Length > 0 && Host.GetSystem<RenderingSystem>() is { } rendering)
            rendering.Atmosphere.SkyMaterial = skybox[0];
        if (dirlight.Length > 0)
            dirlight[0]?.SetActive(true);
        if (dirlight.Length > 1)
            dirlight[1]?.SetActive(false);
        settings.SetInt(SettingKeys.Day, settings.GetInt(SettingKeys.Day) + 1);
    }

    // The level is built at the root of the scene, at its slot's pose.
    void BuildLevel() => _course = BuildCourse(L);

    /// <summary>The course of <paramref name="level"/> at its holder slot (by the holder table), or null when the scene has none for it.</summary>
    SceneObject? BuildCourse(int level)
    {
        if (CourseTemplate(level, out var slot, out var problem) is not { } template)
        {
            Host.Log.Error($"{this}: {problem}; no level is built.");
            return null;
        }
        return Host.Instantiate(template, slot!.Position, slot.Rotation);
    }

    /// <summary>The template of <paramref name="level"/>'s course and the holder slot it is built at; null, with why, when the scene has none.</summary>
    Template? CourseTemplate(int level, out Transform? slot, out string? problem)
    {
        slot = null;
        var templates = levelprefab?.LevelsPrefabs ?? [];
        if (SlotIndex(level) is not { } index || index >= templates.Length || templates[index] is not { } template)
        {
            problem = $"there is no level template for level {level} ({templates.Length} templates)";
            return null;
        }
        if (!Levels.IsAlive() || Levels.Transform.ChildCount <= index)
        {
            problem = $"the level holder has no slot for level {level}";
            return null;
        }
        slot = Levels.Transform.GetChild(index);
        problem = null;
        return template;
    }

    // After the level, whose instance may bring the "startpos". A saved car that is not one of the
    // templates (a hand-edited file) builds the first car; the saved value stays as the player left it.
    void BuildCar()
    {
        var template = CarTemplate(out var index, out var saved);
        var count = jeepprefab?.JeepsPrefabs.Length ?? 0;
        if (saved != index)
            Host.Log.Error($"{this}: the saved car {saved} is not one of the {count} cars; car 0 is built.");
        if (template is null)
        {
            Host.Log.Error($"{this}: there is no car template for car {index} ({count} templates); no car is built.");
            return;
        }
        var start = Host.FindWithTag("startpos");
        if (start is null)
            Host.Log.Error($"{this}: no active object tagged \"startpos\"; the car starts at the origin.");
        car = start is null
            ? Host.Instantiate(template, Vector3.Zero, Quaternion.Identity)
            : Host.Instantiate(template, start.Transform.Position, start.Transform.Rotation);
        car?.SetActive(true);
    }

    /// <summary>The template of the car <paramref name="index"/> built for the <paramref name="saved"/> car (car 0 for one that is not among them), or null.</summary>
    Template? CarTemplate(out int index, out int saved)
    {
        var templates = jeepprefab?.JeepsPrefabs ?? [];
        saved = Host.Settings.GetInt(SettingKeys.Car);
        index = saved < 0 || saved >= templates.Length ? 0 : saved;
        return index < templates.Length ? templates[index] : null;
    }

    /// <summary>
    /// Once a frame behind the loading bar of <paramref name="load"/>: once its level scene stands built ahead, has the
    /// course of level L and the saved car built ahead too, as its start would build them, so that its first frame only
    /// wakes them up. <paramref name="asked"/> is the caller's note of the load it asked for.
    /// </summary>
    public static void BuildTemplatesAhead(GameHost host, SceneLoadOperation load, ref SceneLoadOperation? asked)
    {
        if (asked == load || !host.SceneBuiltAheadIsDone || host.SceneBuiltAhead != load.SceneName)
            return;
        asked = load;
        var plays = new List<GamePlay>(1);
        host.FindAllBuiltAhead(plays);
        if (plays.Count == 0)
            return;
        var play = plays[0];
        if (play.CourseTemplate(L, out _, out _) is { } course)
            host.BuildTemplateAhead(course);
        if (play.CarTemplate(out _, out _) is { } car)
            host.BuildTemplateAhead(car);
    }

    void FindFrameParts()
    {
        _raceDrive = RaceButton?.GetComponent<TouchButton>();
        _powerGauge = PowerModeFill?.GetComponent<ImageWidget>();
        _gearImage = GearBtn.IsAlive() ? GearBtn.Image : null;
        _music = GetComponent<SoundSource>();
        if (_powerGauge is null)
            Host.Log.Error($"{this}: PowerModeFill has no image; power mode cannot run out.");
    }

    void ShowLevelNumber()
    {
        if (levelnumber.IsAlive())
            levelnumber.Text = string.Concat("LEVEL", L.ToString(CultureInfo.InvariantCulture));
    }

    void RestorePowerAndSpeed()
    {
        OffroadCarController.MotorPower = SavedFloats.Get(Host.Settings, SettingKeys.Power);
        OffroadCarController.Speed = SavedFloats.Get(Host.Settings, SettingKeys.Speed);
    }

    /// <summary>Shows the loading panel for 4.5 s of game time.</summary>
    void ShowLoading()
    {
        LoadingPanel?.SetActive(true);
        ScheduleLoadingComplete();
    }

    /// <summary>Hides the loading panel 4.5 s of game time from now.</summary>
    void ScheduleLoadingComplete()
    {
        // 4.5 s from the latest request, not from an earlier one still pending.
        CancelCall(nameof(LoadingComplete));
        CallLater(nameof(LoadingComplete), LoadingSeconds);
    }

    /// <summary>The camera circles the car for 7 s of game time, then <see cref="rotatecamstart"/> shows the driving panel.</summary>
    void StartOpeningOrbit()
    {
        OrbitCar();
        // Each opening orbit lasts its full 7 s, whatever an earlier one had scheduled.
        CancelCall(nameof(rotatecamstart));
        CallLater(nameof(rotatecamstart), OpeningOrbitSeconds);
    }

    void OrbitCar()
    {
        if (OrbitCamera() is not { } camera)
            return;
        camera.rotatecam = true;
        camera.RotatingSpeedN = OrbitSpeed;
    }

    // The camera registers itself when it starts; one that has not started yet (stored switched off, say)
    // is found in the scene instead.
    SmoothOrbitCam? OrbitCamera()
    {
        var camera = SmoothOrbitCam.instance.IsAlive() ? SmoothOrbitCam.instance : Host.FindFirst<SmoothOrbitCam>();
        if (camera is null)
            Host.Log.Error($"{this}: the scene has no live orbit camera.");
        return camera;
    }
}
