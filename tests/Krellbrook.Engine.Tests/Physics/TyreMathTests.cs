/*
 * Checks the tyre solver and the grip curve as plain arithmetic, without a scene or a physics
 * world. The solver takes contact speed, wheel spin and the two impulse limits, and returns a tyre
 * impulse and a brake impulse. The theory puts those impulses back into the equations of motion
 * and tests the resulting state, so it needs no expected numbers per case; two facts then pin
 * exact values.
 */
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class TyreMathTests
{
    const float Radius = 0.4f;
    const float Inertia = 2f;
    /// <summary>
    /// The change in contact speed for each unit of tyre impulse, so an impulse of 20 adds 0.05.
    /// </summary>
    const float Response = 1f / 400f;

    // v: contact speed, omega: wheel spin, grip and brake: the impulse limits.
    public static TheoryData<string, float, float, float, float> Wheels => new()
    {
        { "rolls freely", 10f, 25f, 50f, 0f },
        { "spun up by the motor, grips", 10f, 30f, 50f, 0f },
        { "spun up far beyond the grip", 0f, 100f, 5f, 0f },
        { "locked by a strong brake at speed", 10f, 25f, 50f, 1000f },
        { "held on a slope by the brake", -0.05f, 0f, 50f, 100f },
        { "slowed by a weak brake", 10f, 25f, 50f, 0.5f },
        { "braked while reversing", -5f, -12.5f, 50f, 10f },
        { "braked in the air", 3f, 20f, 0f, 10f },
        { "driven against its brake at rest", 0f, 5f, 50f, 100f },
        { "brake and grip both at their limits", 8f, 40f, 2f, 3f },
    };

    [Theory]
    [MemberData(nameof(Wheels))]
    public void Each_answer_either_grips_or_slides_at_its_limit_and_the_brake_either_holds_or_slips_at_its_limit(
        string wheel, float v, float omega, float grip, float brake)
    {
        TyreMath.SolveLongitudinal(v, omega, Response, Radius, Inertia, grip, brake, out var tyre, out var hold);

        // A forward tyre impulse slows the wheel through its radius while the brake impulse acts
        // on the spin directly; slip is then the rim speed minus the new contact speed.
        var spin = omega + (-Radius * tyre + hold) / Inertia;
        var slip = Radius * spin - (v + Response * tyre);
        // The small absolute part of the tolerance keeps the check usable when the limit is 0.
        Assert.True(MathF.Abs(tyre) <= grip * 1.0001f + 1e-6f, $"{wheel}: tyre {tyre} over {grip}");
        Assert.True(MathF.Abs(hold) <= brake * 1.0001f + 1e-6f, $"{wheel}: brake {hold} over {brake}");
        var grips = MathF.Abs(slip) < 1e-3f;
        // A sliding tyre pushes the way the rim slips over the ground, while a slipping brake
        // works against the spin; with a limit of 0 there is no direction to check.
        var slides = MathF.Abs(MathF.Abs(tyre) - grip) < 1e-4f && (grip == 0f || MathF.Sign(tyre) == MathF.Sign(slip));
        Assert.True(grips || slides, $"{wheel}: tyre {tyre} leaves slip {slip}");
        var holds = MathF.Abs(spin) < 1e-3f;
        var slips = MathF.Abs(MathF.Abs(hold) - brake) < 1e-4f && (brake == 0f || MathF.Sign(hold) == -MathF.Sign(spin));
        Assert.True(holds || slips, $"{wheel}: brake {hold} leaves spin {spin}");
    }

    [Fact]
    public void A_brake_that_can_hold_leaves_the_wheel_and_the_car_at_rest()
    {
        TyreMath.SolveLongitudinal(-0.05f, 0f, Response, Radius, Inertia, 50f, 100f, out var tyre, out var hold);
        // An impulse of 20 cancels the speed, −0.05 + 20 / 400 = 0, and the brake must offset its
        // turning effect of 0.4 × 20 = 8.
        Assert.Equal(20f, tyre, 3);
        Assert.Equal(Radius * 20f, hold, 3);
    }

    [Fact]
    public void A_locked_wheel_skids_with_the_tyre_against_the_motion()
    {
        TyreMath.SolveLongitudinal(10f, 25f, Response, Radius, Inertia, 50f, 1000f, out var tyre, out var hold);
        Assert.Equal(-50f, tyre);
        // The brake takes up the tyre's −20 and the wheel's own 2 × 25, so hold is −70, well
        // within its limit of 1000.
        Assert.Equal(Radius * -50f - Inertia * 25f, hold, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.875f)]
    [InlineData(0.3f, TyreMath.SlideGrip)]
    [InlineData(5f, TyreMath.SlideGrip)]
    public void Grip_rises_to_its_peak_and_falls_to_the_sliding_grip(float slip, float share)
    {
        Assert.Equal(share, TyreMath.Curve(slip, TyreMath.PeakSlipRatio), 4);
    }
}
