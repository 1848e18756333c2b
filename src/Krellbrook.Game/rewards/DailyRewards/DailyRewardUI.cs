using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Thornvale;

/// <summary>One day tile of the daily panel.</summary>
public sealed class DailyRewardUI : Behaviour
{
    /// <summary>Append the unit to the amount.</summary>
    public bool showRewardName;
    public TextWidget? textDay;
    public TextWidget? textReward;
    public ImageWidget? imageRewardBackground;
    public ImageWidget? imageReward;

    /// <summary>Background tint of an available or claimed tile.</summary>
    public Color colorClaim = Color.White;

    /// <summary>Background tint of a tile not yet reached: the colour of <see cref="imageReward"/> when the tile is created.</summary>
    [NotStored] public Color colorUnclaimed;

    [NotStored] public int day;
    [NotStored] public Reward? reward;
    [NotStored] public DailyRewardState state;

    protected override void OnCreated()
    {
        if (imageReward.IsAlive())
            colorUnclaimed = imageReward.Color;
    }

    /// <summary>Shows the day, the amount (or unit) and the picture.</summary>
    public void Initialize()
    {
        if (textDay.IsAlive())
            textDay.Text = string.Format(CultureInfo.InvariantCulture, "Day {0}", day);
        if (reward is null)
            return;
        if (textReward.IsAlive())
            textReward.Text = RewardText.Amount(reward, showRewardName);
        if (imageReward.IsAlive())
            imageReward.Sprite = reward.sprite;
    }

    /// <summary>Tints the background by the tile's state.</summary>
    public void Refresh()
    {
        if (imageRewardBackground.IsAlive())
            imageRewardBackground.Color = state == DailyRewardState.UNCLAIMED_UNAVAILABLE ? colorUnclaimed : colorClaim;
    }
}
