using System.Globalization;
using Krellbrook.Engine.Platform;
using Krellbrook.Game.Rewards;

namespace Thornvale;

/// <summary>How the reward panels word a reward.</summary>
internal static class RewardText
{
    /// <summary>The amount, with the unit after it when asked for; the unit alone for a reward without an amount.</summary>
    public static string Amount(Reward reward, bool withUnit)
    {
        if (reward.reward <= 0)
            return reward.unit;
        var amount = reward.reward.ToString(CultureInfo.InvariantCulture);
        return withUnit ? amount + " " + reward.unit : amount;
    }

    /// <summary>The claim message: "You got 500 coins!", or "You got Sandhopper!" for a reward without an amount.</summary>
    public static string Claimed(Reward reward) => reward.reward >= 1
        ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", reward.reward, reward.unit)
        : string.Format(CultureInfo.InvariantCulture, "You got {0}!", reward.unit);

    /// <summary>Writes a claimed reward to the debug log: its unit, then its amount.</summary>
    public static void Log(ILog log, Reward reward)
    {
        log.Info(reward.unit);
        log.Info(reward.reward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The daily panel while the module has no date: nothing can be claimed until the world clock answers.</summary>
    public const string DailyNeedsClock = "Daily rewards need the world clock: check your internet";

    /// <summary>The timed panel while the module has no date.</summary>
    public const string TimedNeedsClock = "Needs the clock";

    /// <summary>Hours (0 to 23), minutes and seconds of a span, two digits each.</summary>
    public static string Clock(TimeSpan span) => ClockOf(span).ToString();

    /// <summary>The <see cref="Clock"/> of a span, to format without a string.</summary>
    public static ClockText ClockOf(TimeSpan span) => new(span.Hours, span.Minutes, span.Seconds);
}
