using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Rewards;

namespace Thornvale;

/// <summary>
/// The timed panel: the countdown or "Reward Ready!", a claim button enabled while the timed reward can be
/// claimed, a list to choose one of several timed rewards and a claim message. A claim grants nothing.
/// </summary>
public sealed class TimedRewardsInterface : Behaviour
{
    public SceneObject? canvas;
    public SceneObject? panelDebug;
    public bool isDebug;
    public ButtonWidget? buttonClaim;
    public TextWidget? textInfo;
    public SceneObject? panelReward;
    public TextWidget? textReward;
    public ButtonWidget? buttonCloseReward;
    public ImageWidget? imageRewardMessage;
    public SceneObject? panelAvailableRewards;
    public Template? rewardPrefab;
    public GridWidget? rewardsGroup;
    public ScrollWidget? scrollRect;
    [NotStored] public List<TimedRewardUI> rewardsUI = [];

    TimedRewards Rewards => DailyRewardsCore<TimedRewards>.instance(Host);

    protected override void OnCreated()
    {
        canvas.SetShown(false);
        if (!isDebug)
            panelDebug.SetShown(false);
    }

    protected override void OnSwitchedOn()
    {
        TimedRewards.onCanClaim += OnCanClaim;
        DailyRewardsCore<TimedRewards>.onInitialize += OnInitialize;
    }

    protected override void OnSwitchedOff()
    {
        TimedRewards.onCanClaim -= OnCanClaim;
        DailyRewardsCore<TimedRewards>.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        InitializeAvailableRewardsUI();
        SetInteractable(false);
        panelAvailableRewards.SetShown(false);
        if (buttonClaim.IsAlive())
            buttonClaim.Clicked += OnClaimClick;
        if (buttonCloseReward.IsAlive())
            buttonCloseReward.Clicked += OnCloseClick;
        // A panel that starts after the countdown ran out (the menu loaded again) missed the one-time event.
        if (Rewards.canClaim)
            OnCanClaim();
    }

    /// <summary>Makes one choice per timed reward when there are two or more.</summary>
    public void InitializeAvailableRewardsUI()
    {
        var rewards = Rewards;
        if (rewards.rewards.Count < 2 || rewardPrefab is null || !rewardsGroup.IsAlive())
            return;
        for (var index = 0; index < rewards.rewards.Count; index++)
        {
            var reward = rewards.GetReward(index);
            var instance = Host.Instantiate(rewardPrefab, rewardsGroup.Transform);
            var choice = instance?.GetComponent<TimedRewardUI>();
            if (choice is null)
                continue;
            instance!.Transform.LocalScale = new Vector3(1f, 1f, 0f);
            if (choice.button.IsAlive())
                choice.button.Clicked += OnClickReward(index);
            choice.reward = reward;
            choice.Initialize();
            rewardsUI.Add(choice);
        }
    }

    /// <summary>The action of the choice of <paramref name="index"/>: closes the list and claims that entry.</summary>
    public Action OnClickReward(int index) => () =>
    {
        panelAvailableRewards.SetShown(false);
        ClaimReward(index);
    };

    protected override void Update()
    {
        var rewards = Rewards;
        if (!rewards.isInitialized)
        {
            if (textInfo.IsAlive())
                textInfo.Text = RewardText.TimedNeedsClock;
            return;
        }
        var timer = rewards.timer;
        if (timer > TimeSpan.Zero && textInfo.IsAlive())
            textInfo.SetText(CultureInfo.InvariantCulture, $"{RewardText.ClockOf(timer)}");
    }

    /// <summary>The countdown has run out: the claim button works and the text says so.</summary>
    public void OnCanClaim()
    {
        SetInteractable(true);
        if (textInfo.IsAlive())
            textInfo.Text = "Reward Ready!";
    }

    /// <summary>The module has its date: the panel opens. An error is ignored.</summary>
    public void OnInitialize(bool error, string errorMessage)
    {
        if (!error)
            canvas.SetShown(true);
    }

    /// <summary>The claim button: one reward is claimed at once, several open the choice list.</summary>
    public void OnClaimClick()
    {
        SetInteractable(false);
        if (Rewards.rewards.Count == 1)
            ClaimReward(0);
        else
            panelAvailableRewards.SetShown(true);
    }

    /// <summary>Claims entry <paramref name="index"/> (which restarts the countdown) and shows the message.</summary>
    public void ClaimReward(int index)
    {
        var rewards = Rewards;
        rewards.ClaimReward(index);
        // Refused without a date: no message.
        if (!rewards.isInitialized)
            return;
        panelReward.SetShown(true);
        var reward = rewards.GetReward(index);
        if (imageRewardMessage.IsAlive())
            imageRewardMessage.Sprite = reward.sprite;
        if (textReward.IsAlive())
            textReward.Text = RewardText.Claimed(reward);
    }

    /// <summary>Closes the message and the choice list.</summary>
    public void OnCloseClick()
    {
        panelAvailableRewards.SetShown(false);
        panelReward.SetShown(false);
    }

    /// <summary>Debug: makes the timed reward claimable at once.</summary>
    public void OnResetClick()
    {
        Rewards.Reset();
        SetInteractable(true);
    }

    void SetInteractable(bool on)
    {
        if (buttonClaim.IsAlive())
            buttonClaim.Interactable = on;
    }

}
