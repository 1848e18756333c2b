using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Rewards.DailyBonusUI;

/// <summary>
/// The seven-day login calendar: once a new day of the month has begun since the last claim it opens over
/// the menu with the next day's tile marked; the claim pays that day's coins and moves on through a cycle
/// of seven days. Counts down to the next local midnight on the panel and on the menu.
/// </summary>
public sealed class dailyReward : Behaviour
{
    /// <summary>Coins of each calendar day, index 0 to 6.</summary>
    public static readonly IReadOnlyList<int> DayCoins = [1000, 3000, 7000, 15000, 25000, 50000, 100000];

    /// <summary>The seven day tiles; child 0 is a tile's normal look, child 1 its marked look.</summary>
    public SceneObject[] reward_backgrounds = [];
    public SceneObject? rewardcanvas;
    public SceneObject? rewardMainPanel;

    /// <summary>Length of the countdown in seconds; 86400 ends it at local midnight.</summary>
    public float rewardTimer = 86400f;
    public SceneObject? congrats_panel;

    /// <summary>One congratulation picture per day.</summary>
    public ImageWidget[] congrats_image = [];

    [NotStored] public int DT_H;
    [NotStored] public int DT_M;
    [NotStored] public int DT_S;
    [NotStored] public float currentTime;
    public SceneObject? MainMenu;
    [NotStored] public bool isRewardActive;
    [NotStored] public float timeRemaining;
    [NotStored] public bool runOnce = true;
    public SoundSource? rewardSound;
    public TextWidget? rewardTimerText;
    public TextWidget? rewardTimerTextMenu;
    public SceneObject? MainCamera;
    [NotStored] public int dailyRewar;

    /// <summary>The claim button's object, shown exactly while a reward is due.</summary>
    public SceneObject? rewardClaimButton;

    /// <summary>Shown in the claim button's place while nothing is due: today's bonus was claimed.</summary>
    public SceneObject? rewardClaimedNote;

    protected override void Start()
    {
        var day = Host.Settings.GetInt(SettingKeys.RewardDay);
        Host.Log.Info("Day is :" + day.ToString(CultureInfo.InvariantCulture));
        for (var j = 0; j < day && j < reward_backgrounds.Length; j++)
            Mark(j, true);
    }

    protected override void Update()
    {
        var local = Host.Platform.Clock.LocalNow;
        DT_H = local.Hour;
        DT_M = local.Minute;
        DT_S = local.Second;
        currentTime = DT_H * 3600 + DT_M * 60 + DT_S;

        if (local.Day != Host.Settings.GetInt(SettingKeys.LastLogIn) && runOnce)
        {
            runOnce = false;
            var due = Host.Settings.GetInt(SettingKeys.RewardDay);
            for (var j = 0; j < reward_backgrounds.Length; j++)
                Mark(j, j == due);
            isRewardActive = true;
            if (rewardTimerText.IsAlive())
                rewardTimerText.Enabled = false;
            rewardActivation();
        }

        // Opened again from the menu after the claim, the panel reads as claimed rather than offering a claim.
        rewardClaimButton.SetShown(isRewardActive);
        rewardClaimedNote.SetShown(!isRewardActive);

        timeRemaining = rewardTimer - currentTime;
        var clock = Countdown(timeRemaining);
        if (rewardTimerText.IsAlive())
            rewardTimerText.SetText(CultureInfo.InvariantCulture, $"{clock}");
        if (rewardTimerTextMenu.IsAlive())
            rewardTimerTextMenu.SetText(CultureInfo.InvariantCulture, $"{clock}");
    }

    /// <summary>The countdown as hours, minutes and seconds of at least two digits each (24:00:00 at midnight).</summary>
    public static string CountdownText(float seconds) => Countdown(seconds).ToString();

    static ClockText Countdown(float seconds) => new((int)(seconds / 3600f % 60f), (int)(seconds / 60f % 60f), (int)(seconds % 60f));

    /// <summary>Opens the calendar over the menu.</summary>
    public void rewardActivation()
    {
        rewardcanvas.SetShown(true);
        rewardMainPanel.SetShown(true);
        MainMenu.SetShown(false);
        Host.Log.Info("MenuScreen off");
    }

    /// <summary>The claim button: pays the due day, shows its picture and moves the calendar on.</summary>
    public void GetDailyReward()
    {
        if (!isRewardActive)
        {
            Host.Log.Info("rewards not ready");
            return;
        }
        isRewardActive = false;
        congrats_panel.SetShown(true);
        DailyRewardsContainers();
        SaveLastLoginTime();
        Host.Log.Info("Daily rewards button pressed");
    }

    /// <summary>Pays the day of "Reward Day" and stores the next day of the cycle.</summary>
    public void DailyRewardsContainers()
    {
        var day = Host.Settings.GetInt(SettingKeys.RewardDay);
        Host.Log.Info("Reward Day: " + day.ToString(CultureInfo.InvariantCulture));
        dailyRewar = day;
        if (day >= 0 && day < DayCoins.Count)
        {
            RewardCase00(day);
            CashBalance.Add(Host.Settings, DayCoins[day]);
        }
        Host.Settings.SetInt(SettingKeys.RewardDay, day > 5 ? 0 : day + 1);
    }

    /// <summary>Shows the congratulation picture of <paramref name="day"/> with its sound.</summary>
    public void RewardCase00(int day)
    {
        congrats_panel.SetShown(true);
        rewardMainPanel.SetShown(false);
        if (day >= 0 && day < congrats_image.Length && congrats_image[day].IsAlive())
            congrats_image[day].Object.SetActive(true);
        SetFog(false);
        MainCamera.SetShown(false);
        if (rewardSound.IsAlive())
            rewardSound.Play();
    }

    /// <summary>Stores today's day of the month as the day of the last claim.</summary>
    public void SaveLastLoginTime() => Host.Settings.SetInt(SettingKeys.LastLogIn, Host.Platform.Clock.LocalNow.Day);

    /// <summary>The calendar's close button: back to the menu, claimed or not; a bonus not claimed yet stays due.</summary>
    public void CloseRewardPanel()
    {
        rewardcanvas.SetShown(false);
        rewardMainPanel.SetShown(false);
        MainMenu.SetShown(true);
    }

    /// <summary>The congratulation view's close button: back to the menu.</summary>
    public void CloseCongratsImage()
    {
        rewardcanvas.SetShown(false);
        rewardMainPanel.SetShown(false);
        if (dailyRewar >= 0 && dailyRewar < congrats_image.Length && congrats_image[dailyRewar].IsAlive())
            congrats_image[dailyRewar].Object.SetActive(false);
        MainMenu.SetShown(true);
        if (rewardTimerText.IsAlive())
            rewardTimerText.Enabled = true;
        congrats_panel.SetShown(false);
        MainCamera.SetShown(true);
        SetFog(true);
    }

    void Mark(int tile, bool marked)
    {
        var background = reward_backgrounds[tile];
        if (!background.IsAlive() || background.Transform.ChildCount < 2)
            return;
        background.Transform.GetChild(0).Object.SetActive(!marked);
        background.Transform.GetChild(1).Object.SetActive(marked);
    }

    void SetFog(bool on)
    {
        if (Host.GetSystem<RenderingSystem>() is { } rendering)
            rendering.Atmosphere.Fog = on;
    }

}
