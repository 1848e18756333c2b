namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>The kinds of full-screen advert.</summary>
public enum AdFormat
{
    /// <summary>Shown between two screens; the player may close it.</summary>
    Interstitial,

    /// <summary>Watched to the end for a reward; closing it early gives none.</summary>
    Rewarded,

    /// <summary>Shown when the player comes back to the game, while the return-to-app switch is on; raises no events.</summary>
    AppReturn,
}
