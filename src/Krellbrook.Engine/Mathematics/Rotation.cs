using System.Numerics;

namespace Krellbrook.Engine.Mathematics;

/// <summary>
/// Rotations as quaternions (x, y, z, w) in the game's frame: x right, y up, z forward.
/// Euler angles are in degrees and apply z (roll) first, then x (pitch), then y (turn).
/// A positive x angle tilts forward down towards -y; a positive y angle turns forward towards +x.
/// Rotate a vector with <see cref="Vector3.Transform(Vector3, Quaternion)"/>; in a product
/// <c>a * b</c> the rotation <c>b</c> acts first, in the frame of <c>a</c>.
/// </summary>
public static class Rotation
{
    /// <summary>
    /// How far below 0 an angle read by <see cref="ToEuler"/> may go: an angle within this much (a
    /// ten-thousandth of a radian) under 360 reads as a small negative instead, so a rotation a hair
    /// short of zero reads as about zero rather than as 359.997.
    /// </summary>
    public const float NegativeReadLimitDegrees = 0.0057295779513f;

    const double DegToRad = Math.PI / 180.0;
    const double RadToDeg = 180.0 / Math.PI;

    // Below this horizontal length of forward the pitch is taken as exactly ±90 and the turn
    // and roll can no longer be told apart, so all of it goes into the turn.
    const double GimbalLimit = 1e-6;

    // Quaternions shorter than this (squared) have no direction worth keeping.
    const float DegenerateLengthSquared = 1e-12f;

    /// <summary>The rotation from Euler angles in degrees: <c>Qy(y) * Qx(x) * Qz(z)</c>.</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        var (sx, cx) = Math.SinCos(x * 0.5 * DegToRad);
        var (sy, cy) = Math.SinCos(y * 0.5 * DegToRad);
        var (sz, cz) = Math.SinCos(z * 0.5 * DegToRad);

        // The product Qy * Qx * Qz written out, in double so round trips stay clean.
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    /// <summary>The rotation from Euler angles in degrees (x pitch, y turn, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles in degrees that <see cref="FromEuler(float, float, float)"/> turns back into
    /// <paramref name="q"/>. Each angle lies from -<see cref="NegativeReadLimitDegrees"/> up to
    /// 360 - <see cref="NegativeReadLimitDegrees"/>; the pitch is within 90 of 0 (read as 0..90 or
    /// 270..360). At a pitch of ±90 the roll reads 0 and the turn carries the rest. The quaternion
    /// need not be unit length; a zero one reads as no rotation.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var lengthSquared = x * x + y * y + z * z + w * w;
        if (!(lengthSquared > 0.0))
            return Vector3.Zero;
        var s = 2.0 / lengthSquared;

        // Columns of the rotation matrix that are needed: where right, up and forward end up.
        var forwardX = s * (x * z + w * y);
        var forwardY = s * (y * z - w * x);
        var forwardZ = 1.0 - s * (x * x + y * y);
        var rightY = s * (x * y + w * z);
        var upY = 1.0 - s * (x * x + z * z);

        var horizontal = Math.Sqrt(forwardX * forwardX + forwardZ * forwardZ);
        var pitch = Math.Atan2(-forwardY, horizontal);
        double turn, roll;
        if (horizontal > GimbalLimit)
        {
            turn = Math.Atan2(forwardX, forwardZ);
            roll = Math.Atan2(rightY, upY);
        }
        else
        {
            var rightX = 1.0 - s * (y * y + z * z);
            var rightZ = s * (x * z - w * y);
            turn = Math.Atan2(-rightZ, rightX);
            roll = 0.0;
        }

        return new Vector3(ReadAngle(pitch), ReadAngle(turn), ReadAngle(roll));
    }

    static float ReadAngle(double radians)
    {
        var degrees = radians * RadToDeg % 360.0;
        if (degrees < 0.0)
            degrees += 360.0;
        if (degrees > 360.0 - NegativeReadLimitDegrees)
            degrees -= 360.0;
        // Adding zero turns -0 into 0.
        return (float)(degrees + 0.0);
    }

    /// <summary>
    /// Moves <paramref name="from"/> a fraction <paramref name="t"/> (clamped to 0..1) of the way
    /// to <paramref name="to"/> by blending the four components and normalising the result.
    /// <paramref name="to"/> is used as given, not normalised: a longer target pulls harder, so a
    /// target of length L moves about L times as far per step as a unit one. The target's sign is
    /// flipped when it lies on the far side of <paramref name="from"/>, so the blend always takes
    /// the shorter way round. Should the blend come out with no length, the normalised target is
    /// returned (identity if the target has no length either).
    /// </summary>
    public static Quaternion Blend(Quaternion from, Quaternion to, float t)
    {
        t = Scalar.Clamp01(t);
        if (Quaternion.Dot(from, to) < 0f)
            to = -to;
        var blended = from + (to - from) * t;
        var lengthSquared = blended.LengthSquared();
        if (!(lengthSquared > DegenerateLengthSquared) || float.IsInfinity(lengthSquared))
            return NormalizeOrIdentity(to);
        return blended * (1f / MathF.Sqrt(lengthSquared));
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> along the shorter arc by at most
    /// <paramref name="maxDegrees"/>, returning <paramref name="to"/> itself once it is within reach.
    /// A negative limit is taken as 0 (no turn); it never turns away.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var start = NormalizeOrIdentity(from);
        var end = NormalizeOrIdentity(to);

        // The turn that takes start onto end, in world axes: end = delta * start.
        var delta = end * Quaternion.Conjugate(start);
        if (delta.W < 0f)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = (double)axis.Length();
        var angle = 2.0 * Math.Atan2(sinHalf, delta.W) * RadToDeg;
        var step = Math.Max(0f, maxDegrees);
        if (angle <= step || sinHalf <= 0.0)
            return to;
        if (step == 0f)
            return from;
        return Quaternion.Normalize(AngleAxisRadians(step * DegToRad, axis / (float)sinHalf) * start);
    }

    /// <summary>The angle in degrees, 0..180, of the shortest turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var delta = Quaternion.Conjugate(NormalizeOrIdentity(a)) * NormalizeOrIdentity(b);
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        // Atan2 keeps small angles precise where an arc cosine of the dot would lose them.
        return (float)(2.0 * Math.Atan2(sinHalf, Math.Abs(delta.W)) * RadToDeg);
    }

    /// <summary>
    /// The rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-handed: a
    /// positive turn about +y takes +z towards +x). The axis need not be unit length; a zero axis
    /// gives no rotation.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (!(length > 0f) || float.IsInfinity(length))
            return Quaternion.Identity;
        return AngleAxisRadians(degrees * DegToRad, axis / length);
    }

    static Quaternion AngleAxisRadians(double radians, Vector3 unitAxis)
    {
        var (sin, cos) = Math.SinCos(radians * 0.5);
        return new Quaternion(
            (float)(unitAxis.X * sin), (float)(unitAxis.Y * sin), (float)(unitAxis.Z * sin), (float)cos);
    }

    /// <summary>
    /// The rotation whose forward (0, 0, 1) points along <paramref name="forward"/> and whose up
    /// lies as close to <paramref name="up"/> as it can. Neither needs to be unit length. A zero
    /// forward gives no rotation; an up along forward (or zero) gives the shortest turn from
    /// +z onto forward (half a turn about +y when forward is -z).
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var forwardLength = forward.Length();
        if (!(forwardLength > 0f) || float.IsInfinity(forwardLength))
            return Quaternion.Identity;
        var f = forward / forwardLength;

        var right = Vector3.Cross(up, f);
        var rightLength = right.Length();
        if (!(rightLength > 1e-6f * Math.Max(up.Length(), 1f)) || float.IsInfinity(rightLength))
            return TurnFromForward(f);
        var r = right / rightLength;
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    // The shortest turn taking +z onto the unit vector f; straight back is half a turn about up.
    static Quaternion TurnFromForward(Vector3 f)
    {
        if (f.Z < -0.999999f)
            return new Quaternion(0f, 1f, 0f, 0f);
        // Half way between +z and f, as a quaternion: (cross(z, f), 1 + dot(z, f)), normalised.
        return Quaternion.Normalize(new Quaternion(-f.Y, f.X, 0f, 1f + f.Z));
    }

    // The quaternion of the rotation matrix whose columns are the orthonormal r, u and f.
    static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        double m00 = r.X, m10 = r.Y, m20 = r.Z;
        double m01 = u.X, m11 = u.Y, m21 = u.Z;
        double m02 = f.X, m12 = f.Y, m22 = f.Z;
        var trace = m00 + m11 + m22;
        double x, y, z, w;
        // Divide by the largest of the four components to keep the result well conditioned.
        if (trace > 0.0)
        {
            var s = Math.Sqrt(trace + 1.0) * 2.0;
            w = 0.25 * s;
            x = (m21 - m12) / s;
            y = (m02 - m20) / s;
            z = (m10 - m01) / s;
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = Math.Sqrt(1.0 + m00 - m11 - m22) * 2.0;
            w = (m21 - m12) / s;
            x = 0.25 * s;
            y = (m01 + m10) / s;
            z = (m02 + m20) / s;
        }
        else if (m11 > m22)
        {
            var s = Math.Sqrt(1.0 + m11 - m00 - m22) * 2.0;
            w = (m02 - m20) / s;
            x = (m01 + m10) / s;
            y = 0.25 * s;
            z = (m12 + m21) / s;
        }
        else
        {
            var s = Math.Sqrt(1.0 + m22 - m00 - m11) * 2.0;
            w = (m10 - m01) / s;
            x = (m02 + m20) / s;
            y = (m12 + m21) / s;
            z = 0.25 * s;
        }
        return Quaternion.Normalize(new Quaternion((float)x, (float)y, (float)z, (float)w));
    }

    /// <summary>Where the rotation takes forward (0, 0, 1).</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>Where the rotation takes up (0, 1, 0).</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>Where the rotation takes right (1, 0, 0).</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (!(lengthSquared > DegenerateLengthSquared) || float.IsInfinity(lengthSquared))
            return Quaternion.Identity;
        return q * (1f / MathF.Sqrt(lengthSquared));
    }
}
