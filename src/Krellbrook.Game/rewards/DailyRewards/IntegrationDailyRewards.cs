using Krellbrook.Engine;

namespace Thornvale;

/// <summary>While enabled, writes each claimed daily reward's unit and amount to the debug log; grants nothing.</summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    protected override void OnSwitchedOn() => DailyRewards.onClaimPrize += OnClaimPrizeDailyRewards;

    protected override void OnSwitchedOff() => DailyRewards.onClaimPrize -= OnClaimPrizeDailyRewards;

    public void OnClaimPrizeDailyRewards(int day)
    {
        RewardText.Log(Host.Log, DailyRewardsCore<DailyRewards>.instance(Host).GetReward(day));
    }
}
