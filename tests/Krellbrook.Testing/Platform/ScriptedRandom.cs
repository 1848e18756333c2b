using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>Hands out queued values in order, so a test decides every "random" outcome.</summary>
/// <remarks>
/// A queued value outside the requested range, or running out of values, throws instead of being
/// bent into shape: either means the test and the code disagree, and that should be loud.
/// </remarks>
public sealed class ScriptedRandom : IRandom
{
    readonly Queue<int> _values = new();

    /// <param name="values">The values <see cref="Range"/> returns, first to last.</param>
    public ScriptedRandom(params int[] values) => Enqueue(values);

    /// <summary>How many queued values are left.</summary>
    public int Remaining => _values.Count;

    /// <summary>Queues more values after those already queued.</summary>
    public void Enqueue(params int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var value in values)
            _values.Enqueue(value);
    }

    /// <inheritdoc/>
    /// <remarks>An empty range returns <paramref name="minInclusive"/> and leaves the queue alone, as the real one draws nothing.</remarks>
    /// <exception cref="InvalidOperationException">The queue is empty, or its next value is outside the range (it then stays queued).</exception>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        if (!_values.TryPeek(out var value))
            throw new InvalidOperationException(
                $"ScriptedRandom has no values left for Range({minInclusive}, {maxExclusive}).");
        if (value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException(
                $"ScriptedRandom's next value {value} is outside Range({minInclusive}, {maxExclusive}).");
        return _values.Dequeue();
    }
}
