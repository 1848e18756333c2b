using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A collider's primitive placed in its body's frame. The body's origin is its centre of mass, so the
/// shape sits at its offset from the object's pivot minus the centre of mass; that pivot offset is kept
/// so a new centre of mass only moves the shape.
/// </summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape shape, Vector3 pivotOffset, JMatrix rotation)
    : TransformedShape(shape, pivotOffset.ToJitter(), rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>The shape's position relative to the body object's pivot, in the body's axes.</summary>
    public Vector3 PivotOffset { get; } = pivotOffset;
}
