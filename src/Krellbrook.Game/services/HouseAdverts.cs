using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;

namespace Krellbrook.Game.Services;

/// <summary>
/// The game's own adverts: a card for each mode not downloaded (nor loaded, nor being played) and for each
/// car not owned, and one for the daily rewards, which every player has. The cards are made once, so
/// choosing among them each frame allocates nothing.
/// </summary>
public sealed class HouseAdverts : IHouseAdCards
{
    /// <summary>The card shown whatever the player has.</summary>
    public static readonly HouseAd Rewards = new("Free coins every day", "Claim the daily bonus and spin the prize wheel from the menu.", "Claim coins");

    readonly GameHost _host;
    readonly (GameMode Mode, HouseAd Card)[] _modes;
    readonly (string OwnedKey, HouseAd Card)[] _cars;

    /// <param name="host">The host whose saved settings say what the player has.</param>
    public HouseAdverts(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _modes = Modes.Downloadable.Select(static m => (m, ModeCard(m))).ToArray();
        _cars = Enumerable.Range(1, CarList.Count - 1).Select(static car => (SettingKeys.CarOwned(car), CarCard(car))).ToArray();
    }

    /// <summary>The card of a downloadable mode.</summary>
    public static HouseAd ModeCard(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var number = mode.Number.ToString(CultureInfo.InvariantCulture);
        return new HouseAd($"Mode {number}: {mode.DisplayName}", $"{mode.AdvertText} Download it from the menu.", $"Get mode {number}");
    }

    /// <summary>The card of car <paramref name="car"/> (1 to 8), with its name and price.</summary>
    public static HouseAd CarCard(int car)
    {
        var name = CarList.Names[car];
        var price = GameManager.CarPriceOf(car).ToString("N0", CultureInfo.InvariantCulture);
        return new HouseAd($"The {name}", $"The {name} is waiting in the garage for {price} coins.", "Open the garage");
    }

    /// <inheritdoc/>
    public void Current(List<HouseAd> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var settings = _host.Settings;
        foreach (var (mode, card) in _modes)
            if (!Has(settings, mode))
                into.Add(card);
        foreach (var (owned, card) in _cars)
            if (settings.GetInt(owned) <= 0)
                into.Add(card);
        into.Add(Rewards);
    }

    static bool Has(SavedSettings settings, GameMode mode) =>
        settings.GetString(mode.DownloadKey!) == SettingKeys.Downloaded
        || DownloadBundle.Loaded(mode)
        || string.Equals(GameManager.modename, mode.SceneName, StringComparison.Ordinal);
}
