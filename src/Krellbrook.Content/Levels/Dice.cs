namespace Krellbrook.Content.Levels;

/// <summary>A small seeded random source of its own, so the content never changes with the runtime's.</summary>
public sealed class Dice(int seed)
{
    ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (_state >> 40) / (float)(1UL << 24);
    }

    public float Range(float low, float high) => low + (high - low) * Next();

    public int Range(int low, int highExclusive) => low + (int)(Next() * (highExclusive - low));

    public float Sign() => Next() < 0.5f ? -1f : 1f;
}
