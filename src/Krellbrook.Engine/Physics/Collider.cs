using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A solid or trigger volume of an object. On an object with a <see cref="PhysicsBody"/>, or under one,
/// it is part of that body and moves with it; otherwise it is static ground or scenery that game code
/// may still move through its transform. A trigger pushes nothing and reports overlaps instead.
/// </summary>
/// <remarks>
/// Changes take effect at the next physics step or ray cast. The collider's size is read from its
/// object's scale when it joins the world; its place in a body is read from the hierarchy at that time
/// too, so moving a collider's object relative to its body later needs the collider switched off and on.
/// The object's tag and layer are the tag and layer that contacts and ray hits report.
/// </remarks>
public abstract class Collider : Behaviour
{
    [Stored("IsTrigger")] bool _isTrigger;
    [Stored("Centre")] Vector3 _centre;

    internal PhysicsSystem? System;
    internal PhysicsWorld? World;
    internal PhysicsBody? AttachedTo;
    internal RigidBody? StaticNative;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal readonly ListenerSet Listeners = new();
    internal bool BuiltAsTrigger;
    // Static shapes stay built while the collider is out of the world, for its next join at the same scale,
    // unless its shape settings changed in its life.
    internal bool ShapesKept;
    internal bool Reshaped;
    internal Vector3 ShapesScale;
    internal bool Queued;
    internal bool Cycled;
    internal bool ShapeChanged;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>True for a volume that only reports what enters it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Reshape(ref _isTrigger, value);
    }

    /// <summary>Middle of the volume in the object's own space.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            if (!value.IsFinite())
                throw new ArgumentException("The centre must be finite.", nameof(value));
            Reshape(ref _centre, value);
        }
    }

    /// <summary>The body this collider is part of, or null while it is static or not in the world.</summary>
    public PhysicsBody? Body => AttachedTo;

    /// <summary>True while the collider takes part in the world (after the physics step that follows switching it on).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>False for kinds that are always static.</summary>
    internal virtual bool CanJoinBody => true;

    /// <summary>Asks for the shapes to be built again at the next physics update.</summary>
    protected void Reshape()
    {
        ShapeChanged = true;
        // Settings changed before the first build are what it builds from.
        Reshaped |= World is not null || ShapesKept;
        System?.Queue(this);
    }

    /// <summary>Stores a new shape setting, asking for the shapes again only when it differs from the old one.</summary>
    protected void Reshape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Reshape();
    }

    /// <summary>Stores a new size after checking it, as <see cref="Reshape{T}(ref T, T)"/> does.</summary>
    protected void Resize(ref float field, float value)
    {
        CheckSize(value, nameof(value));
        Reshape(ref field, value);
    }

    /// <summary>Adds this collider's physics shapes, placed at <paramref name="pivotOffset"/> and turned by <paramref name="rotation"/> in the frame of the body that carries them.</summary>
    internal virtual void CreateShapes(List<RigidBodyShape> shapes, Vector3 pivotOffset, Quaternion rotation, Vector3 scale)
    {
        var primitive = CreatePrimitive(scale, out var axis);
        var placed = pivotOffset + Vector3.Transform(_centre * scale, rotation);
        shapes.Add(new ColliderShape(this, primitive, placed, Quaternion.Normalize(rotation * axis).ToMatrix()));
    }

    /// <summary>The untransformed primitive for an object of <paramref name="scale"/>, and the turn that lines it up with the object's axes.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis);

    /// <summary>A positive, finite size taken from scene data, or a tiny one with an error in the log.</summary>
    internal float Positive(float value, string what)
    {
        if (value > 0f && float.IsFinite(value))
            return value;
        Host.Log.Error($"{this}: the {what} must be a finite length above 0, not {value}; using 0.001.");
        return 0.001f;
    }

    protected sealed override void OnCreated() => System ??= PhysicsSystem.Find(this);

    protected sealed override void OnSwitchedOn()
    {
        System ??= Host.GetSystem<PhysicsSystem>();
        System?.Queue(this);
    }

    protected sealed override void OnSwitchedOff()
    {
        Cycled = true;
        System?.Queue(this);
    }

    protected sealed override void OnDestroyed() => System?.Queue(this);

    internal static void CheckSize(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "A size is a finite length above 0.");
    }
}
