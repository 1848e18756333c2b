using Krellbrook.Engine.Settings;

namespace Krellbrook.Game.Services;

/// <summary>The coin balance under <see cref="SettingKeys.Cash"/>: read, changed and written back in one step.</summary>
public static class CashBalance
{
    /// <summary>The balance now.</summary>
    public static int Get(SavedSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(SettingKeys.Cash);
    }

    /// <summary>Adds <paramref name="amount"/> coins and returns the new balance.</summary>
    /// <remarks>The balance has no limit of its own; it stops at the largest int rather than wrap round to a debt.</remarks>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="amount"/> is negative; spend with <see cref="TrySpend"/>.</exception>
    public static int Add(SavedSettings settings, int amount)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var balance = settings.GetInt(SettingKeys.Cash);
        var sum = (long)balance + amount;
        var result = sum > int.MaxValue ? int.MaxValue : (int)sum;
        settings.SetInt(SettingKeys.Cash, result);
        return result;
    }

    /// <summary>Takes <paramref name="price"/> coins when the balance covers it; otherwise leaves the balance as it is and returns false.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="price"/> is negative.</exception>
    public static bool TrySpend(SavedSettings settings, int price)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        var balance = settings.GetInt(SettingKeys.Cash);
        if (balance < price)
            return false;
        settings.SetInt(SettingKeys.Cash, balance - price);
        return true;
    }
}
