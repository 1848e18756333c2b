using System.Numerics;

namespace Krellbrook.Engine.Mathematics;

/// <summary>Scalar and vector helpers for gameplay code: clamping, blending, stepping and wrapping.</summary>
public static class Scalar
{
    /// <summary><paramref name="value"/> held within <paramref name="min"/>..<paramref name="max"/>; NaN passes through.</summary>
    /// <exception cref="ArgumentException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static float Clamp(float value, float min, float max) => Math.Clamp(value, min, max);

    /// <summary><paramref name="value"/> held within <paramref name="min"/>..<paramref name="max"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="min"/> is greater than <paramref name="max"/>.</exception>
    public static int Clamp(int value, int min, int max) => Math.Clamp(value, min, max);

    /// <summary><paramref name="value"/> held within 0..1; NaN passes through.</summary>
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>The value a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Lerp(float a, float b, float t) => LerpUnclamped(a, b, Clamp01(t));

    /// <summary>The value a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>, extrapolating outside 0..1.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// How far <paramref name="value"/> lies from <paramref name="a"/> towards <paramref name="b"/>,
    /// clamped to 0..1; 0 when the two ends are equal.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// Steps <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/>, never past it; returns <paramref name="target"/> itself once in
    /// reach. A negative step is taken as 0: it never moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var step = Math.Max(0f, maxDelta);
        var delta = target - current;
        if (Math.Abs(delta) <= step)
            return target;
        return current + MathF.CopySign(step, delta);
    }

    /// <summary>The shortest signed turn in degrees from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Like <see cref="MoveTowards(float, float, float)"/> for angles in degrees: steps the short way
    /// round. Returns <paramref name="target"/> itself once in reach; until then the result is
    /// <paramref name="current"/> plus or minus the step, not wrapped into 0..360.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var step = Math.Max(0f, maxDelta);
        var delta = DeltaAngle(current, target);
        if (Math.Abs(delta) <= step)
            return target;
        return current + MathF.CopySign(step, delta);
    }

    /// <summary>
    /// Blends from <paramref name="from"/> to <paramref name="to"/> as <paramref name="t"/> goes
    /// from 0 to 1 (clamped), easing in and out (3t² - 2t³).
    /// </summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Whether two values are equal but for float rounding: their difference is within a millionth
    /// of the larger magnitude, or a few times the smallest float near zero.
    /// </summary>
    public static bool Approximately(float a, float b)
    {
        if (a == b)
            return true;
        var tolerance = Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
        return Math.Abs(b - a) < tolerance;
    }

    /// <summary><paramref name="t"/> wrapped into 0 (inclusive) .. <paramref name="length"/> (exclusive), also for negative <paramref name="t"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not a positive finite number.</exception>
    public static float Repeat(float t, float length)
    {
        CheckLength(length);
        var wrapped = t - MathF.Floor(t / length) * length;
        // A tiny negative t rounds up to length itself; the wrap of that is 0.
        return wrapped >= length ? 0f : wrapped < 0f ? 0f : wrapped;
    }

    /// <summary><paramref name="t"/> bounced back and forth between 0 and <paramref name="length"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not a positive finite number.</exception>
    public static float PingPong(float t, float length)
    {
        CheckLength(length);
        var wrapped = Repeat(t, length * 2f);
        return length - Math.Abs(wrapped - length);
    }

    /// <summary>
    /// Steps <paramref name="current"/> in a straight line towards <paramref name="target"/> by at
    /// most <paramref name="maxDistance"/>, never past it; returns <paramref name="target"/> itself
    /// once in reach. A negative distance is taken as 0.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var step = Math.Max(0f, maxDistance);
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= step || distance == 0f)
            return target;
        return current + delta * (step / distance);
    }

    /// <summary>The point a fraction <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    static void CheckLength(float length)
    {
        if (!(length > 0f) || float.IsPositiveInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be a positive finite number.");
    }
}
