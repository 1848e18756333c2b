namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>One banner placement of an <see cref="IAdManager"/>. Main thread only.</summary>
public interface IBannerView
{
    /// <summary>The size the view was made with.</summary>
    BannerSize Size { get; }

    /// <summary>Where the view sits.</summary>
    BannerPosition Position { get; }

    /// <summary>True while the view is on the screen.</summary>
    bool IsShown { get; }

    /// <summary>True once <see cref="Destroy"/> was called; the view then ignores every call.</summary>
    bool IsDestroyed { get; }

    /// <summary>Puts the view on the screen.</summary>
    void Show();

    /// <summary>Takes the view off the screen.</summary>
    void Hide();

    /// <summary>Moves the view.</summary>
    void SetPosition(BannerPosition position);

    /// <summary>Takes the view off the screen for good and frees it.</summary>
    void Destroy();
}
