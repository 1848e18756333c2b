namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>
/// What the house adverts promote, chosen by the game at the moment they are shown: a card for what the
/// player does not have yet, never for what they have.
/// </summary>
public interface IHouseAdCards
{
    /// <summary>
    /// Fills <paramref name="into"/>, after clearing it, with the cards that may be shown now, in the order
    /// they are served. Called on the main thread, also once a frame while a banner is up: it should not allocate.
    /// </summary>
    void Current(List<HouseAd> into);
}
