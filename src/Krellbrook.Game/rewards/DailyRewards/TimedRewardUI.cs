using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;

namespace Thornvale;

/// <summary>One choice of the timed panel's list.</summary>
public sealed class TimedRewardUI : Behaviour
{
    public TextWidget? textReward;
    public TextWidget? textUnit;
    public ImageWidget? imageReward;
    public ButtonWidget? button;
    [NotStored] public int index;
    [NotStored] public Reward? reward;

    /// <summary>Shows the unit, the amount (a reward without one keeps the template's text) and the picture.</summary>
    public void Initialize()
    {
        if (reward is null)
            return;
        if (textUnit.IsAlive())
            textUnit.Text = reward.unit;
        if (reward.reward >= 1 && textReward.IsAlive())
            textReward.Text = reward.reward.ToString(CultureInfo.InvariantCulture);
        if (imageReward.IsAlive())
            imageReward.Sprite = reward.sprite;
    }
}
