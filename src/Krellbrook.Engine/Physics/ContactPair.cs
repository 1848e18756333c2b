using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>Two colliders in touch (or a trigger and a collider overlapping), with what the last step that saw them found.</summary>
internal sealed class ContactPair
{
    /// <summary>The collider created first; <see cref="B"/> the other.</summary>
    public Collider A = null!;
    public Collider B = null!;

    /// <summary>The bodies the colliders belonged to when the touch began, so an end still reaches them after the colliders left.</summary>
    public PhysicsBody? BodyA;
    public PhysicsBody? BodyB;
    public bool IsTrigger;
    public bool Touching;
    public bool Ended;
    public int Stamp;

    public int PointCount;
    public Vector3 Point0;
    public Vector3 Point1;
    public Vector3 Point2;
    public Vector3 Point3;

    /// <summary>Sum of the contact normals, each pointing from B towards A.</summary>
    public Vector3 NormalSum;
    public float Impulse;

    /// <summary>A's velocity relative to B's at the first contact point, from before the step.</summary>
    public Vector3 RelativeVelocity;

    public void Reset(Collider a, Collider b, bool isTrigger)
    {
        A = a;
        B = b;
        BodyA = a.AttachedTo;
        BodyB = b.AttachedTo;
        IsTrigger = isTrigger;
        Touching = false;
        Ended = false;
        Stamp = -1;
        PointCount = 0;
        NormalSum = Vector3.Zero;
        Impulse = 0f;
        RelativeVelocity = Vector3.Zero;
    }

    /// <summary>Marks the pair as seen in step <paramref name="stamp"/>; the first sighting in a step clears the last step's findings.</summary>
    public void See(int stamp)
    {
        if (Stamp == stamp)
            return;
        Stamp = stamp;
        PointCount = 0;
        NormalSum = Vector3.Zero;
        Impulse = 0f;
        RelativeVelocity = Vector3.Zero;
    }

    public void AddPoint(Vector3 point)
    {
        switch (PointCount)
        {
            case 0: Point0 = point; break;
            case 1: Point1 = point; break;
            case 2: Point2 = point; break;
            case 3: Point3 = point; break;
            default: return;
        }
        PointCount++;
    }

    /// <summary>The contact as side A (or side B) sees it.</summary>
    public CollisionContact ViewFrom(bool sideA)
    {
        var normal = NormalSum.LengthSquared() > 0f ? Vector3.Normalize(NormalSum) : Vector3.Zero;
        return sideA
            ? new CollisionContact(A, B, RelativeVelocity, normal, Impulse, PointCount, Point0, Point1, Point2, Point3)
            : new CollisionContact(B, A, -RelativeVelocity, -normal, Impulse, PointCount, Point0, Point1, Point2, Point3);
    }
}
