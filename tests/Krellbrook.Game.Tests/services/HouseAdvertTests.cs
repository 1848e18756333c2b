/*
 * Checks which cards HouseAdverts offers for a given player state and what they say. Most tests
 * set that state through settings or static game fields and compare the titles from Titles(),
 * while the last one starts the advert service and looks at the banner on show. The static fields
 * are shared by the whole process, so the class joins GameStateCollection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Krellbrook.Engine.Sdk;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

/// <summary>The game's own adverts promote only what the player does not have, in words that match the modes and cars.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HouseAdvertTests : IDisposable
{
    /// <summary>
    /// Handed to the mediation as its clock. No test here steps it, so the banner change in the
    /// last test comes from the setting, not from time going by.
    /// </summary>
    readonly SteppedTimeProvider _time = new();
    readonly HeadlessHost _t;

    public HouseAdvertTests() => _t = HeadlessHost.Builder().WithSdks(host => new HouseAdMediation(host, new HouseAdSettings { Cards = new HouseAdverts(host) }, _time)).Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a new HouseAdverts on each call, so the titles reflect the settings and static fields
    /// at that moment, in the order Current added the cards.
    /// </summary>
    List<string> Titles()
    {
        var cards = new List<HouseAd>();
        new HouseAdverts(_t.Host).Current(cards);
        return cards.Select(c => c.Title).ToList();
    }

    [Fact]
    public void A_new_player_sees_every_downloadable_mode_every_car_but_the_first_and_the_daily_rewards()
    {
        Assert.Equal(
            [
                "Mode 2: Sun Desert", "Mode 3: Frozen Pass", "Mode 4: Muddy Woods", "Mode 5: Red Canyon", "Mode 6: Ash Volcano",
                "The Ranger", "The Sandhopper", "The Trailblazer", "The Mule", "The Rally Fox", "The Ironhide", "The Hunter Truck", "The Titan",
                HouseAdverts.Rewards.Title,
            ],
            Titles());
    }

    [Theory]
    [InlineData("downloaded", "Mode 3: Frozen Pass")]
    [InlineData("loaded", "Mode 3: Frozen Pass")]
    [InlineData("played", "Mode 3: Frozen Pass")]
    [InlineData("car owned", "The Hunter Truck")]
    public void What_the_player_has_is_never_advertised(string has, string title)
    {
        switch (has)
        {
            case "downloaded":
                _t.Settings.SetString(SettingKeys.ModeDownloaded(3), SettingKeys.Downloaded);
                break;
            case "loaded":
                DownloadBundle.assetsloaded2 = true;
                break;
            case "played":
                GameManager.modename = "mode3";
                break;
            default:
                _t.Settings.SetInt(SettingKeys.CarOwned(7), SettingKeys.Done);
                break;
        }

        var titles = Titles();

        Assert.DoesNotContain(title, titles);
        // A new player has 14 cards: five modes, eight cars and the daily rewards. Each case takes
        // away one, and the count of 13 shows that no other card went with it.
        Assert.Equal(13, titles.Count);
    }

    [Fact]
    public void With_every_mode_and_car_the_daily_rewards_are_still_advertised()
    {
        foreach (var mode in Modes.Downloadable)
            _t.Settings.SetString(mode.DownloadKey!, SettingKeys.Downloaded);
        // Starts at 1 because car 0 has no card even for a new player.
        for (var car = 1; car < CarList.Count; car++)
            _t.Settings.SetInt(SettingKeys.CarOwned(car), SettingKeys.Done);

        Assert.Equal([HouseAdverts.Rewards.Title], Titles());
    }

    [Fact]
    public void A_mode_card_names_the_mode_as_its_level_title_does_and_a_car_card_its_garage_price()
    {
        var frozen = HouseAdverts.ModeCard(Modes.Number(3));
        var viper = HouseAdverts.CarCard(7);

        Assert.Equal(("Mode 3: Frozen Pass", "Get mode 3"), (frozen.Title, frozen.Button));
        Assert.StartsWith(Modes.Number(3).AdvertText!, frozen.Text, StringComparison.Ordinal);
        Assert.Equal("The Hunter Truck is waiting in the garage for 1,400,000 coins.", viper.Text);
    }

    [Fact]
    public void The_menu_banner_drops_a_mode_as_soon_as_it_is_downloaded()
    {
        _t.StartAdvertService();
        var sdk = ((HouseAdMediation)_t.Mediation).Manager!;
        var banners = new List<BannerSnapshot>();
        sdk.GetShownBanners(banners);
        var shown = Assert.Single(banners).Ad;
        // Works out which mode the banner promotes by comparing it with each mode's card, so the
        // test needs the first banner to be a mode card.
        var mode = Assert.Single(Modes.Downloadable, m => HouseAdverts.ModeCard(m) == shown);

        _t.Settings.SetString(mode.DownloadKey!, SettingKeys.Downloaded);
        // The same list is passed again without being cleared, so the Assert.Single below relies
        // on GetShownBanners replacing its contents.
        sdk.GetShownBanners(banners);

        Assert.NotEqual(shown, Assert.Single(banners).Ad);
    }
}
