using System.Numerics;

namespace Krellbrook.Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public readonly record struct RayHit(float Distance, Vector3 Point, Vector3 Normal, Collider Collider)
{
    /// <summary>The object hit: its tag and layer.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The body hit, or null for static scenery.</summary>
    public PhysicsBody? Body => Collider.Body;
}
