namespace Krellbrook.Engine.Platform;

/// <summary>The game's source of random integers.</summary>
public interface IRandom
{
    /// <summary>A random integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    /// <returns>
    /// A value at least <paramref name="minInclusive"/> and below <paramref name="maxExclusive"/>; when
    /// <paramref name="maxExclusive"/> &lt;= <paramref name="minInclusive"/>, <paramref name="minInclusive"/>
    /// itself, without drawing, so an empty range never moves the sequence on.
    /// </returns>
    int Range(int minInclusive, int maxExclusive);
}
