namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>The sizes a banner view can have.</summary>
public enum BannerSize
{
    /// <summary>A strip as wide as the screen, its height chosen for that width.</summary>
    AdaptiveFullWidth,

    /// <summary>The 300 × 250 medium rectangle.</summary>
    MediumRectangle,
}
