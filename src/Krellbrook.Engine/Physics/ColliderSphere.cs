using System.Numerics;
using Jitter2.Collision.Shapes;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>A ball collider of <see cref="Radius"/> around <see cref="Collider.Centre"/>; the object's largest scale factor scales it.</summary>
public sealed class ColliderSphere : Collider
{
    [Stored("Radius")] float _radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set => Resize(ref _radius, value);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        return new SphereShape(Positive(_radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z)), "sphere radius"));
    }
}
