namespace Thornvale;

/// <summary>A day tile's state.</summary>
public enum DailyRewardState
{
    /// <summary>This reward can be claimed now.</summary>
    UNCLAIMED_AVAILABLE = 0,

    /// <summary>Not yet reached.</summary>
    UNCLAIMED_UNAVAILABLE = 1,

    CLAIMED = 2,
}
