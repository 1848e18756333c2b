/*
 * Checks the Scalar helpers for clamping, blending, stepping towards a target, wrapping and float
 * comparison, mostly through tables of inputs with hand-worked results. The rows concentrate on
 * the edges: equal or reversed ends, negative limits, values outside the range and exact hits.
 * Comparisons are exact where callers can rely on landing on a value, and carry a small tolerance
 * where rounding is expected. The vector overloads of MoveTowards and Lerp are held to the same
 * rules as the float ones.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class ScalarTests
{
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void Clamp_holds_within_the_bounds(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Scalar.Clamp(value, min, max));
        // The rows hold whole numbers, so the casts lose nothing and one table serves both
        // overloads.
        Assert.Equal((int)expected, Scalar.Clamp((int)value, (int)min, (int)max));
    }

    [Fact]
    public void Clamp_with_crossed_bounds_is_an_error()
    {
        Assert.Throws<ArgumentException>(() => Scalar.Clamp(1f, 2f, 0f));
        Assert.Throws<ArgumentException>(() => Scalar.Clamp(1, 2, 0));
    }

    /// <summary>
    /// The last row runs downwards: 4 + (-8 × 0.75) = -2. At t = 1.5 the clamped form stops at 10
    /// while the unclamped one carries on to 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f, -5f)]
    [InlineData(0f, 10f, 0f, 0f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f, 2.5f)]
    [InlineData(0f, 10f, 1f, 10f, 10f)]
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    [InlineData(4f, -4f, 0.75f, -2f, -2f)]
    public void Lerp_clamps_the_fraction_and_LerpUnclamped_extrapolates(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Scalar.Lerp(a, b, t), 1e-6f);
        Assert.Equal(unclamped, Scalar.LerpUnclamped(a, b, t), 1e-6f);
    }

    /// <summary>
    /// With reversed ends the fraction is still measured from a: (2.5 - 10) / (0 - 10) = 0.75.
    /// Equal ends would divide by zero, so the answer is 0 even for a value elsewhere, such as 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 7f, 0f)]
    public void InverseLerp_finds_the_fraction_and_clamps_it(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Scalar.InverseLerp(a, b, value), 1e-6f);
    }

    /// <summary>
    /// The limit is a size and not a direction: 20 towards -10 stops at -10. A negative limit
    /// leaves the value where it is instead of pushing it away from the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(0f, -10f, 20f, -10f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, -3f, 0f)]
    public void MoveTowards_steps_by_at_most_the_limit_and_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Scalar.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void MoveTowards_lands_exactly_on_the_target_and_stays_there()
    {
        // Tenths don't add up to 1 exactly in floats; the last step must still land on it.
        var current = 0f;
        // Ten steps would do with exact arithmetic. The extra five show that the value neither
        // drifts nor swings round the target once it is there.
        for (var i = 0; i < 15; i++)
            current = Scalar.MoveTowards(current, 1f, 0.1f);
        Assert.Equal(1f, current);
    }

    /// <summary>
    /// Results lie above -180 and up to +180, so a half turn comes out positive whichever way it is
    /// asked for. From -725 to 5 is 730, which is two full turns plus 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-725f, 5f, 10f)]
    public void DeltaAngle_is_the_short_way_round(float current, float target, float expected)
    {
        Assert.Equal(expected, Scalar.DeltaAngle(current, target), 1e-3f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so a step of 5 gives 355. A step of 30 covers the gap
    /// and returns the target itself, 10 and not 370. A negative limit doesn't move the angle.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 90f, -5f, 0f)]
    [InlineData(90f, 90f, 5f, 90f)]
    public void MoveTowardsAngle_steps_the_short_way_round(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Scalar.MoveTowardsAngle(current, target, maxDelta), 1e-4f);
    }

    /// <summary>
    /// The fraction is clamped, then eased by t²(3 - 2t). At 0.25 that is 0.15625, and 2 + 6 ×
    /// 0.15625 = 2.9375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 2.9375f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 8f)]
    [InlineData(3f, 8f)]
    public void SmoothStep_eases_between_the_ends(float t, float expected)
    {
        Assert.Equal(expected, Scalar.SmoothStep(2f, 8f, t), 1e-5f);
    }

    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 passes at a million, yet 0.00001 fails at
    /// 1. Next to zero there is no size to scale by, so 1e-7 counts as different from 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(1e-30f, 1.0000001e-30f, true)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(0f, -0f, true)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_allows_for_rounding_relative_to_size(float a, float b, bool expected)
    {
        Assert.Equal(expected, Scalar.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the tolerance can't depend on the
        // first one alone.
        Assert.Equal(expected, Scalar.Approximately(b, a));
    }

    [Fact]
    public void Approximately_takes_the_smallest_floats_as_zero()
    {
        // A relative tolerance for numbers this small rounds down to zero, so only a small
        // absolute floor lets them match. The second pair lies two such steps apart.
        Assert.True(Scalar.Approximately(0f, float.Epsilon));
        Assert.True(Scalar.Approximately(-float.Epsilon, float.Epsilon));
    }

    /// <summary>
    /// Wrapping -1e-8 into 360 gives 360 - 1e-8, which a float rounds to 360 itself. That would
    /// fall outside the range, so 0 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(-1e-8f, 360f, 0f)]
    [InlineData(725f, 360f, 5f)]
    public void Repeat_wraps_into_the_length(float t, float length, float expected)
    {
        var wrapped = Scalar.Repeat(t, length);
        Assert.Equal(expected, wrapped, 1e-4f);
        Assert.InRange(wrapped, 0f, length);
        // InRange accepts both ends, so this separate check keeps the length itself out of the
        // result.
        Assert.NotEqual(length, wrapped);
    }

    /// <summary>
    /// With a length of 2 the pattern repeats every 4: 3 is one past the turn and comes back to 1,
    /// and 5.5 is 1.5 into the second round. Negative input mirrors, so -1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_the_length(float t, float expected)
    {
        Assert.Equal(expected, Scalar.PingPong(t, 2f), 1e-5f);
    }

    /// <summary>
    /// NaN is neither above nor below zero, so it has to be refused as well as zero, negative and
    /// infinite lengths.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Repeat_and_PingPong_need_a_positive_length(float length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Scalar.Repeat(1f, length));
        Assert.Throws<ArgumentOutOfRangeException>(() => Scalar.PingPong(1f, length));
    }

    [Theory]
    [InlineData(2f, 1.2f, 1.6f)]
    [InlineData(5f, 3f, 4f)]
    [InlineData(10f, 3f, 4f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-2f, 0f, 0f)]
    public void Vector_MoveTowards_steps_in_a_line_and_never_overshoots(float maxDistance, float x, float y)
    {
        // The target is 5 away in the direction (0.6, 0.8), so a limit of 2 gives (1.2, 1.6). A
        // negative limit stays at the start.
        var target = new Vector3(3f, 4f, 0f);
        var moved = Scalar.MoveTowards(Vector3.Zero, target, maxDistance);
        RotationAssert.Near(new Vector3(x, y, 0f), moved);
        // Once the limit covers the whole distance the target must come back exactly, not as a
        // rounded sum.
        if (maxDistance >= 5f)
            Assert.Equal(target, moved);
    }

    [Fact]
    public void Vector_MoveTowards_onto_its_own_point_stays_put()
    {
        // The distance is zero here, so dividing by it to find a direction would give NaN.
        var p = new Vector3(1f, 2f, 3f);
        Assert.Equal(p, Scalar.MoveTowards(p, p, 1f));
    }

    [Theory]
    [InlineData(-1f, 1f, 2f, 3f)]
    [InlineData(0.5f, 3f, 1f, 4f)]
    [InlineData(2f, 5f, 0f, 5f)]
    public void Vector_Lerp_clamps_the_fraction(float t, float x, float y, float z)
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(5f, 0f, 5f);
        RotationAssert.Near(new Vector3(x, y, z), Scalar.Lerp(a, b, t));
    }
}
