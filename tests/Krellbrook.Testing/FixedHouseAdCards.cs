using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Testing;

/// <summary>House-advert cards a test sets by hand; change <see cref="Cards"/> to take one away.</summary>
public sealed class FixedHouseAdCards(params HouseAd[] cards) : IHouseAdCards
{
    /// <summary>One card, for tests that need something to show.</summary>
    public static HouseAd Sample { get; } = new("A card", "Its text.", "Go");

    /// <summary>The cards offered, in order.</summary>
    public List<HouseAd> Cards { get; } = [.. cards];

    /// <inheritdoc/>
    public void Current(List<HouseAd> into)
    {
        into.Clear();
        into.AddRange(Cards);
    }
}
