namespace Krellbrook.Engine.Sdk.Ads;

/// <summary>How the house-advert manager behaves; the defaults are what the desktop game uses.</summary>
public sealed record HouseAdSettings
{
    /// <summary>How long loading an advert takes: 0.25 s.</summary>
    public TimeSpan LoadTime { get; init; } = TimeSpan.FromSeconds(0.25);

    /// <summary>How long an interstitial stays up unless the player closes it: 4 s.</summary>
    public TimeSpan InterstitialLength { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>The countdown of a rewarded advert, after which it completes: 5 s.</summary>
    public TimeSpan RewardedLength { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>When true, no advert ever loads and every show fails to load, as when no network has one to serve.</summary>
    public bool NoFill { get; init; }

    /// <summary>The cards served, in turn.</summary>
    public IReadOnlyList<HouseAd> Ads { get; init; } = DefaultAds;

    /// <summary>The game's own cards: its downloadable modes and the cars of its garage.</summary>
    public static IReadOnlyList<HouseAd> DefaultAds { get; } = Array.AsReadOnly(new[]
    {
        new HouseAd("Mode 3 is waiting", "Twenty-five new levels over rock and river beds. Download the mode from the menu.", "Get mode 3"),
        new HouseAd("A heavier truck", "Car 5 in the garage climbs what the others slide down.", "Open the garage"),
        new HouseAd("Night runs", "Mode 6 turns the lights off. Bring the headlights.", "Get mode 6"),
        new HouseAd("Wider tyres", "Better grip on mud and sand, from the garage's tyre rack.", "Choose tyres"),
    });
}
