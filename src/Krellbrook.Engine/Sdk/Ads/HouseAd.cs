namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>One of the game's own adverts: a card that promotes a game mode or a car of this game.</summary>
/// <param name="Title">The card's heading.</param>
/// <param name="Text">One or two sentences under it.</param>
/// <param name="Button">The label of the card's button.</param>
public sealed record HouseAd(string Title, string Text, string Button);
