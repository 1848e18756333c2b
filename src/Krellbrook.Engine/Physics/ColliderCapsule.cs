using System.Numerics;
using Jitter2.Collision.Shapes;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with a half ball at each end, <see cref="Height"/> long from tip to tip,
/// along <see cref="Axis"/>. A height below twice the radius gives a ball.
/// </summary>
public sealed class ColliderCapsule : Collider
{
    [Stored("Radius")] float _radius = 0.5f;
    [Stored("Height")] float _height = 2f;
    [Stored("Axis")] CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius of the round ends and the straight part, before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set => Resize(ref _radius, value);
    }

    /// <summary>Length from tip to tip, the end caps included.</summary>
    public float Height
    {
        get => _height;
        set => Resize(ref _height, value);
    }

    /// <summary>The object axis the capsule lies along.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along X, Y or Z.");
            Reshape(ref _axis, value);
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        // The library's capsule lies along y; its length is the straight part only.
        float along, across;
        switch (_axis)
        {
            case CapsuleAxis.X:
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                along = scale.X;
                across = Math.Max(scale.Y, scale.Z);
                break;
            case CapsuleAxis.Z:
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                along = scale.Z;
                across = Math.Max(scale.X, scale.Y);
                break;
            default:
                axis = Quaternion.Identity;
                along = scale.Y;
                across = Math.Max(scale.X, scale.Z);
                break;
        }
        var radius = Positive(_radius * across, "capsule radius");
        var straight = Math.Max(0f, _height * along - 2f * radius);
        return new CapsuleShape(radius, straight);
    }
}
