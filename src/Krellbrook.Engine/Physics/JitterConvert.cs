/*
 * Copies vectors and rotations component by component between System.Numerics and Jitter types, so
 * both sides share the same axes and units. It also derives a body's world-space inverse inertia
 * and offers finite checks, which a single NaN or infinite component fails.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Krellbrook.Engine.Physics;

/// <summary>Conversions between the engine's maths types and the physics library's.</summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>The body's inverse inertia in world axes, for its current orientation.</summary>
    public static Mat3 InverseInertiaWorld(RigidBody body)
    {
        // The stored inverse inertia is in body axes, so the result holds only until the body
        // turns.
        var local = body.InverseInertia;
        var rotation = body.Orientation;
        var inverse = JQuaternion.Conjugate(rotation);
        return new Mat3(Column(JVector.UnitX), Column(JVector.UnitY), Column(JVector.UnitZ));

        // The image of one world axis: turned into the body's frame, multiplied by the local
        // inverse inertia, then turned back.
        Vector3 Column(JVector axis)
        {
            var inBody = JVector.Transform(axis, inverse);
            var scaled = JVector.Transform(inBody, local);
            return JVector.Transform(scaled, rotation).ToNumerics();
        }
    }

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(this Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
