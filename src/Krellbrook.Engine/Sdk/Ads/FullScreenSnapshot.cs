namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>The full-screen advert on the screen, as the window draws it.</summary>
/// <param name="Format">Interstitial, rewarded or app-return.</param>
/// <param name="Ad">The card it shows.</param>
/// <param name="RemainingSeconds">Seconds until it ends by itself (a rewarded advert then completes).</param>
/// <param name="CloseInSeconds">Seconds until its close button shows; 0 while the player can close it.</param>
public readonly record struct FullScreenSnapshot(AdFormat Format, HouseAd Ad, float RemainingSeconds, float CloseInSeconds)
{
    /// <summary>True while the close button is up.</summary>
    public bool CanClose => CloseInSeconds <= 0f;
}
