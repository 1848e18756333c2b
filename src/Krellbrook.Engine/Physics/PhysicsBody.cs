using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// Makes its object a moving body of the physics world: gravity, forces, collisions with other colliders.
/// The colliders on its object and on the objects under it make up its shape.
/// </summary>
/// <remarks>
/// The body follows its object's transform both ways. After each physics step the object gets the body's
/// pose. When game code moves the object between steps (a teleport), the body is moved there before the
/// next step and keeps its velocity; call <see cref="Stop"/> as well to bring it to rest. Switching the
/// object or this component off takes the body out of the world; switching it on again puts it back at
/// the object's pose, at rest. The object's pivot and the body's centre of mass are kept apart: the
/// centre of mass defaults to the middle of the solid colliders' volume and can be set with
/// <see cref="CentreOfMass"/>.
/// </remarks>
public sealed class PhysicsBody : Behaviour
{
    internal const float DefaultFriction = 0.5f;

    [Stored("Mass")] float _mass = 1f;
    [Stored("LinearDrag")] float _linearDrag;
    [Stored("AngularDrag")] float _angularDrag = 0.05f;
    [Stored("IsKinematic")] bool _isKinematic;
    [Stored("UsesGravity")] bool _usesGravity = true;
    [Stored("CanSleep")] bool _canSleep = true;

    Vector3 _velocity;
    Vector3 _angularVelocity;
    Vector3 _force;
    Vector3 _torque;
    Vector3 _centre;
    Vector3 _wantedCentre;
    bool _customCentre;

    internal PhysicsSystem? System;
    internal PhysicsWorld? World;
    internal RigidBody? Native;
    internal readonly List<Collider> Colliders = [];
    internal readonly List<RayWheel> Wheels = [];
    internal readonly ListenerSet Listeners = new();
    internal bool Queued;
    internal bool Cycled;
    internal bool MassDirty;
    internal bool MissesGravityStep;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;
    internal Vector3 StepStartCentre;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms; above 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a finite number of kilograms above 0.");
            if (_mass == value)
                return;
            _mass = value;
            MarkMassDirty();
        }
    }

    /// <summary>Slows the body: each step its velocity is divided by 1 + drag × step length.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            CheckDrag(value);
            if (_linearDrag == value)
                return;
            _linearDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>Slows the body's turning the same way <see cref="LinearDrag"/> slows its motion.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            CheckDrag(value);
            if (_angularDrag == value)
                return;
            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its transform (or its velocity), never by forces or collisions.
    /// Switching it on stops the body where it is; switching it off lets it fall again.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            if (Native is null)
                return;
            if (value)
            {
                Native.MotionType = MotionType.Kinematic;
                Native.Velocity = JVector.Zero;
                Native.AngularVelocity = JVector.Zero;
            }
            else
            {
                Native.MotionType = MotionType.Dynamic;
                Native.SetActivationState(true);
                MissesGravityStep = true;
            }
        }
    }

    /// <summary>False for a body that gravity leaves alone.</summary>
    public bool UsesGravity
    {
        get => _usesGravity;
        set
        {
            _usesGravity = value;
            if (Native is not null)
                Native.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Lets the world put the body to sleep after it has been still for a second. A body with wheels
    /// never sleeps.
    /// </summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            ApplySleepPolicy();
        }
    }

    /// <summary>Velocity of the centre of mass, in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Native is null ? _velocity : Native.Velocity.ToNumerics();
        set
        {
            if (!value.IsFinite())
                throw new ArgumentException("A velocity must be finite.", nameof(value));
            if (Native is null)
                _velocity = value;
            else
                Native.Velocity = value.ToJitter();
        }
    }

    /// <summary>Turning rate about the centre of mass, in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is null ? _angularVelocity : Native.AngularVelocity.ToNumerics();
        set
        {
            if (!value.IsFinite())
                throw new ArgumentException("An angular velocity must be finite.", nameof(value));
            if (Native is null)
                _angularVelocity = value;
            else
                Native.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>
    /// The centre of mass in the object's own space (as <see cref="Transform.InverseTransformPoint"/> gives
    /// it). Setting it fixes it there; <see cref="ResetCentreOfMass"/> returns to the colliders' middle.
    /// </summary>
    public Vector3 CentreOfMass
    {
        get
        {
            var centre = _customCentre ? _wantedCentre : _centre;
            var scale = Transform.LossyScale;
            return new Vector3(Divide(centre.X, scale.X), Divide(centre.Y, scale.Y), Divide(centre.Z, scale.Z));
        }
        set
        {
            if (!value.IsFinite())
                throw new ArgumentException("A centre of mass must be finite.", nameof(value));
            var centre = value * Transform.LossyScale;
            if (_customCentre && centre == _wantedCentre)
                return;
            _customCentre = true;
            _wantedCentre = centre;
            MarkMassDirty();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCentreOfMass => Native is null
        ? Transform.Position + Vector3.Transform(_centre, Transform.Rotation)
        : Native.Position.ToNumerics();

    /// <summary>True while the body takes part in the world.</summary>
    public bool IsInWorld => Native is not null;

    /// <summary>True while the world has put the body to sleep.</summary>
    public bool IsSleeping => Native is not null && !Native.IsActive;

    /// <summary>Returns the centre of mass to the middle of the solid colliders.</summary>
    public void ResetCentreOfMass()
    {
        if (!_customCentre)
            return;
        _customCentre = false;
        MarkMassDirty();
    }

    /// <summary>Wakes a sleeping body at the next step.</summary>
    public void WakeUp() => Native?.SetActivationState(true);

    /// <summary>Velocity of the body's material at <paramref name="worldPoint"/>.</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCentreOfMass);

    /// <summary>Pushes the centre of mass with <paramref name="force"/> newtons during the next step.</summary>
    public void ApplyForce(Vector3 force)
    {
        CheckFinite(force, nameof(force));
        _force += force;
    }

    /// <summary>Pushes with <paramref name="force"/> newtons at <paramref name="worldPoint"/> during the next step, which also turns the body.</summary>
    public void ApplyForceAt(Vector3 force, Vector3 worldPoint)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(worldPoint, nameof(worldPoint));
        _force += force;
        _torque += Vector3.Cross(worldPoint - WorldCentreOfMass, force);
    }

    /// <summary>Turns the body with <paramref name="torque"/> newton-metres about world axes during the next step.</summary>
    public void ApplyTorque(Vector3 torque)
    {
        CheckFinite(torque, nameof(torque));
        _torque += torque;
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> (newton-seconds) / mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        CheckFinite(impulse, nameof(impulse));
        if (_isKinematic)
            return;
        if (Native is null)
            _velocity += impulse / _mass;
        else
            Native.ApplyImpulse(impulse.ToJitter());
    }

    /// <summary>Changes velocity and turning at once, as a blow of <paramref name="impulse"/> at <paramref name="worldPoint"/>.</summary>
    public void ApplyImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        CheckFinite(impulse, nameof(impulse));
        CheckFinite(worldPoint, nameof(worldPoint));
        if (_isKinematic)
            return;
        if (Native is null)
            _velocity += impulse / _mass;
        else
            Native.ApplyImpulse(impulse.ToJitter(), worldPoint.ToJitter());
    }

    /// <summary>Brings the body to rest at once and drops forces not yet applied.</summary>
    public void Stop()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        if (Native is null)
            return;
        Native.Velocity = JVector.Zero;
        Native.AngularVelocity = JVector.Zero;
    }

    protected override void OnCreated() => System ??= PhysicsSystem.Find(this);

    protected override void OnSwitchedOn()
    {
        System ??= Host.GetSystem<PhysicsSystem>();
        System?.Queue(this);
    }

    protected override void OnSwitchedOff()
    {
        Cycled = true;
        System?.Queue(this);
    }

    protected override void OnDestroyed() => System?.Queue(this);

    // ---- the world's side ----

    internal void Build(PhysicsWorld world)
    {
        var native = world.Native.CreateRigidBody();
        native.Tag = this;
        native.Friction = DefaultFriction;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _centre = _customCentre ? _wantedCentre : Vector3.Zero;
        native.Orientation = rotation.ToJitter();
        native.Position = (position + Vector3.Transform(_centre, rotation)).ToJitter();
        native.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = _usesGravity;
        native.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * _mass), _mass);
        native.Velocity = _velocity.ToJitter();
        native.AngularVelocity = _angularVelocity.ToJitter();
        Native = native;
        World = world;
        SyncedPosition = position;
        SyncedRotation = rotation;
        ApplyDamping();
        ApplySleepPolicy();
        world.Bodies.Add(this);
        MassDirty = true;
        MissesGravityStep = true;
    }

    /// <summary>Takes the body out of its world; its colliders and wheels leave with it and are queued to find their place again.</summary>
    internal void Release(bool removeNative)
    {
        if (World is null || Native is null)
            return;
        if (removeNative && !World.IsDisposed)
            World.Native.Remove(Native);
        World.Bodies.RemoveSame(this);
        foreach (var collider in Colliders)
        {
            collider.Shapes.Clear();
            collider.AttachedTo = null;
            collider.World = null;
            System?.Queue(collider);
        }
        foreach (var wheel in Wheels)
        {
            wheel.Body = null;
            System?.Queue(wheel);
        }
        Colliders.Clear();
        Wheels.Clear();
        Native = null;
        World = null;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        MassDirty = false;
    }

    /// <summary>Places the collider shapes about the centre of mass and sets mass and inertia from them.</summary>
    internal void RefreshMass()
    {
        MassDirty = false;
        if (Native is null)
            return;
        var rotation = Native.Orientation.ToNumerics();
        var pivot = Native.Position.ToNumerics() - Vector3.Transform(_centre, rotation);

        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in Colliders)
        {
            if (collider.BuiltAsTrigger)
                continue;
            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape placed)
                    continue;
                placed.OriginalShape.CalculateMassInertia(out _, out var ownCentre, out var m);
                var transformation = placed.Transformation;
                weighted += (placed.PivotOffset + JVector.Transform(ownCentre, transformation).ToNumerics()) * m;
                volume += m;
            }
        }
        _centre = _customCentre ? _wantedCentre : volume > 0f ? weighted / volume : Vector3.Zero;

        var inertia = JSymmetricMatrix.Zero;
        foreach (var collider in Colliders)
            foreach (var shape in collider.Shapes)
            {
                if (shape is not ColliderShape placed)
                    continue;
                placed.Translation = (placed.PivotOffset - _centre).ToJitter();
                if (collider.BuiltAsTrigger)
                    continue;
                placed.CalculateMassInertia(out var own, out _, out _);
                inertia = JSymmetricMatrix.Add(inertia, own);
            }
        inertia = volume > 0f
            ? JSymmetricMatrix.Multiply(inertia, _mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * _mass);
        Native.SetMassInertia(inertia, _mass);
        // Keep the pivot where it is; the body's position is its centre of mass.
        Native.Position = (pivot + Vector3.Transform(_centre, rotation)).ToJitter();
    }

    /// <summary>Moves the body to where game code put its object.</summary>
    internal void Teleport(Vector3 position, Quaternion rotation)
    {
        var native = Native!;
        native.Orientation = rotation.ToJitter();
        native.Position = (position + Vector3.Transform(_centre, rotation)).ToJitter();
        SyncedPosition = position;
        SyncedRotation = rotation;
    }

    /// <summary>Turns forces gathered since the last step into velocity changes over one step of <paramref name="dt"/>.</summary>
    internal void ApplyGatheredForces(float dt)
    {
        if (_force == Vector3.Zero && _torque == Vector3.Zero)
            return;
        var native = Native!;
        if (native.MotionType == MotionType.Dynamic)
        {
            if (_force != Vector3.Zero)
                native.ApplyImpulse((_force * dt).ToJitter());
            if (_torque != Vector3.Zero)
            {
                var turn = JitterConvert.InverseInertiaWorld(native).Transform(_torque * dt);
                native.AngularVelocity = (native.AngularVelocity.ToNumerics() + turn).ToJitter();
            }
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    /// <summary>Notes the velocities before the step, and gives a body that has just joined or been released the step of gravity the library leaves out.</summary>
    internal void BeginStep(Vector3 gravity, float dt)
    {
        var native = Native!;
        if (MissesGravityStep)
        {
            MissesGravityStep = false;
            if (_usesGravity && native.MotionType == MotionType.Dynamic)
                native.Velocity = (native.Velocity.ToNumerics() + gravity * dt).ToJitter();
        }
        StepStartVelocity = native.Velocity.ToNumerics();
        StepStartAngularVelocity = native.AngularVelocity.ToNumerics();
        StepStartCentre = native.Position.ToNumerics();
    }

    /// <summary>
    /// The pose to draw <paramref name="fraction"/> (0 to 1) of the way from the object's pose at the start of
    /// the last physics step to its pose after it, so that motion looks smooth at any frame rate; game logic
    /// keeps reading the object's own pose. False when there is nothing to blend: the body is not in a world,
    /// did not move in that step, or game code has moved the object since.
    /// </summary>
    public bool TryBlendedPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        if (Native is null || position != SyncedPosition || rotation != SyncedRotation
            || (StepStartPosition == position && StepStartRotation == rotation))
            return false;
        var t = Math.Clamp(fraction, 0f, 1f);
        position = Vector3.Lerp(StepStartPosition, position, t);
        rotation = Quaternion.Slerp(StepStartRotation, rotation, t);
        return true;
    }

    /// <summary>Velocity at a point as it was before the last step, for contact reports.</summary>
    internal Vector3 StepStartPointVelocity(Vector3 worldPoint) =>
        StepStartVelocity + Vector3.Cross(StepStartAngularVelocity, worldPoint - StepStartCentre);

    /// <summary>Gives the object the body's pose; true when it was written.</summary>
    internal bool WriteBack()
    {
        var native = Native!;
        if (!native.IsActive)
            return false;
        if (native.MotionType != MotionType.Dynamic && native.Velocity.LengthSquared() == 0f && native.AngularVelocity.LengthSquared() == 0f)
            return false;
        var rotation = native.Orientation.ToNumerics();
        var position = native.Position.ToNumerics() - Vector3.Transform(_centre, rotation);
        var transform = Transform;
        transform.SetPose(position, rotation);
        SyncedPosition = transform.Position;
        SyncedRotation = transform.Rotation;
        return true;
    }

    internal void ApplySleepPolicy()
    {
        if (Native is not null)
            Native.DeactivationTime = _canSleep && Wheels.Count == 0 ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
    }

    void ApplyDamping()
    {
        if (Native is null)
            return;
        const float Dt = GameTime.FixedDeltaTime;
        Native.Damping = (_linearDrag * Dt / (1f + _linearDrag * Dt), _angularDrag * Dt / (1f + _angularDrag * Dt));
    }

    void MarkMassDirty()
    {
        if (Native is null || MassDirty)
            return;
        MassDirty = true;
        System?.Queue(this);
    }

    static void CheckDrag(float value)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "A drag is a finite number of 0 or more.");
    }

    static void CheckFinite(Vector3 value, string name)
    {
        if (!value.IsFinite())
            throw new ArgumentException("The value must be finite.", name);
    }

    static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
