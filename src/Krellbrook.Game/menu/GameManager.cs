using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Menu;

/// <summary>The main menu's controller, beside the garage camera in the menu scene.</summary>
/// <remarks>
/// It puts the saved settings onto the menu's widgets at its start, keeps the cash texts and the loading
/// bar going every frame, and serves the menu's buttons: the settings, the mode and level choice with the
/// held load of the mode scene, the links and advert wrappers, and the garage. This file holds its data,
/// its start, its frame step and the settings checks; the other parts have files of their own.
/// </remarks>
public sealed partial class GameManager : Behaviour, ISettingsChecks
{
    /// <summary>The main menu panel.</summary>
    public SceneObject? MainMenuPanel;

    /// <summary>Shown while a mode scene loads; its child 2 is hidden during the fake loading.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>Shows the saved "cash".</summary>
    public TextWidget? CashText;

    /// <summary>A second display of the saved "cash".</summary>
    public TextWidget? CashText1;

    /// <summary>Switches music on; shown while music is off.</summary>
    public SceneObject? MusicOnBtn;

    /// <summary>Switches music off; shown while music is on.</summary>
    public SceneObject? MusicOffBtn;

    public SceneObject? SoundOnBtn;
    public SceneObject? SoundOffBtn;

    /// <summary>The quality dropdown; its value follows the level chosen by memory size.</summary>
    public DropdownWidget? Quality;

    /// <summary>Never read.</summary>
    public int JeepHealth;

    /// <summary>The menu's gear value: 1 at start, toggled by "gear"; never read.</summary>
    public static int value;

    /// <summary>The level in play within its mode, 1 to 25 (26 after a granted skip at level 25).</summary>
    public static int Level_Number;

    [NotStored] public bool a;
    [NotStored] public bool dw;
    [NotStored] public bool Next;
    [NotStored] public bool Restart;

    /// <summary>Index of the <see cref="Modes"/> object the carousel shows.</summary>
    [NotStored] public int Mode_number;

    /// <summary>Per mode (index mode − 1): the object whose children 0 to 24 are the buttons of levels 1 to 25.</summary>
    public SceneObject[] Modes = [];

    /// <summary>Per mode: its mode button.</summary>
    public SceneObject[] ModesBtn = [];

    /// <summary>Per mode: the object shown when that mode is chosen.</summary>
    public SceneObject[] Modeslevels = [];

    /// <summary>Pending rewarded reward: 1000 coins.</summary>
    public static bool free_reward;

    /// <summary>The car on view in the garage, 0 to 8.</summary>
    [NotStored] public int icar;

    /// <summary>The price of the car on view, digits only: buying reads it back.</summary>
    public TextWidget? carprice;

    /// <summary>The price display shown together with the price text.</summary>
    public SceneObject? CarPrice;

    /// <summary>The select button; its child 0 carries the label.</summary>
    public SceneObject? SelectBtn;

    /// <summary>The buy button of the car on view.</summary>
    public SceneObject? UnlockBtn;

    /// <summary>The garage models of cars 0 to 8.</summary>
    public SceneObject[] Cars = [];

    /// <summary>The garage panel.</summary>
    public SceneObject? Garage;

    /// <summary>Never read.</summary>
    public SceneObject? GarageMenu;

    /// <summary>The buy overlays of tyres 2 to 6 (index tyre − 2).</summary>
    public SceneObject[] tyrebtn = [];

    /// <summary>Shown for 1 s by <see cref="backgarage"/>.</summary>
    public SceneObject? flashypanel;

    /// <summary>Never read.</summary>
    public SceneObject? MenuItems;

    /// <summary>Never read.</summary>
    public SceneObject[] Ads = [];

    /// <summary>True until the first level choice of the process, which also shows an interstitial and the medium rectangle.</summary>
    public static bool firstinter = true;

    /// <summary>Cleared by <see cref="LoadingComplete"/>; never read.</summary>
    public static bool firstinter2 = true;

    /// <summary>The loading bar, filled by game time.</summary>
    public ImageWidget? Splash;

    /// <summary>The held load of the chosen mode scene; empty until a load begins.</summary>
    [NotStored] public SceneLoadOperation? sceneLoadingOperation;

    // The load whose level's course and car were asked to be built ahead.
    SceneLoadOperation? _templatesAskedFor;

    /// <summary>The chosen mode's scene name, "mode1" to "mode6", which is also the prefix of its level keys; null until a mode is chosen.</summary>
    public static string? modename;

    /// <summary>Pending rewarded reward: open the level <see cref="LevelNumberAds"/> of <see cref="modename"/>.</summary>
    public static bool UnlockLevelAds;

    /// <summary>Asks the menu to refresh its level buttons after a granted level unlock.</summary>
    public static bool UnlockLevelManager;

    /// <summary>The level a rewarded unlock opens, set together with <see cref="UnlockLevelAds"/>.</summary>
    public static int LevelNumberAds;

    /// <summary>The control choices: on-screen steering (0), buttons (1), tilt (2).</summary>
    public ImageWidget[] BtnControl = [];

    static readonly Color Green = new(0f, 1f, 0f, 1f);
    static readonly string[] TyreTags = TyreModels.Tags;
    const int PurchasableTyres = 5;

    readonly List<SceneObject> _tagged = [];
    // The cash texts are rewritten every frame; the text is only rebuilt when the balance changes.
    int _shownCash = -1;
    string _cashText = "0";

    AdvertManager? Adverts => AdvertManager.GetInstance(Host);

    SoundSource? Music => GetComponent<SoundSource>();

    SettingsRows Rows => new(Host, MusicOffBtn, MusicOnBtn, SoundOffBtn, SoundOnBtn);

    /// <summary>
    /// A run that starts straight in a scene rather than at the title: level <paramref name="level"/>, of
    /// <paramref name="mode"/> when that scene is a mode's, chosen as the menu chooses them before it loads
    /// a level, so the level's next-level and home buttons work.
    /// </summary>
    public static void StartAt(int level, string? mode)
    {
        Level_Number = level;
        if (mode is not null)
            modename = mode;
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        value = 0;
        Level_Number = 0;
        free_reward = false;
        firstinter = true;
        firstinter2 = true;
        modename = null;
        UnlockLevelAds = false;
        UnlockLevelManager = false;
        LevelNumberAds = 0;
    }

    protected override void OnCreated() => CheckQualityPref();

    protected override void Start()
    {
        var settings = Host.Settings;
        icar = settings.GetInt(SettingKeys.Car);
        SetActive(carprice, false);
        CarPrice?.SetActive(false);
        ShowCar(settings.GetInt(SettingKeys.Car));
        SelectBtn?.SetActive(true);
        UnlockBtn?.SetActive(false);
        if (settings.GetInt(SettingKeys.FirstTime) == 0)
            settings.SetInt(SettingKeys.JeepText, 1);
        Time.TimeScale = 1f;
        CheckQualityPref();
        a = false;
        Next = false;
        Restart = false;
        dw = false;
        value = 1;
        ShowCash();
        OffroadCarController.MotorPower = settings.GetFloat(SettingKeys.Power);
        OffroadCarController.Speed = settings.GetFloat(SettingKeys.Speed);
        MusicCheck();
        SoundCheck();
        Mode_number = 0;
        RefreshEveryModePage();
        checktyre();
        ControlChange();
        Adverts?.HideMrecBanner();
    }

    protected override void Update()
    {
        ShowCash();
        // A scene whose data turns out unreadable ends its load without a scene: the bar stops with it.
        if (sceneLoadingOperation is { Failed: true } failed)
        {
            sceneLoadingOperation = null;
            LoadCannotBegin(failed.SceneName, "its data could not be read");
        }
        if (sceneLoadingOperation is { } load && Splash.IsAlive())
        {
            Loading.TimedLoadingBar.Advance(Splash, load, Time.DeltaTime);
            Level.GamePlay.BuildTemplatesAhead(Host, load, ref _templatesAskedFor);
        }
        SmoothOrbitCam.Garage = (MainMenuPanel.IsAlive() && MainMenuPanel.ActiveInHierarchy) || (Garage.IsAlive() && Garage.ActiveInHierarchy);
        if (UnlockLevelManager)
        {
            UnlockLevelManager = false;
            RefreshLevelButtons();
        }
    }

    /// <summary>Sets the quality level and the dropdown by the device's memory: up to 512 MB 0, 1024 to 2048 MB 1, above 2048 MB 2; between them nothing changes.</summary>
    public void CheckQualityPref()
    {
        if (SettingsRows.QualityByMemory(Host.Platform.Device.SystemMemoryMb) is not { } level)
            return;
        Host.Platform.Quality.SetLevel(level, true);
        if (Quality.IsAlive())
            Quality.Value = level;
    }

    /// <summary>Switches the menu's music (the sound source on this object) and its buttons by the saved "music".</summary>
    public void MusicCheck() => SetMusic(Rows.MusicCheck());

    /// <summary>Switches the sound buttons by the saved "sound"; the menu has no sound of its own to switch.</summary>
    public void SoundCheck() => Rows.SoundCheck();

    /// <summary>Shows the saved tyre (child 0 of the objects tagged with it), hides the others, and hides the buy overlays of bought tyres.</summary>
    public void checktyre()
    {
        Rows.ShowTyre(_tagged, this);
        var settings = Host.Settings;
        for (var k = 1; k <= PurchasableTyres; k++)
            if (settings.GetInt(SettingKeys.TyrePurchased(k)) == 1 && k - 1 < tyrebtn.Length)
                tyrebtn[k - 1]?.SetActive(false);
    }

    /// <summary>Marks the saved "control" green among the three control buttons; any other value leaves them as they are.</summary>
    public void ControlChange()
    {
        if (Rows.Control is { } control)
            MarkControl(control);
    }

    void ShowTyreModels(string tag, bool show) => TyreModels.Show(Host, tag, show, _tagged);

    void MarkControl(int chosen)
    {
        for (var i = 0; i < BtnControl.Length && i < 3; i++)
            if (BtnControl[i].IsAlive())
                BtnControl[i].Color = i == chosen ? Green : Color.White;
    }

    void ShowCash()
    {
        var cash = CashBalance.Get(Host.Settings);
        if (cash != _shownCash)
        {
            _shownCash = cash;
            _cashText = cash.ToString(CultureInfo.InvariantCulture);
        }
        if (CashText.IsAlive())
            CashText.Text = _cashText;
        if (CashText1.IsAlive())
            CashText1.Text = _cashText;
    }

    void SetMusic(bool on)
    {
        if (Music is { } music)
            music.Enabled = on;
    }

    /// <summary>Shows garage model <paramref name="car"/>; a car outside the models shows nothing.</summary>
    void ShowCar(int car)
    {
        if ((uint)car < (uint)Cars.Length)
            Cars[car]?.SetActive(true);
    }

    static void SetActive(Component? component, bool active)
    {
        if (component.IsAlive())
            component.Object.SetActive(active);
    }
}
