using System.Globalization;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Thornvale;

/// <summary>
/// The daily streak: one claim a day; back 24 to 48 hours after the last claim offers the next reward,
/// 48 hours or more starts again at the first, and after the last entry the list starts again.
/// </summary>
public sealed class DailyRewards : DailyRewardsCore<DailyRewards>
{
    /// <summary>A daily reward was claimed; <paramref name="day"/> is its number, from 1.</summary>
    public delegate void OnClaimPrize(int day);

    public const string LAST_REWARD_TIME = SettingKeys.LastRewardTime;
    public const string LAST_REWARD = SettingKeys.LastReward;
    public const string FMT = "O";

    /// <summary>The error log of a claim made before the module has its date.</summary>
    public const string NoDateClaim = "The daily reward cannot be claimed: the world clock has not given the date.";

    /// <summary>The daily rewards in order; entry n − 1 is reward number n.</summary>
    public List<Reward> rewards = [];

    /// <summary>The saved time of the last claim; the earliest date until one has been read.</summary>
    [NotStored] public DateTime lastRewardTime = DateTime.MinValue;

    /// <summary>Number (from 1) of the reward that can be claimed now; 0: nothing.</summary>
    [NotStored] public int availableReward;

    /// <summary>Number of the last claimed reward; 0 when the streak starts again.</summary>
    [NotStored] public int lastReward;

    /// <summary>The daily panel opens once the module has its date even with nothing to claim, and stays open after its message.</summary>
    public bool keepOpen = true;

    public static event OnClaimPrize? onClaimPrize;

    /// <summary>The clock without its seconds, then the streak check.</summary>
    protected override void OnDateSet()
    {
        now = WithoutSeconds(now);
        CheckRewards();
    }

    /// <summary>Reads the saved claim and works out what can be claimed now; saves nothing. Without a date nothing can.</summary>
    public void CheckRewards()
    {
        var settings = Host.Settings;
        var saved = settings.GetString(LAST_REWARD_TIME);
        lastReward = settings.GetInt(LAST_REWARD);
        // A clock still at its earliest date would count as years away from any claim and start the streak again.
        if (!isInitialized)
        {
            availableReward = 0;
            return;
        }
        // A saved time that does not parse counts as none.
        if (string.IsNullOrEmpty(saved) || !TryReadSavedTime(saved, out var time))
        {
            availableReward = 1;
            return;
        }
        lastRewardTime = time;

        var span = now - lastRewardTime;
        Host.Log.Info("Last claim was " + ((long)span.TotalHours).ToString(CultureInfo.InvariantCulture) + " hours ago.");
        var days = (int)(Math.Abs(span.TotalHours) / 24.0);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward == rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
                Host.Log.Info("Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            lastReward = 0;
            availableReward = 1;
            Host.Log.Info("Prize reset ");
        }
    }

    /// <summary>Claims <see cref="availableReward"/>: tells the listeners, then saves the claim; then checks again. Refused without a date.</summary>
    public void ClaimPrize()
    {
        if (!isInitialized)
        {
            Host.Log.Error(NoDateClaim);
            availableReward = 0;
            return;
        }
        if (availableReward > 0)
        {
            onClaimPrize?.Invoke(availableReward);
            var entry = availableReward - 1 < rewards.Count ? rewards[availableReward - 1].ToString() : "";
            Host.Log.Info("Reward [" + entry + "] Claimed!");
            Host.Settings.SetInt(LAST_REWARD, availableReward);
            Host.Settings.SetString(LAST_REWARD_TIME, WithoutSeconds(now).ToString(FMT, CultureInfo.InvariantCulture));
        }
        else
        {
            Host.Log.Error("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>Entry <paramref name="day"/> − 1 of <see cref="rewards"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No reward has that number.</exception>
    public Reward GetReward(int day)
    {
        if (day < 1 || day > rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"The daily rewards are numbered 1 to {rewards.Count}.");
        return rewards[day - 1];
    }

    /// <summary>Deletes the saved claim; the fields in memory stay until the next check.</summary>
    public void Reset()
    {
        Host.Settings.DeleteKey(LAST_REWARD);
        Host.Settings.DeleteKey(LAST_REWARD_TIME);
    }

    static DateTime WithoutSeconds(DateTime time) => time.AddSeconds(-time.Second);

    /// <summary>Forgets the claim listeners, as at process start.</summary>
    internal static new void ResetClassWideState()
    {
        DailyRewardsCore<DailyRewards>.ResetClassWideState();
        onClaimPrize = null;
    }
}
