using Jitter2.Collision.Shapes;

namespace Krellbrook.Engine.Physics;

/// <summary>One triangle of a height-field ground.</summary>
internal sealed class GroundTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
