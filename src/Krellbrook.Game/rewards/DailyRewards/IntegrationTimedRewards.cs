using System.Globalization;
using Krellbrook.Engine;

namespace Thornvale;

/// <summary>While enabled, writes each claimed timed reward's unit and amount to the debug log; grants nothing.</summary>
public sealed class IntegrationTimedRewards : Behaviour
{
    protected override void OnSwitchedOn() => TimedRewards.onClaimPrize += OnClaimPrizeTimedRewards;

    protected override void OnSwitchedOff() => TimedRewards.onClaimPrize -= OnClaimPrizeTimedRewards;

    public void OnClaimPrizeTimedRewards(int index)
    {
        var reward = DailyRewardsCore<TimedRewards>.instance(Host).GetReward(index);
        Host.Log.Info(reward.unit);
        Host.Log.Info(reward.reward.ToString(CultureInfo.InvariantCulture));
    }
}
