/*
 * Tests AnimationCurve, which joins keys of time, value, incoming slope and outgoing slope with
 * cubic Hermite segments and holds the end values outside them. Most expected values are worked
 * out by hand from the Hermite formula at points where it gives round numbers. Other tests cover
 * how a curve is built, including key order, shared times, copying and refused input, and that
 * evaluating one allocates nothing. Shaped is one curve used by several tests, which is possible
 * because they only evaluate it.
 */
using Krellbrook.Engine.Mathematics;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    // Rises from 0 to 10 leaving flat, overshoots to 4 on the way back with a steep arrival, then holds.
    static readonly AnimationCurve Shaped = new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(1f, 10f, 0f, 0f),
        new Keyframe(3f, 4f, -2f, 5f),
        new Keyframe(4f, 4f, 0f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 4f)]
    [InlineData(4f, 4f)]
    public void Passes_through_each_key(float time, float expected)
    {
        Assert.Equal(expected, Shaped.Evaluate(time), 1e-5f);
    }

    /// <summary>
    /// s is the time since the left key divided by the span. Slopes are per unit of time, so they
    /// are multiplied by the span; leaving that out would give 7.25 instead of 7.5 at time 2.
    /// </summary>
    [Theory]
    // Flat tangents: the ease 3s² - 2s³ of the rise.
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    // Span 2, from 10 (out 0) to 4 (in -2) at s = 0.5: 7 + 2 * (-1/8) * (-2).
    [InlineData(2f, 7.5f)]
    // Span 1, from 4 (out 5) to 4 (in 0) at s = 0.5: 4 + 5/8.
    [InlineData(3.5f, 4.625f)]
    public void Between_keys_follows_the_Hermite_segment(float time, float expected)
    {
        Assert.Equal(expected, Shaped.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Uses_the_left_keys_out_tangent_and_the_right_keys_in_tangent()
    {
        // At the middle the outgoing slope weighs 1/8 and the incoming one -1/8, so 1/8 + 1/8 =
        // 0.25. The two slopes of 100 face away from the segment; using them instead would give
        // 12.5 - 12.5 = 0.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 100f, 1f), new Keyframe(1f, 0f, -1f, 100f));
        Assert.Equal(0.25f, curve.Evaluate(0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-1e30f, 0f)]
    [InlineData(4.5f, 4f)]
    [InlineData(float.PositiveInfinity, 4f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Outside_the_keys_holds_the_end_values(float time, float expected)
    {
        // Compared without tolerance, because an end value is to be returned as stored and not
        // computed. NaN counts as before the first key.
        Assert.Equal(expected, Shaped.Evaluate(time));
    }

    [Fact]
    public void Linear_is_a_straight_line_and_holds_outside()
    {
        // The slope is 10 / 2 = 5, so half a unit after the start gives 10 + 2.5 = 12.5.
        var curve = AnimationCurve.Linear(1f, 10f, 3f, 20f);
        Assert.Equal(12.5f, curve.Evaluate(1.5f), 1e-5f);
        Assert.Equal(17.5f, curve.Evaluate(2.5f), 1e-5f);
        Assert.Equal(10f, curve.Evaluate(0f));
        Assert.Equal(20f, curve.Evaluate(9f));

        // The same two points in reverse order must give the same line.
        var backwards = AnimationCurve.Linear(3f, 20f, 1f, 10f);
        Assert.Equal(12.5f, backwards.Evaluate(1.5f), 1e-5f);
    }

    [Fact]
    public void Linear_over_no_time_is_a_step()
    {
        // Both points share a time, so a slope would mean dividing by 0. The first value holds
        // before time 1, the second from time 1 on.
        var step = AnimationCurve.Linear(1f, 2f, 1f, 5f);
        Assert.Equal(2f, step.Evaluate(0.5f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(5f, step.Evaluate(2f));
    }

    [Theory]
    [InlineData(-100f)]
    [InlineData(0f)]
    [InlineData(100f)]
    public void One_key_is_constant(float time)
    {
        Assert.Equal(3f, AnimationCurve.Constant(3f).Evaluate(time));
        // The key lies at time 5 with slopes of 7. With no second key there is no segment, so the
        // slopes must have no effect on either side of it.
        Assert.Equal(-2f, new AnimationCurve(new Keyframe(5f, -2f, 7f, 7f)).Evaluate(time));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));

        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(1f, curve.Keys[1].Time);
        Assert.Equal(2f, curve.Keys[2].Time);
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
        // Times 1 and 0.5 fall between keys that were given apart from each other, so a search
        // over unsorted keys would go wrong.
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(0.5f), 1e-5f);
    }

    [Fact]
    public void Keys_at_the_same_time_make_a_step_to_the_later_one()
    {
        // The two keys at time 1 must keep their given order when sorted, as the later one
        // supplies the value there. A sort that swapped equals would give 0 at time 1.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));

        Assert.Equal(0f, curve.Evaluate(0.999f), 1e-5f);
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void Finds_the_right_segment_among_many_keys()
    {
        var keys = new Keyframe[100];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(i, 2f * i, 2f, 2f);
        var curve = new AnimationCurve(keys);

        foreach (var time in new[] { 0.5f, 1f, 37.25f, 63.999f, 98.9f })
            Assert.Equal(2f * time, curve.Evaluate(time), 1e-3f);
    }

    [Fact]
    public void Later_changes_to_the_given_keys_do_not_reach_the_curve()
    {
        var keys = new[] { new Keyframe(0f, 0f), new Keyframe(1f, 10f) };
        var curve = new AnimationCurve(keys);
        // The caller's array is changed after construction; the curve still gives 10, so it must
        // hold keys of its own.
        keys[1] = new Keyframe(1f, 99f);
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Each row spoils one field, in the order time, value, incoming slope, outgoing slope.
    /// </summary>
    public static TheoryData<Keyframe> BadKeys() => new()
    {
        new Keyframe(float.NaN, 0f, 0f, 0f),
        new Keyframe(float.PositiveInfinity, 0f, 0f, 0f),
        new Keyframe(0f, float.NaN, 0f, 0f),
        new Keyframe(0f, float.NegativeInfinity, 0f, 0f),
        new Keyframe(0f, 0f, float.NaN, 0f),
        new Keyframe(0f, 0f, 0f, float.PositiveInfinity),
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_key_that_is_not_finite_is_an_error(Keyframe bad)
    {
        // A good key goes first, so the error can't come from having too few keys.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(-1f, 0f), bad));
    }

    [Fact]
    public void No_keys_is_an_error()
    {
        // Throws wants the exact exception type, so empty input must give a plain
        // ArgumentException and null the derived ArgumentNullException. The cast picks the array
        // overload for null.
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new List<Keyframe>()));
        Assert.Throws<ArgumentNullException>(() => new AnimationCurve((Keyframe[])null!));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var sum = 0f;
        var i = 0;
        // The time runs from -0.5 to 4.495, so evaluation is measured before the first key, in all
        // three segments and past the last key.
        var allocated = Allocations.Of(() => sum += Shaped.Evaluate(i++ % 1000 * 0.005f - 0.5f), 1000);

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sum));
    }
}
