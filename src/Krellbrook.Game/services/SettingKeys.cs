using System.Globalization;

namespace Krellbrook.Game.Services;

/// <summary>
/// Every key of the saved settings, with the values its flags take. Read a key with the one type its
/// comment gives; an absent key reads 0, 0.0 or "" unless the comment names a default.
/// </summary>
public static class SettingKeys
{
    /// <summary>int: the coin balance; change it through <see cref="CashBalance"/>.</summary>
    public const string Cash = "cash";

    /// <summary>int: index 0 to 8 of the selected car.</summary>
    public const string Car = "car";

    /// <summary>int: 1 once the player has used quick play.</summary>
    public const string FirstTime = "firstTime";

    /// <summary>int: the car colour chosen in a level, 0 white, 1 black, 2 blue, 3 green, 4 yellow, 5 red.</summary>
    public const string JeepText = "jeeptext";

    /// <summary>float: engine power of the car in use.</summary>
    public const string Power = "power";

    /// <summary>float: top speed of the car in use, m/s.</summary>
    public const string Speed = "speed";

    /// <summary>int: steering, 0 on-screen wheel, 1 buttons, 2 tilt.</summary>
    public const string Control = "control";

    /// <summary>int: music off when not 0 (see <see cref="IsSwitchedOff"/>).</summary>
    public const string Music = "music";

    /// <summary>int: sound off when not 0 (see <see cref="IsSwitchedOff"/>).</summary>
    public const string Sound = "sound";

    /// <summary>int: the chosen tyre, 1 to 6; 0 before the first tyre display.</summary>
    public const string Tyre = "tyre";

    /// <summary>int: the highest level number reached by a granted skip.</summary>
    public const string Level = "level";

    /// <summary>int: the level-start counter that chooses the sky, up to 3.</summary>
    public const string Day = "day";

    /// <summary>text: the name of the quality level last chosen in a level.</summary>
    public const string Quality = "quality";

    /// <summary>float: progress 0 to 1 towards the next locked car.</summary>
    public const string Xp = "xp";

    /// <summary>int: index 0 to 6 of the calendar day claimed next.</summary>
    public const string RewardDay = "Reward Day";

    /// <summary>int: day of the month of the last calendar claim; 0 before the first.</summary>
    public const string LastLogIn = "LastLogIn";

    /// <summary>int: the prize wheel's coin counter; read with <see cref="CoinsCountDefault"/>.</summary>
    public const string CoinsCount = "COINS_COUNT";

    /// <summary>What <see cref="CoinsCount"/> reads before it was ever written.</summary>
    public const int CoinsCountDefault = 3000;

    /// <summary>text: start time of the free-spin countdown; read with the current local time as default.</summary>
    public const string TimerKey = "TIMER_KEY";

    /// <summary>int: the score the rewards module's claim panel shows; never written.</summary>
    public const string GameScore = "GameScore";

    /// <summary>text: time of the rewards module's last daily claim, round-trip ("O") form.</summary>
    public const string LastRewardTime = "LastRewardTime";

    /// <summary>int: number of the rewards module's last claimed daily reward.</summary>
    public const string LastReward = "LastReward";

    /// <summary>text: the time the rewards module's timed reward counts from, round-trip ("O") form.</summary>
    public const string TimedRewardsTime = "TimedRewardsTime";

    /// <summary>A car owned, a level done: the int stored under <see cref="LevelDone"/> and <see cref="CarOwned"/>.</summary>
    public const int Done = 2;

    /// <summary>Music or sound switched off: the int stored under <see cref="Music"/> and <see cref="Sound"/>.</summary>
    public const int SwitchedOff = 1;

    /// <summary>A downloaded mode: the text stored under <see cref="ModeDownloaded"/>.</summary>
    public const string Downloaded = "true";

    /// <summary>int: <see cref="Done"/> when level <paramref name="level"/> of the mode scene <paramref name="modeSceneName"/> is done, as "mode3level7".</summary>
    /// <exception cref="ArgumentException"><paramref name="modeSceneName"/> is null or empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="level"/> is negative.</exception>
    public static string LevelDone(string modeSceneName, int level)
    {
        ArgumentException.ThrowIfNullOrEmpty(modeSceneName);
        return string.Concat(modeSceneName, "level", Number(level));
    }

    /// <summary>int: <see cref="Done"/> when car <paramref name="car"/> (1 to 8) is owned, as "car3"; car 0 has no key.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="car"/> is negative.</exception>
    public static string CarOwned(int car) => string.Concat("car", Number(car));

    /// <summary>int: 1 when tyre <paramref name="k"/> + 1 is bought (k 1 to 5), as "tyrepurchased2".</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="k"/> is negative.</exception>
    public static string TyrePurchased(int k) => string.Concat("tyrepurchased", Number(k));

    /// <summary>text: <see cref="Downloaded"/> when the bundle of mode <paramref name="mode"/> (2 to 6) is downloaded, as "mode4Downloaded".</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="mode"/> is negative.</exception>
    public static string ModeDownloaded(int mode) => string.Concat("mode", Number(mode), "Downloaded");

    /// <summary>How "music" and "sound" read: any value but 0 means switched off.</summary>
    public static bool IsSwitchedOff(int stored) => stored != 0;

    // Plain decimal without sign: a negative number would make a key no writer ever uses.
    static string Number(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        return n.ToString(CultureInfo.InvariantCulture);
    }
}
