using System.Numerics;
using Jitter2.Collision.Shapes;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>A box collider of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Centre"/>.</summary>
public sealed class ColliderBox : Collider
{
    [Stored("Size")] Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the object's x, y and z axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckSize(value.X, nameof(value));
            CheckSize(value.Y, nameof(value));
            CheckSize(value.Z, nameof(value));
            Reshape(ref _size, value);
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        var size = _size * scale;
        return new BoxShape(Positive(size.X, "box width"), Positive(size.Y, "box height"), Positive(size.Z, "box length"));
    }
}
