using System.Globalization;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Thornvale;

/// <summary>The timed reward: claimable once each time a countdown of <see cref="maxTime"/> seconds has run out.</summary>
public sealed class TimedRewards : DailyRewardsCore<TimedRewards>
{
    /// <summary>The countdown has run out.</summary>
    public delegate void OnCanClaim();

    /// <summary>A timed reward was claimed; <paramref name="index"/> is the chosen entry, from 0.</summary>
    public delegate void OnClaimPrize(int index);

    public const string TIMED_REWARDS_TIME = SettingKeys.TimedRewardsTime;
    public const string FMT = "O";

    /// <summary>The error log of a claim made before the module has its date.</summary>
    public const string NoDateClaim = "The timed reward cannot be claimed: the world clock has not given the date.";

    /// <summary>The saved countdown start.</summary>
    [NotStored] public DateTime lastRewardTime = DateTime.MinValue;

    /// <summary>Time left until the reward can be claimed.</summary>
    [NotStored] public TimeSpan timer;

    /// <summary>Length of the countdown, in seconds.</summary>
    public float maxTime = 3600f;

    /// <summary>The rewards to choose from at a claim; index from 0.</summary>
    public List<Reward> rewards = [];

    public static event OnCanClaim? onCanClaim;
    public static event OnClaimPrize? onClaimPrize;

    /// <summary>The countdown has run out and nothing was claimed since.</summary>
    [NotStored] public bool canClaim;

    TimeSpan MaxSpan => TimeSpan.FromSeconds(maxTime);

    // The countdown runs only once the start routine has set the timer, never on the zero it starts with.
    bool _timerSet;

    /// <summary>Resumes the saved countdown, or starts a full one; the seconds of the clock stay.</summary>
    protected override void OnDateSet()
    {
        var saved = Host.Settings.GetString(TIMED_REWARDS_TIME);
        // A saved start that does not parse counts as none.
        if (!string.IsNullOrEmpty(saved) && TryReadSavedTime(saved, out var start))
        {
            lastRewardTime = start;
            timer = lastRewardTime - now + MaxSpan;
        }
        else
        {
            timer = MaxSpan;
        }
        _timerSet = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!isInitialized || !_timerSet || canClaim || !IsLive)
            return;
        timer -= TimeSpan.FromTicks((long)Math.Round(Time.UnscaledDeltaTime * (double)TimeSpan.TicksPerSecond));
        if (timer <= TimeSpan.Zero)
        {
            canClaim = true;
            onCanClaim?.Invoke();
            return;
        }
        SaveStart();
    }

    /// <summary>Restarts the countdown and tells the listeners; tests neither <see cref="canClaim"/> nor the index. Refused without a date.</summary>
    public void ClaimReward(int rewardIdx)
    {
        if (!isInitialized || !_timerSet)
        {
            Host.Log.Error(NoDateClaim);
            return;
        }
        SaveStart();
        timer = MaxSpan;
        canClaim = false;
        onClaimPrize?.Invoke(rewardIdx);
    }

    /// <summary>Deletes the saved start and makes the reward claimable at once.</summary>
    public void Reset()
    {
        Host.Settings.DeleteKey(TIMED_REWARDS_TIME);
        canClaim = true;
        timer = TimeSpan.Zero;
        onCanClaim?.Invoke();
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="rewards"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No entry has that index.</exception>
    public Reward GetReward(int index)
    {
        if (index < 0 || index >= rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The timed rewards are numbered 0 to {rewards.Count - 1}.");
        return rewards[index];
    }

    // The moment the running countdown started, so a restart of the game resumes it.
    // The start is the same moment in every frame of a countdown, so its text is made only when the saved one differs.
    void SaveStart()
    {
        var start = now + timer - MaxSpan;
        Span<char> text = stackalloc char[64];
        if (start.TryFormat(text, out var length, FMT, CultureInfo.InvariantCulture)
            && text[..length].SequenceEqual(Host.Settings.GetString(TIMED_REWARDS_TIME)))
            return;
        Host.Settings.SetString(TIMED_REWARDS_TIME, start.ToString(FMT, CultureInfo.InvariantCulture));
    }

    /// <summary>Forgets the listeners, as at process start.</summary>
    internal static new void ResetClassWideState()
    {
        DailyRewardsCore<TimedRewards>.ResetClassWideState();
        onCanClaim = null;
        onClaimPrize = null;
    }
}
