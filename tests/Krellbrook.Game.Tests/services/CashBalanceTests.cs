/*
 * Checks how CashBalance spends from and adds to the balance stored under SettingKeys.Cash. Each
 * case writes a starting balance into temporary settings, calls TrySpend or Add, then reads the
 * key back, so the returned value and the stored one are both checked. xUnit builds a new instance
 * for each case, so no balance carries over to the next.
 */
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

public sealed class CashBalanceTests : IDisposable
{
    readonly TempSettings _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// A price equal to the balance is still paid, so 1000 - 1000 leaves 0, while 999 against 1000
    /// returns false and keeps the 999.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, false, 500)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(5000, 1200, true, 3800)]
    [InlineData(0, 0, true, 0)]
    public void Spending_needs_the_whole_price_and_never_leaves_a_debt(int balance, int price, bool spent, int after)
    {
        _temp.Settings.SetInt(SettingKeys.Cash, balance);

        Assert.Equal(spent, CashBalance.TrySpend(_temp.Settings, price));
        Assert.Equal(after, _temp.Settings.GetInt(SettingKeys.Cash));
    }

    [Theory]
    [InlineData(0, 1000, 1000)]
    [InlineData(250, 100, 350)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void Adding_stops_at_the_largest_balance_instead_of_wrapping_to_a_debt(int balance, int amount, int after)
    {
        // With int.MaxValue - 10 and an amount of 1000 the plain sum would overflow, so it is held
        // at int.MaxValue.
        _temp.Settings.SetInt(SettingKeys.Cash, balance);

        Assert.Equal(after, CashBalance.Add(_temp.Settings, amount));
        Assert.Equal(after, _temp.Settings.GetInt(SettingKeys.Cash));
    }

    [Fact]
    public void Negative_amounts_are_refused_and_change_nothing()
    {
        _temp.Settings.SetInt(SettingKeys.Cash, 100);

        Assert.Throws<ArgumentOutOfRangeException>(() => CashBalance.Add(_temp.Settings, -5));
        Assert.Throws<ArgumentOutOfRangeException>(() => CashBalance.TrySpend(_temp.Settings, -5));
        Assert.Equal(100, _temp.Settings.GetInt(SettingKeys.Cash));
    }
}
