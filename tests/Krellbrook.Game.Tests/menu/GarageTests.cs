/*
 * Drives the garage part of GameManager through the scene that MenuFixture builds: paging through
 * the cars, buying and selecting them, and choosing tyres. Settings are seeded before _s.Start(),
 * whose frame lets the menu read them, and AnalyticsReady follows in the tests that expect events.
 * The tests then call the menu's handlers and compare the shown objects with the saved coins,
 * ownership and choices.
 */
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>The garage: paging, prices, buying and selecting cars, and choosing and buying tyres.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GarageTests : IDisposable
{
    readonly MenuFixture _s = new();

    public void Dispose() => _s.Dispose();

    GameManager Menu => _s.Menu;
    string Price => Menu.carprice!.Text;
    /// <summary>
    /// The price counts as shown only when both the text object and the separate display object are
    /// active. The fixture puts them under an inactive garage panel, so the check reads each
    /// object's own flag.
    /// </summary>
    bool PriceShown => Menu.carprice!.Object.ActiveSelf && Menu.CarPrice!.ActiveSelf;

    [Theory]
    [InlineData(1, 50000)]
    [InlineData(2, 100000)]
    [InlineData(3, 300000)]
    [InlineData(4, 400000)]
    [InlineData(5, 750000)]
    [InlineData(6, 900000)]
    [InlineData(7, 1400000)]
    [InlineData(8, 1600000)]
    public void Paging_right_to_a_car_not_owned_shows_its_price_as_plain_digits_and_the_buy_button(int car, int price)
    {
        _s.Start();
        // Paging starts at car 0, so n presses to the right end at car n.
        for (var i = 0; i < car; i++)
            Menu.ChooseCar("right");
        Assert.Equal(car, Menu.icar);
        Assert.True(Menu.Cars[car].ActiveSelf);
        Assert.False(Menu.Cars[car - 1].ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(0.62f, -1.14f, 15.53f), Menu.Cars[car].Transform.LocalPosition);
        // UnlockCar reads the price back from this text, so the digits must carry no separators.
        // The invariant culture keeps the expected string the same on every machine.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Price);
        Assert.True(PriceShown);
        Assert.True(Menu.UnlockBtn!.ActiveSelf);
        Assert.False(Menu.SelectBtn!.ActiveSelf);
        // The label is set even though the select button that holds it is hidden.
        Assert.Equal("SELECT", _s.Label.Text);
    }

    [Fact]
    public void Left_from_car_0_wraps_to_car_8_and_right_from_8_back_to_0_with_no_price()
    {
        _s.Start();
        Menu.ChooseCar("left");
        Assert.Equal(8, Menu.icar);
        Assert.Equal("1600000", Price);
        Assert.False(Menu.Cars[0].ActiveSelf);

        Menu.ChooseCar("right");
        Assert.Equal(0, Menu.icar);
        Assert.True(Menu.Cars[0].ActiveSelf);
        Assert.False(Menu.Cars[8].ActiveSelf);
        // Car 0 has no price, and with no saved choice it is the selected car, hence "SELECTED"
        // and no buy button.
        Assert.False(PriceShown);
        Assert.True(Menu.SelectBtn!.ActiveSelf);
        Assert.False(Menu.UnlockBtn!.ActiveSelf);
        Assert.Equal("SELECTED", _s.Label.Text);
    }

    /// <summary>
    /// The rows sit on the edge of car 3's price: 300000 is just enough and leaves 0, while 299999
    /// is one coin short and stays whole.
    /// </summary>
    [Theory]
    [InlineData(300000, true, 0)]
    [InlineData(299999, false, 299999)]
    [InlineData(0, false, 0)]
    public void Buying_car_3_takes_its_price_only_when_the_coins_suffice(int cash, bool bought, int left)
    {
        _s.T.Settings.SetInt(SettingKeys.Cash, cash);
        _s.Start();
        // Events pass only once analytics is ready, so this has to come before the purchase that
        // should send one.
        _s.AnalyticsReady();
        for (var i = 0; i < 3; i++)
            Menu.ChooseCar("right");
        Menu.UnlockCar();

        Assert.Equal(left, _s.Cash);
        // 2 marks an owned car; 0 is what an unwritten key reads.
        Assert.Equal(bought ? 2 : 0, _s.T.Settings.GetInt("car3"));
        Assert.Equal(bought, Menu.SelectBtn!.ActiveSelf);
        Assert.Equal(!bought, Menu.UnlockBtn!.ActiveSelf);
        Assert.Equal(!bought, PriceShown);
        Assert.Equal(bought ? ["Car_3_Unlocked"] : [], _s.Events);
        // Buying does not select.
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Car));
        Assert.Equal("SELECT", _s.Label.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("300,000")]
    [InlineData("-5")]
    public void A_price_text_that_is_not_plain_digits_buys_nothing(string text)
    {
        // The coins exceed every amount in the rows, so a refusal can only come from the text. A
        // "-5" taken as a number would pass the coin check and add coins when subtracted.
        _s.T.Settings.SetInt(SettingKeys.Cash, 1000000);
        _s.Start();
        Menu.ChooseCar("right");
        // Paging writes the price text, so it is overwritten after the page turn and before the
        // purchase.
        Menu.carprice!.Text = text;
        Menu.UnlockCar();
        Assert.Equal(1000000, _s.Cash);
        Assert.Equal(0, _s.T.Settings.GetInt("car1"));
    }

    [Fact]
    public void A_car_won_elsewhere_shows_the_select_button_and_selecting_it_saves_and_reports_it()
    {
        // Ownership is written straight to the settings with the value a purchase stores; the
        // garage needs nothing else to offer the car for selection.
        _s.T.Settings.SetInt(SettingKeys.CarOwned(5), 2);
        _s.Start();
        _s.AnalyticsReady();
        for (var i = 0; i < 5; i++)
            Menu.ChooseCar("right");
        Assert.True(Menu.SelectBtn!.ActiveSelf);
        Assert.False(PriceShown);
        Assert.Equal("SELECT", _s.Label.Text);

        Menu.ChooseCar("select");
        Assert.Equal(5, _s.T.Settings.GetInt(SettingKeys.Car));
        Assert.Equal("SELECTED", _s.Label.Text);
        Assert.Equal(["CarSelected5"], _s.Events);
        Assert.Contains(_s.T.Log.Lines, l => l.Text == "icar5");
    }

    [Fact]
    public void Back_to_the_garage_shows_only_the_selected_car_and_the_flash_hides_1_s_later()
    {
        _s.T.Settings.SetInt(SettingKeys.Car, 2);
        _s.Start();
        for (var i = 0; i < 3; i++)
            Menu.ChooseCar("right");
        // Three presses from the saved car 2 reach 5, which shows that paging begins at the saved
        // car.
        Assert.Equal(5, Menu.icar);

        Menu.backgarage();
        // Paging alone saves nothing, so going back returns to car 2 and must also hide car 5.
        Assert.Equal(2, Menu.icar);
        for (var c = 0; c < MenuFixture.Cars; c++)
            Assert.Equal(c == 2, Menu.Cars[c].ActiveSelf);
        Assert.Equal("SELECTED", _s.Label.Text);
        Assert.True(Menu.SelectBtn!.ActiveSelf);
        Assert.False(PriceShown);
        Assert.True(Menu.flashypanel!.ActiveSelf);
        // The two waits bracket the one-second mark: still shown at 0.9 s, hidden at 1.1 s.
        _s.T.Seconds(0.9f);
        Assert.True(Menu.flashypanel.ActiveSelf);
        _s.T.Seconds(0.2f);
        Assert.False(Menu.flashypanel.ActiveSelf);
    }

    /// <summary>
    /// Tyre 4 at 10000 is refused with 9999 coins, bought with exactly 10000, and free of charge
    /// when bought before. Tyre 6 leaves 1 of 20001 coins. Tyre 1 is free and has no overlay, so
    /// its last column is not read.
    /// </summary>
    [Theory]
    // tyre, cash, bought before, chosen after, cash after, overlay hidden
    [InlineData(4, 9999, false, 1, 9999, false)]
    [InlineData(4, 10000, false, 4, 0, true)]
    [InlineData(4, 0, true, 4, 0, true)]
    [InlineData(2, 5000, false, 2, 0, true)]
    [InlineData(6, 20001, false, 6, 1, true)]
    [InlineData(1, 0, false, 1, 0, false)]
    public void A_tyre_is_chosen_when_free_bought_or_paid_for_and_else_only_shown(int tyre, int cash, bool boughtBefore, int chosen, int cashAfter, bool overlayHidden)
    {
        _s.T.Settings.SetInt(SettingKeys.Cash, cash);
        // Purchase keys and overlays begin at tyre 2: tyre n uses key n - 1 and overlay index n -
        // 2, so tyre 4 has key 3 and overlay 2.
        if (boughtBefore)
            _s.T.Settings.SetInt(SettingKeys.TyrePurchased(tyre - 1), 1);
        _s.Start();
        _s.AnalyticsReady();

        Menu.tyreSelection("tyre" + tyre);

        Assert.Equal(chosen, _s.T.Settings.GetInt(SettingKeys.Tyre));
        Assert.Equal(cashAfter, _s.Cash);
        // The pressed tyre shows on the car even when it was refused; only the saved choice tells
        // the two cases apart.
        for (var t = 1; t <= 6; t++)
            Assert.Equal(t == tyre, _s.TyreShown(0, t));
        if (tyre > 1)
        {
            Assert.Equal(!overlayHidden, Menu.tyrebtn[tyre - 2].ActiveSelf);
            Assert.Equal(overlayHidden ? 1 : 0, _s.T.Settings.GetInt(SettingKeys.TyrePurchased(tyre - 1)));
        }
        // The event reports the press, not the purchase, so a refused tyre sends it too.
        Assert.Equal(["tyre" + tyre + "choosed"], _s.Events);

        // A preview lasts until the next tyre display shows the chosen tyre again.
        Menu.ChooseCar("right");
        Assert.True(_s.TyreShown(1, chosen));
    }

    /// <summary>
    /// Names are matched with their case, so "Tyre2" is as unknown as "tyre7".
    /// </summary>
    [Theory]
    [InlineData("tyre7")]
    [InlineData("Tyre2")]
    public void An_unknown_tyre_name_hides_every_tyre_and_sends_nothing(string button)
    {
        _s.Start();
        _s.AnalyticsReady();
        Menu.tyreSelection(button);
        // The old tyre is hidden although no new one is shown, so the car is left bare while the
        // saved choice stays 1.
        for (var t = 1; t <= 6; t++)
            Assert.False(_s.TyreShown(0, t));
        Assert.Empty(_s.Events);
        Assert.Equal(1, _s.T.Settings.GetInt(SettingKeys.Tyre));
    }
}
