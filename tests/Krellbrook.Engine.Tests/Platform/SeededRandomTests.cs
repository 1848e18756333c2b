/*
 * Checks SeededRandom: equal seeds repeat a sequence, different seeds or none do not, and results
 * stay within min inclusive to max exclusive. The sequence tests compare runs made by Draw, while
 * the empty range tests also make sure that such a call uses up no number.
 */
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class SeededRandomTests
{
    /// <summary>
    /// The range widens with the index: i = 0 asks for 0 to 1 and can only give 0, while i = 3 asks
    /// for -3 to 22. The later draws are what tell two sequences apart.
    /// </summary>
    static int[] Draw(IRandom random, int count)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = random.Range(-i, i * 7 + 1);
        return values;
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence()
    {
        Assert.Equal(Draw(new SeededRandom(42), 200), Draw(new SeededRandom(42), 200));
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        Assert.NotEqual(Draw(new SeededRandom(1), 50), Draw(new SeededRandom(2), 50));
    }

    [Fact]
    public void Unseeded_instances_differ_from_each_other()
    {
        Assert.NotEqual(Draw(new SeededRandom(), 50), Draw(new SeededRandom(), 50));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1000, 1000)]
    public void Stays_inside_the_range_with_max_exclusive(int min, int max)
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();

        // With 2000 draws, missing one of at most three values is practically impossible. The full
        // int range is 4294967295 wide, too much for an int, so the width below is worked out as a
        // long.
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // A small range must reach both ends, or the bound is off by one.
        if ((long)max - min <= 3)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    [InlineData(-3, -3)]
    public void Empty_range_returns_min(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(3).Range(min, max));
        Assert.Equal(min, new SeededRandom().Range(min, max));
    }

    [Fact]
    public void Empty_range_does_not_move_the_sequence_on()
    {
        var withEmptyCalls = new SeededRandom(9);
        var without = new SeededRandom(9);

        for (var i = 0; i < 20; i++)
        {
            // If this call drew a number, the two generators would be out of step from the first
            // comparison on.
            withEmptyCalls.Range(4, 4);
            Assert.Equal(without.Range(0, 1000), withEmptyCalls.Range(0, 1000));
        }
    }
}
