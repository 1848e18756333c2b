using Krellbrook.Engine;

namespace Thornvale;

/// <summary>While enabled, writes each claimed timed reward's unit and amount to the debug log; grants nothing.</summary>
public sealed class IntegrationTimedRewards : Behaviour
{
    protected override void OnSwitchedOn() => TimedRewards.onClaimPrize += OnClaimPrizeTimedRewards;

    protected override void OnSwitchedOff() => TimedRewards.onClaimPrize -= OnClaimPrizeTimedRewards;

    public void OnClaimPrizeTimedRewards(int index)
    {
        RewardText.Log(Host.Log, DailyRewardsCore<TimedRewards>.instance(Host).GetReward(index));
    }
}
