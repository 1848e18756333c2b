using System.Numerics;

namespace Krellbrook.Engine.Tests.Mathematics;

// Compares rotations without going through the code under test, so a fault there can't hide itself.
static class RotationAssert
{
    public static double DegreesBetween(Quaternion a, Quaternion b)
    {
        var (ax, ay, az, aw) = Unit(a);
        var (bx, by, bz, bw) = Unit(b);
        if (ax * bx + ay * by + az * bz + aw * bw < 0.0)
            (bx, by, bz, bw) = (-bx, -by, -bz, -bw);
        // Half the angle between the two as 4D vectors is atan(|a - b| / |a + b|); the turn is
        // twice that angle. Unlike an arc cosine of the dot, this stays precise for tiny turns.
        var difference = Math.Sqrt(Square(ax - bx) + Square(ay - by) + Square(az - bz) + Square(aw - bw));
        var sum = Math.Sqrt(Square(ax + bx) + Square(ay + by) + Square(az + bz) + Square(aw + bw));
        return 4.0 * Math.Atan2(difference, sum) * 180.0 / Math.PI;
    }

    static double Square(double value) => value * value;

    static (double X, double Y, double Z, double W) Unit(Quaternion q)
    {
        var length = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        return (q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    public static void Same(Quaternion expected, Quaternion actual, double toleranceDegrees = 0.01)
    {
        Assert.False(float.IsNaN(actual.X) || float.IsNaN(actual.Y) || float.IsNaN(actual.Z) || float.IsNaN(actual.W), $"NaN in {actual}");
        var degrees = DegreesBetween(expected, actual);
        Assert.True(degrees <= toleranceDegrees, $"expected {expected}, got {actual}: {degrees:0.#####} degrees apart");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        var distance = Vector3.Distance(expected, actual);
        Assert.True(distance <= tolerance, $"expected {expected}, got {actual}: {distance:G4} apart");
    }

    public static void UnitLength(Quaternion q) => Assert.Equal(1f, q.Length(), 1e-5f);
}
