/*
 * Checks ScriptedRandom, which answers Range from a queue of values given in advance instead of
 * drawing numbers. A queued value is handed out only if it lies from min up to but not including
 * max; otherwise the call throws, as it does on an empty queue. Remaining shows whether a call
 * used up a value.
 */
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class ScriptedRandomTests
{
    [Fact]
    public void Returns_queued_values_in_order_then_queued_later_ones()
    {
        var random = new ScriptedRandom(3, 0, 9);

        Assert.Equal(3, random.Range(0, 10));
        Assert.Equal(0, random.Range(0, 10));
        random.Enqueue(-4);
        Assert.Equal(9, random.Range(0, 10));
        Assert.Equal(-4, random.Range(-5, 0));
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// The lower end is included and the upper is not: 9 is the largest value for 0 to 10. The last
    /// two rows span more than an int can count, so a check based on max - min would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(9, 0, 10)]
    [InlineData(-5, -5, -4)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MinValue, int.MaxValue)]
    public void Accepts_values_at_the_ends_of_the_range(int value, int min, int max)
    {
        Assert.Equal(value, new ScriptedRandom(value).Range(min, max));
    }

    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(-1, 0, 10)]
    [InlineData(5, 6, 9)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void Throws_for_a_queued_value_outside_the_range_and_keeps_it(int value, int min, int max)
    {
        var random = new ScriptedRandom(value);

        var error = Assert.Throws<InvalidOperationException>(() => random.Range(min, max));

        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
        // The refused value stays queued, so a failed call does not shift the values meant for
        // later ones.
        Assert.Equal(1, random.Remaining);
    }

    [Fact]
    public void Throws_when_the_queue_runs_out()
    {
        var random = new ScriptedRandom(1);
        random.Range(0, 2);

        Assert.Throws<InvalidOperationException>(() => random.Range(0, 2));
        Assert.Throws<InvalidOperationException>(() => new ScriptedRandom().Range(0, 2));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Empty_range_returns_min_without_using_a_value(int min, int max)
    {
        // The 7 is there to show that an empty or reversed range leaves the queue alone: Range(5,
        // 4) gives 5, and the 7 still comes out at the end.
        var random = new ScriptedRandom(7);

        Assert.Equal(min, random.Range(min, max));
        Assert.Equal(min, new ScriptedRandom().Range(min, max));
        Assert.Equal(7, random.Range(0, 10));
    }
}
