namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>How the house-advert manager behaves; the defaults are what the desktop game uses.</summary>
public sealed record HouseAdSettings
{
    /// <summary>How long loading an advert takes: 0.25 s.</summary>
    public TimeSpan LoadTime { get; init; } = TimeSpan.FromSeconds(0.25);

    /// <summary>How long an interstitial stays up unless the player closes it: 4 s.</summary>
    public TimeSpan InterstitialLength { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long an interstitial (or an app-return card) is up before its close button shows: 1 s.</summary>
    public TimeSpan CloseDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The countdown of a rewarded advert, after which it completes: 5 s.</summary>
    public TimeSpan RewardedLength { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>When true, no advert ever loads and every show fails to load, as when no network has one to serve.</summary>
    public bool NoFill { get; init; }

    /// <summary>The game's cards, served in turn from those it offers at each show; with none, nothing fills.</summary>
    public IHouseAdCards? Cards { get; init; }
}
