using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>One side's view of a touch between two solid colliders in one physics step.</summary>
public readonly struct CollisionContact
{
    /// <summary>At most this many points are reported per step.</summary>
    public const int MaxPoints = 4;

    readonly Vector3 _point0;
    readonly Vector3 _point1;
    readonly Vector3 _point2;
    readonly Vector3 _point3;

    internal CollisionContact(Collider collider, Collider other, Vector3 relativeVelocity, Vector3 normal, float impulse,
        int pointCount, Vector3 point0, Vector3 point1, Vector3 point2, Vector3 point3)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Normal = normal;
        Impulse = impulse;
        PointCount = pointCount;
        _point0 = point0;
        _point1 = point1;
        _point2 = point2;
        _point3 = point3;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    /// <summary>The object of the collider touched: its tag and layer.</summary>
    public SceneObject OtherObject => Other.Object;

    /// <summary>The body of the collider touched, or null for static scenery.</summary>
    public PhysicsBody? OtherBody => Other.Body;

    /// <summary>
    /// Velocity of this side relative to the other at the contact, as it was before the step resolved the
    /// touch (so at the first touch it is the speed of the impact).
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Length of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    /// <summary>Unit direction from the other collider towards this one: the way this side is pushed.</summary>
    public Vector3 Normal { get; }

    /// <summary>Total push along the normal in this step, in newton-seconds.</summary>
    public float Impulse { get; }

    /// <summary>Number of contact points, 0 to <see cref="MaxPoints"/>.</summary>
    public int PointCount { get; }

    /// <summary>The first contact point in world space (zero when there is none).</summary>
    public Vector3 Point => _point0;

    /// <summary>Contact point <paramref name="index"/> in world space.</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"This contact has {PointCount} points.");
        return index switch { 0 => _point0, 1 => _point1, 2 => _point2, _ => _point3 };
    }
}
