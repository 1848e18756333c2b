using System.Globalization;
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
public sealed class RayWheel : Behaviour, IStoredCheck
{
    [Stored(nameof(Radius))] float _radius = 0.4f;
    [Stored(nameof(SuspensionTravel))] float _suspensionTravel = 0.3f;
    [Stored(nameof(Spring))] float _spring = 25000f;
    [Stored(nameof(Damper))] float _damper = 2500f;
    [Stored(nameof(WheelMass))] float _wheelMass = 25f;
    [Stored(nameof(ForwardGrip))] float _forwardGrip = 1f;
    [Stored(nameof(SidewaysGrip))] float _sidewaysGrip = 1f;
    [Stored(nameof(RollingResistance))] float _rollingResistance = 0.015f;
    [Stored(nameof(DriveSlipLimit))] float _driveSlipLimit = 5f;
    [Stored(nameof(GroundMask))] int _groundMask = Layers.DefaultRayMask;

    float _motorTorque;
    float _brakeTorque;
    float _steerAngle;

    // Kept by the physics system: the world the wheel belongs to and the body it pushes.
    internal PhysicsSystem? System;
    internal PhysicsBody? Body;
    internal bool Queued;
    internal bool WarnedNoBody;

    internal WheelState State;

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
    public float Inertia => 0.5f * _wheelMass * _radius * _radius;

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
    public float Rpm => State.Omega * 60f / (2f * MathF.PI);

    /// <summary>Rotation speed in radians per second, signed like <see cref="Rpm"/>.</summary>
    public float AngularSpeed => State.Omega;

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => State.Grounded;

    /// <summary>Where the wheel touched the ground in the last step; only meaningful while <see cref="IsGrounded"/>.</summary>
    public WheelGround Ground => State.Ground;

    /// <summary>Distance from the mount down to the wheel centre, 0 to <see cref="SuspensionTravel"/>.</summary>
    public float SuspensionLength => State.Grounded ? State.SpringLength : _suspensionTravel;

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
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, State.SpinAngle));

    Quaternion BodyRotation => Body.IsAlive() ? Body.Transform.Rotation : Object.GetComponentInParent<PhysicsBody>()?.Transform.Rotation ?? Transform.Rotation;

    protected override void OnCreated() => System ??= PhysicsSystem.Find(this);

    protected override void OnSwitchedOn()
    {
        System ??= Host.GetSystem<PhysicsSystem>();
        System?.Queue(this);
    }

    protected override void OnSwitchedOff()
    {
        State.Omega = 0f;
        State.Grounded = false;
        State.Ground = default;
        State.SpringLength = _suspensionTravel;
        System?.Queue(this);
    }

    protected override void OnDestroyed() => System?.Queue(this);

    /// <inheritdoc/>
    public string? CheckStored() =>
        Needs(nameof(Radius), _radius, aboveZero: true) ?? Needs(nameof(SuspensionTravel), _suspensionTravel, aboveZero: true)
        ?? Needs(nameof(Spring), _spring, aboveZero: true) ?? Needs(nameof(Damper), _damper, aboveZero: false)
        ?? Needs(nameof(WheelMass), _wheelMass, aboveZero: true) ?? Needs(nameof(ForwardGrip), _forwardGrip, aboveZero: false)
        ?? Needs(nameof(SidewaysGrip), _sidewaysGrip, aboveZero: false) ?? Needs(nameof(RollingResistance), _rollingResistance, aboveZero: false)
        ?? Needs(nameof(DriveSlipLimit), _driveSlipLimit, aboveZero: false);

    static bool Meets(float value, bool aboveZero) => float.IsFinite(value) && (aboveZero ? value > 0f : value >= 0f);

    static string Rule(bool aboveZero) => aboveZero ? "a finite number above 0" : "a finite number of 0 or more";

    static string? Needs(string field, float value, bool aboveZero) =>
        Meets(value, aboveZero) ? null : string.Create(CultureInfo.InvariantCulture, $"{field} is {value}; it must be {Rule(aboveZero)}");

    static float Positive(float value) => Checked(value, aboveZero: true);

    static float NotNegative(float value) => Checked(value, aboveZero: false);

    static float Checked(float value, bool aboveZero) =>
        Meets(value, aboveZero) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The value must be {Rule(aboveZero)}.");

    static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be finite.");
}
