namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>A banner on the screen, as the window draws it.</summary>
/// <param name="Size">The banner's size.</param>
/// <param name="Position">Where it sits.</param>
/// <param name="Ad">The card it shows.</param>
public readonly record struct BannerSnapshot(BannerSize Size, BannerPosition Position, HouseAd Ad);
