using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>A 3×3 matrix by columns, enough for inertia sums in the wheel solver.</summary>
internal readonly struct Mat3(Vector3 column0, Vector3 column1, Vector3 column2)
{
    public static readonly Mat3 Zero = new(Vector3.Zero, Vector3.Zero, Vector3.Zero);

    public Vector3 Transform(Vector3 v) => column0 * v.X + column1 * v.Y + column2 * v.Z;
}
