using System.Numerics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Physics;

/// <summary>
/// A car wheel on a ray: suspension, tyre grip and wheel spin, worked out in each physics step before the
/// world steps, pushing the <see cref="PhysicsBody"/> on its object or the nearest one above it.
/// </summary>
/// <remarks>
/// The wheel's object marks the suspension's top mount; the wheel hangs below it along the body's down
/// axis, from right at the mount (fully compressed) to <see cref="SuspensionTravel"/> below it (fully
/// extended), and it rolls along the body's forward axis turned by <see cref="SteerAngle"/>. Only the
/// object's position is read, so give a wheel model the pose of <see cref="WheelPosition"/> and
/// <see cref="WheelRotation"/> on an object of its own. Switching the wheel off lifts it and stops its spin.
/// </remarks>
public sealed class RayWheel : Behaviour
{
    [Stored("Radius")] float _radius = 0.4f;
    [Stored("SuspensionTravel")] float _suspensionTravel = 0.3f;
    [Stored("Spring")] float _spring = 25000f;
    [Stored("Damper")] float _damper = 2500f;
    [Stored("WheelMass")] float _wheelMass = 25f;
    [Stored("ForwardGrip")] float _forwardGrip = 1f;
    [Stored("SidewaysGrip")] float _sidewaysGrip = 1f;
    [Stored("RollingResistance")] float _rollingResistance = 0.015f;
    [Stored("DriveSlipLimit")] float _driveSlipLimit = 5f;
    [Stored("GroundMask")] int _groundMask = Layers.DefaultRayMask;

    float _motorTorque;
    float _brakeTorque;
    float _steerAngle;

    internal PhysicsSystem? System;
    internal PhysicsBody? Body;
    internal bool Queued;
    internal bool WarnedNoBody;

    // State carried from step to step.
    internal float Omega;
    internal float SpinAngle;
    internal float SpringLength;
    internal bool Grounded;
    internal WheelGround GroundInfo;

    // Scratch of the solver for one step.
    internal Vector3 ContactPoint;
    internal Vector3 ContactNormal;
    internal Vector3 Forward;
    internal Vector3 Side;
    internal Vector3 GroundVelocity;
    internal Vector3 ArmForward;
    internal Vector3 ArmSide;
    internal Vector3 ArmNormal;
    internal Vector3 TurnForward;
    internal Vector3 TurnSide;
    internal Vector3 TurnNormal;
    internal float ResponseForward;
    internal float ResponseSide;
    internal float ResponseNormal;
    internal float Load;
    internal float Penetration;
    internal float OmegaDriven;
    internal float GripForwardPeak;
    internal float GripSidePeak;
    internal float GripForward;
    internal float GripSide;
    internal float BrakeLimit;
    internal float ImpulseForward;
    internal float ImpulseSide;
    internal float ImpulseNormal;
    internal float BrakeImpulse;
    internal Collider? GroundCollider;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value);
    }

    /// <summary>How far the wheel can move below its mount, in metres; the spring is relaxed at full travel.</summary>
    public float SuspensionTravel
    {
        get => _suspensionTravel;
        set => _suspensionTravel = Positive(value);
    }

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = Positive(value);
    }

    /// <summary>Damper rate in newton-seconds per metre.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = NotNegative(value);
    }

    /// <summary>Mass of the wheel in kilograms; with the radius it gives the wheel's inertia.</summary>
    public float WheelMass
    {
        get => _wheelMass;
        set => _wheelMass = Positive(value);
    }

    /// <summary>The wheel's moment of inertia about its axle, as a solid disc: mass × radius² / 2.</summary>
    public float Inertia => 0.5f * Safe(_wheelMass) * Safe(_radius) * Safe(_radius);

    /// <summary>Tyre friction coefficient along the rolling direction.</summary>
    public float ForwardGrip
    {
        get => _forwardGrip;
        set => _forwardGrip = NotNegative(value);
    }

    /// <summary>Tyre friction coefficient across the rolling direction.</summary>
    public float SidewaysGrip
    {
        get => _sidewaysGrip;
        set => _sidewaysGrip = NotNegative(value);
    }

    /// <summary>Rolling resistance: the braking torque it gives is this × load × radius.</summary>
    public float RollingResistance
    {
        get => _rollingResistance;
        set => _rollingResistance = NotNegative(value);
    }

    /// <summary>
    /// The fastest the motor can drive the tyre's surface past the ground, in m/s, as an engine at its rev
    /// limiter would: a spinning wheel stores no more than this, so it cannot fling the car on when the
    /// torque drops. Braking and locking are not limited.
    /// </summary>
    public float DriveSlipLimit
    {
        get => _driveSlipLimit;
        set => _driveSlipLimit = NotNegative(value);
    }

    /// <summary>Layers the wheel can stand on.</summary>
    public int GroundMask
    {
        get => _groundMask;
        set => _groundMask = value;
    }

    /// <summary>Drive torque in newton-metres; positive drives the car forward.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => _motorTorque = Finite(value);
    }

    /// <summary>Brake torque in newton-metres; a negative value is stored as 0.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = Math.Max(0f, Finite(value));
    }

    /// <summary>Steering angle in degrees about the body's up axis; positive turns to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = Finite(value);
    }

    /// <summary>Rotation speed in revolutions per minute; positive when rolling the way positive torque drives it.</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);

    /// <summary>Rotation speed in radians per second, signed like <see cref="Rpm"/>.</summary>
    public float AngularSpeed => Omega;

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => Grounded;

    /// <summary>Where the wheel touched the ground in the last step; only meaningful while <see cref="IsGrounded"/>.</summary>
    public WheelGround Ground => GroundInfo;

    /// <summary>Distance from the mount down to the wheel centre, 0 to <see cref="SuspensionTravel"/>.</summary>
    public float SuspensionLength => Grounded ? SpringLength : _suspensionTravel;

    /// <summary>The body the wheel pushes, once the wheel takes part in the world.</summary>
    public PhysicsBody? AttachedBody => Body;

    /// <summary>Centre of the wheel in world space, after the suspension.</summary>
    public Vector3 WheelPosition
    {
        get
        {
            var up = Vector3.Transform(Vector3.UnitY, BodyRotation);
            return Transform.Position - up * SuspensionLength;
        }
    }

    /// <summary>The wheel's world rotation: the body's, turned by the steering angle and then by the wheel's spin about its axle (x).</summary>
    public Quaternion WheelRotation =>
        Quaternion.Normalize(BodyRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle));

    Quaternion BodyRotation => Body.IsAlive() ? Body.Transform.Rotation : Object.GetComponentInParent<PhysicsBody>()?.Transform.Rotation ?? Transform.Rotation;

    protected override void OnCreated() => System ??= PhysicsSystem.Find(this);

    protected override void OnSwitchedOn()
    {
        System ??= Host.GetSystem<PhysicsSystem>();
        System?.Queue(this);
    }

    protected override void OnSwitchedOff()
    {
        Omega = 0f;
        Grounded = false;
        GroundInfo = default;
        SpringLength = _suspensionTravel;
        System?.Queue(this);
    }

    protected override void OnDestroyed() => System?.Queue(this);

    static float Positive(float value) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number above 0.");

    static float NotNegative(float value) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number of 0 or more.");

    static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be finite.");

    /// <summary>Scene data bypasses the setters; keep the solver away from zeros and infinities.</summary>
    static float Safe(float value) => value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;

    internal float SafeRadius => Safe(_radius);

    internal float SafeTravel => Safe(_suspensionTravel);

    internal float SafeSpring => Safe(_spring);

    internal float SafeDamper => _damper >= 0f && float.IsFinite(_damper) ? _damper : 0f;

    internal float SafeForwardGrip => _forwardGrip >= 0f && float.IsFinite(_forwardGrip) ? _forwardGrip : 0f;

    internal float SafeSidewaysGrip => _sidewaysGrip >= 0f && float.IsFinite(_sidewaysGrip) ? _sidewaysGrip : 0f;

    internal float SafeDriveSlipLimit => _driveSlipLimit >= 0f && float.IsFinite(_driveSlipLimit) ? _driveSlipLimit : 5f;

    internal float SafeRollingResistance => _rollingResistance >= 0f && float.IsFinite(_rollingResistance) ? _rollingResistance : 0f;
}
