using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Rewards;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Thornvale;

/// <summary>
/// The daily panel: a tile per daily reward, a claim button while one can be claimed, else a countdown to
/// the next. It pays a claim into "cash", and the two car rewards give their car. Beyond its canvas it
/// writes to the menu's texts tagged "timereward" and "menuscore" and shows the panel tagged "mainmenupanel"
/// when closed.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    /// <summary>Display name of the car saved as "car2".</summary>
    public const string Car2Name = "Sandhopper";

    /// <summary>Display name of the car saved as "car7".</summary>
    public const string Car7Name = "Hunter Truck";

    public const string TimeRewardTag = "timereward";
    public const string MenuScoreTag = "menuscore";
    public const string MainMenuPanelTag = "mainmenupanel";

    /// <summary>The first daily panel created; nothing reads it.</summary>
    public static DailyRewardsInterface? Instance;

    public WidgetCanvas? canvas;
    public Template? dailyRewardPrefab;
    [NotStored] public TextWidget? mainuiscore;
    public SceneObject? panelDebug;
    public bool isDebug;
    public SceneObject? panelReward;
    public TextWidget? textReward;
    public ButtonWidget? buttonCloseReward;
    public SceneObject? buttonClaimGo;
    public SceneObject? buttonCloseGo;
    public ButtonWidget? buttonClaim;
    public ButtonWidget? buttonClose;
    public TextWidget? textTimeDue;
    [NotStored] public TextWidget? textTimeDueMenu;
    public GridWidget? dailyRewardsGroup;
    public ScrollWidget? scrollRect;
    public ImageWidget? imageReward;
    [NotStored] public bool readyToClaim;
    [NotStored] public List<DailyRewardUI> dailyRewardsUI = [];
    public SceneObject? MainMenuPanel;

    DailyRewards Rewards => DailyRewardsCore<DailyRewards>.instance(Host);

    protected override void OnCreated()
    {
        Instance ??= this;
        ShowCanvas(false);
    }

    protected override void OnSwitchedOn()
    {
        DailyRewards.onClaimPrize += OnClaimPrize;
        DailyRewardsCore<DailyRewards>.onInitialize += OnInitialize;
    }

    protected override void OnSwitchedOff()
    {
        DailyRewards.onClaimPrize -= OnClaimPrize;
        DailyRewardsCore<DailyRewards>.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        InitializeDailyRewardsUI();
        panelDebug.SetShown(isDebug);
        buttonCloseGo.SetShown(false);
        if (buttonClaim.IsAlive())
            buttonClaim.Clicked += OnClaimClick;
        if (buttonCloseReward.IsAlive())
            buttonCloseReward.Clicked += OnCloseRewardClick;
        if (buttonClose.IsAlive())
            buttonClose.Clicked += OnCloseClick;
        // A panel that starts after the module had its date (the menu loaded again) hears no start event:
        // it shows the streak's state at once, so it opens in the state it is in.
        if (Rewards.isInitialized)
        {
            UpdateUI();
            FindMainMenuPanel();
        }
    }

    /// <summary>Makes one tile per daily reward under the tile group.</summary>
    public void InitializeDailyRewardsUI()
    {
        var rewards = Rewards;
        if (dailyRewardPrefab is null || !dailyRewardsGroup.IsAlive())
            return;
        for (var day = 1; day <= rewards.rewards.Count; day++)
        {
            var reward = rewards.GetReward(day);
            var instance = Host.Instantiate(dailyRewardPrefab, dailyRewardsGroup.Transform);
            var tile = instance?.GetComponent<DailyRewardUI>();
            if (tile is null)
                continue;
            instance!.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0f);
            tile.reward = reward;
            tile.day = day;
            tile.Initialize();
            dailyRewardsUI.Add(tile);
        }
    }

    /// <summary>Checks the streak and shows each tile's state, the claim or close button and the ready texts.</summary>
    public void UpdateUI()
    {
        var rewards = Rewards;
        rewards.CheckRewards();
        var claimable = false;
        foreach (var tile in dailyRewardsUI)
        {
            if (tile.day == rewards.availableReward)
            {
                tile.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            else
            {
                tile.state = tile.day > rewards.lastReward ? DailyRewardState.UNCLAIMED_UNAVAILABLE : DailyRewardState.CLAIMED;
            }
            tile.Refresh();
        }
        buttonClaimGo.SetShown(claimable);
        buttonCloseGo.SetShown(!claimable);
        if (claimable)
        {
            SnapToReward();
            if (textTimeDue.IsAlive())
                textTimeDue.Text = "You can claim your reward!";
            if (TaggedText(TimeRewardTag) is { } menuText)
            {
                textTimeDueMenu = menuText;
                menuText.Text = "CLAIM REWARD!!!";
            }
        }
        readyToClaim = claimable;
    }

    /// <summary>Scrolls to the tile after the last claimed one (or the last tile).</summary>
    public void SnapToReward()
    {
        if (dailyRewardsGroup.IsAlive())
            dailyRewardsGroup.Arrange();
        if (dailyRewardsUI.Count == 0 || !scrollRect.IsAlive() || !scrollRect.Content.IsAlive())
            return;
        var lastReward = Rewards.lastReward;
        var tile = lastReward >= 0 && lastReward < dailyRewardsUI.Count ? dailyRewardsUI[lastReward] : dailyRewardsUI[^1];
        var children = scrollRect.Content.ChildCount;
        if (children > 0)
            scrollRect.VerticalPosition = tile.Transform.SiblingIndex / (float)children;
    }

    protected override void Update()
    {
        if (readyToClaim)
            return;
        var rewards = Rewards;
        if (!rewards.isInitialized)
        {
            ShowNeedsClock();
            return;
        }
        var span = rewards.lastRewardTime - rewards.now + TimeSpan.FromHours(24);
        if (span <= TimeSpan.Zero)
        {
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
            return;
        }
        var time = RewardText.ClockOf(span);
        if (textTimeDue.IsAlive())
            textTimeDue.SetText(CultureInfo.InvariantCulture, $"Come back in {time} for your next reward");
        if (TaggedText(TimeRewardTag) is { } menuText)
        {
            textTimeDueMenu = menuText;
            menuText.SetText(CultureInfo.InvariantCulture, $"{time}");
        }
        FindMainMenuPanel();
    }

    /// <summary>The module has its date: open when it keeps open or a reward can be claimed. An error is ignored.</summary>
    public void OnInitialize(bool error, string errorMessage)
    {
        if (error)
            return;
        var rewards = Rewards;
        ShowCanvas(rewards.keepOpen || rewards.availableReward > 0);
        UpdateUI();
        FindMainMenuPanel();
        SnapToReward();
    }

    /// <summary>Pays a daily claim: the amount into "cash", and the car rewards once for every entry of the list.</summary>
    public void OnClaimPrize(int day)
    {
        panelReward.SetShown(true);
        var rewards = Rewards;
        var reward = rewards.GetReward(day);
        var amount = reward.reward;
        if (imageReward.IsAlive())
            imageReward.Sprite = reward.sprite;
        if (amount >= 1)
            CashBalance.Add(Host.Settings, amount);
        if (textReward.IsAlive())
            textReward.Text = RewardText.Claimed(reward);

        if (TaggedText(MenuScoreTag) is { } score)
        {
            mainuiscore = score;
            score.Text = Host.Settings.GetInt(SettingKeys.GameScore).ToString(CultureInfo.InvariantCulture);
        }

        // One pass per entry of the list, each looking at the claimed reward itself.
        for (var pass = 0; pass < rewards.rewards.Count; pass++)
        {
            var car = reward.unit == Car2Name ? 2 : reward.unit == Car7Name ? 7 : 0;
            if (car == 0)
                continue;
            var key = SettingKeys.CarOwned(car);
            if (Host.Settings.GetInt(key) > 0)
                CashBalance.Add(Host.Settings, Math.Max(0, amount));
            else
                Host.Settings.SetInt(key, SettingKeys.Done);
        }
    }

    /// <summary>The claim button.</summary>
    public void OnClaimClick()
    {
        Rewards.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    /// <summary>Closes the claim message; the panel stays open when the module keeps it open.</summary>
    public void OnCloseRewardClick()
    {
        panelReward.SetShown(false);
        ShowCanvas(Rewards.keepOpen);
    }

    /// <summary>Closes the panel and shows the menu's main panel.</summary>
    public void OnCloseClick()
    {
        ShowCanvas(false);
        MainMenuPanel.SetShown(true);
    }

    /// <summary>Debug: forgets the saved claim, so reward 1 is offered.</summary>
    public void OnResetClick()
    {
        var rewards = Rewards;
        rewards.Reset();
        rewards.lastRewardTime = DateTime.MinValue;
        readyToClaim = false;
        UpdateUI();
    }

    /// <summary>Debug: the module's clock one day ahead.</summary>
    public void OnAdvanceDayClick()
    {
        var rewards = Rewards;
        rewards.now = rewards.now.AddDays(1);
        UpdateUI();
    }

    /// <summary>Debug: the module's clock one hour ahead.</summary>
    public void OnAdvanceHourClick()
    {
        var rewards = Rewards;
        rewards.now = rewards.now.AddHours(1);
        UpdateUI();
    }

    // Nothing can be claimed without the date, whatever the scene shows; the menu's text keeps its 00:00:00.
    void ShowNeedsClock()
    {
        buttonClaimGo.SetShown(false);
        buttonCloseGo.SetShown(true);
        if (textTimeDue.IsAlive())
            textTimeDue.Text = RewardText.DailyNeedsClock;
        if (TaggedText(TimeRewardTag) is { } menuText)
        {
            textTimeDueMenu = menuText;
            menuText.Text = RewardText.Clock(TimeSpan.Zero);
        }
        FindMainMenuPanel();
    }

    void FindMainMenuPanel()
    {
        if (Host.FindWithTag(MainMenuPanelTag) is { } panel)
            MainMenuPanel = panel;
    }

    TextWidget? TaggedText(string tag) => Host.FindWithTag(tag)?.GetComponent<TextWidget>();

    void ShowCanvas(bool show)
    {
        if (canvas.IsAlive())
            canvas.Object.SetActive(show);
    }


    /// <summary>Forgets the first panel, as at process start.</summary>
    internal static void ResetClassWideState() => Instance = null;
}
