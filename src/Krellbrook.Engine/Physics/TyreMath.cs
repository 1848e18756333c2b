namespace Krellbrook.Engine.Physics;

/// <summary>
/// The tyre's rules in one place: how much grip a given slip allows, and the exact longitudinal answer
/// for one wheel between the ground and its brake.
/// </summary>
internal static class TyreMath
{
    /// <summary>Slip ratio at which a tyre grips hardest.</summary>
    public const float PeakSlipRatio = 0.1f;

    /// <summary>Slip angle in degrees at which a tyre grips hardest.</summary>
    public const float PeakSlipAngle = 8f;

    /// <summary>Share of the peak grip left once the tyre slides well past its peak.</summary>
    public const float SlideGrip = 0.75f;

    /// <summary>Below this ground speed (m/s) the tyre holds like static friction, whatever the slip.</summary>
    public const float HoldSpeed = 1.5f;

    /// <summary>Speeds under this (m/s) count as this when slips are worked out, so they stay finite at rest.</summary>
    public const float SlipFloorSpeed = 0.5f;

    /// <summary>Share of the peak grip at <paramref name="slip"/> (0 and up): a straight rise to 1 at the peak, then a fall to the sliding grip by three times the peak.</summary>
    public static float Curve(float slip, float peak)
    {
        if (slip <= peak)
            return slip / peak;
        if (slip >= 3f * peak)
            return SlideGrip;
        return 1f - (1f - SlideGrip) * (slip - peak) / (2f * peak);
    }

    /// <summary>
    /// One wheel's impulses for a step, by cases: the tyre either grips (no slip afterwards) or slides at
    /// its limit, and the brake either holds the wheel still or slips at its limit. The first consistent
    /// case wins, so a braked wheel on a slope ends the step exactly at rest.
    /// </summary>
    /// <param name="v">Ground speed of the contact point along the rolling direction, without this wheel's impulse.</param>
    /// <param name="omega">Wheel spin in rad/s after the motor's torque, without tyre or brake.</param>
    /// <param name="response">Change of <paramref name="v"/> per newton-second of tyre impulse.</param>
    /// <param name="radius">Tyre radius.</param>
    /// <param name="inertia">Wheel inertia about its axle.</param>
    /// <param name="gripLimit">Largest tyre impulse, 0 or more.</param>
    /// <param name="brakeLimit">Largest brake angular impulse, 0 or more.</param>
    /// <param name="tyre">Tyre impulse on the car along the rolling direction.</param>
    /// <param name="brake">Brake angular impulse on the wheel.</param>
    public static void SolveLongitudinal(float v, float omega, float response, float radius, float inertia,
        float gripLimit, float brakeLimit, out float tyre, out float brake)
    {
        var wheelResponse = radius * radius / inertia;
        var slip = radius * omega - v;
        var gripBound = gripLimit * (1f + 1e-5f) + 1e-7f;
        var brakeBound = brakeLimit * (1f + 1e-5f) + 1e-7f;

        if (gripLimit <= 0f)
        {
            tyre = 0f;
            brake = BrakeAlone(omega, inertia, brakeLimit);
            return;
        }

        // Tyre grips and brake holds: the contact and the wheel both stop.
        if (brakeLimit > 0f)
        {
            tyre = -v / response;
            brake = radius * tyre - inertia * omega;
            if (MathF.Abs(tyre) <= gripBound && MathF.Abs(brake) <= brakeBound)
                return;
        }

        // Tyre grips, brake slips (or there is none): the wheel rolls.
        if (brakeLimit <= 0f)
        {
            brake = 0f;
            tyre = slip / (response + wheelResponse);
            if (MathF.Abs(tyre) <= gripBound)
                return;
        }
        else
        {
            for (var sign = 1f; sign >= -1f; sign -= 2f)
            {
                brake = -sign * brakeLimit;
                tyre = (slip + radius / inertia * brake) / (response + wheelResponse);
                var spin = omega + (-radius * tyre + brake) / inertia;
                if (MathF.Abs(tyre) <= gripBound && sign * spin > 0f)
                    return;
            }
        }

        // Tyre slides, brake holds: a locked wheel skids.
        if (brakeLimit > 0f)
        {
            for (var sign = 1f; sign >= -1f; sign -= 2f)
            {
                tyre = sign * gripLimit;
                brake = radius * tyre - inertia * omega;
                var slide = -(v + response * tyre);
                if (MathF.Abs(brake) <= brakeBound && sign * slide > 0f)
                    return;
            }
        }

        // Both slip.
        for (var tyreSign = 1f; tyreSign >= -1f; tyreSign -= 2f)
            for (var brakeSign = 1f; brakeSign >= -1f; brakeSign -= 2f)
            {
                tyre = tyreSign * gripLimit;
                brake = -brakeSign * brakeLimit;
                var spin = omega + (-radius * tyre + brake) / inertia;
                var slide = slip - (response + wheelResponse) * tyre + radius / inertia * brake;
                if (tyreSign * slide > 0f && (brakeLimit <= 0f || brakeSign * spin > 0f))
                    return;
            }

        // Only at the borders between cases, where rounding decides; clamp the rolling answer.
        tyre = Math.Clamp(slip / (response + wheelResponse), -gripLimit, gripLimit);
        brake = Math.Clamp(radius * tyre - inertia * omega, -brakeLimit, brakeLimit);
    }

    /// <summary>The brake's angular impulse on a wheel that touches nothing.</summary>
    public static float BrakeAlone(float omega, float inertia, float brakeLimit)
    {
        var stop = -inertia * omega;
        return Math.Clamp(stop, -brakeLimit, brakeLimit);
    }
}
