namespace Krellbrook.Engine.Platform;

/// <summary>Random integers from <see cref="System.Random"/>; the same seed gives the same sequence.</summary>
public sealed class SeededRandom : IRandom
{
    // System.Random is not thread-safe, and a race leaves it returning 0 for good.
    readonly Lock _lock = new();
    readonly Random _random;

    /// <summary>Seeded by the system, so each run differs.</summary>
    public SeededRandom() => _random = new Random();

    /// <summary>Seeded with <paramref name="seed"/>, so the sequence repeats run after run.</summary>
    public SeededRandom(int seed) => _random = new Random(seed);

    /// <inheritdoc/>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        lock (_lock) return _random.Next(minInclusive, maxExclusive);
    }
}
