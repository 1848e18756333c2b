using System.Collections;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Vehicle;

/// <summary>
/// The player's car: turns throttle, steering and the brake key into the wheels' motor, steering and
/// brake torques each frame, with a top-speed fade and the power-mode factor; plays the engine pitch
/// and the brake sound, switches the lamps, and freezes the body once the brake key has held it at rest.
/// </summary>
/// <remarks>
/// On the car's root, beside its <see cref="PhysicsBody"/>, its engine <see cref="SoundSource"/> and
/// <see cref="JeeepBehavior"/>. Its start publishes the template's engine power and top speed to the
/// saved settings and to <see cref="MotorPower"/> and <see cref="Speed"/>, from which every frame drives.
/// </remarks>
public sealed class OffroadCarController : Behaviour
{
    const float FreezeSeconds = 1.5f;
    const float PowerModeFactor = 2.5f;
    const float CoastDragPerSecond = 20f;
    const float PitchPerTorque = 0.001f;
    const float CounterRollRpm = 20f;
    const float RestRpm = 0.1f;
    const float RestSpeedWithThrottle = 0.1f;
    const float RestSpeed = 0.7f;
    const float BrakeSoundSpeed = 0.4f;
    const int RestTestWheels = 4;
    const int TiltControl = 2;
    const float SameCentreSquared = 1e-10f;

    /// <summary>The car's wheels in a fixed order; the rest test reads the first four.</summary>
    public Offroad_Wheel[] Wheels = [];

    /// <summary>Engine power in use: motor torque per unit of throttle.</summary>
    public static float MotorPower;

    /// <summary>Top speed in use, m/s.</summary>
    public static float Speed;

    /// <summary>Steering angle in degrees at full steering input.</summary>
    public float SteeringAngle;

    /// <summary>Brake torque put on a braking wheel; a negative value reaches the wheel as 0.</summary>
    public float BrakingTorque;

    /// <summary>The template's top speed in m/s; from the first frame on, <see cref="Speed"/>.</summary>
    public float MaxSpeed;

    /// <summary>The template's engine power; from the first frame on, <see cref="MotorPower"/>.</summary>
    public float EnginePower;

    /// <summary>The car's own audio source, the engine sound; found at start.</summary>
    [NotStored] public SoundSource? JeepAudio;

    /// <summary>Marks the body's centre of mass; optional.</summary>
    public Transform? CenterOfMass;

    /// <summary>The audio source of the object tagged "brakesound"; found at start.</summary>
    [NotStored] public SoundSource? BrakeAudioSource;

    /// <summary>The brake one-shot.</summary>
    public SoundClip? BrakeAudioClip;

    /// <summary>The car's own body; found at start.</summary>
    [NotStored] public PhysicsBody? m_rigidbody;

    /// <summary>The last rest test held: the brake key holds the car at rest.</summary>
    [NotStored] public bool braking;

    /// <summary>The brake one-shot has played in this braking run.</summary>
    [NotStored] public bool brakesound;

    public SceneObject[] Reverselight = [];
    public SceneObject[] Brakelight = [];
    public SceneObject[] Headlight = [];

    InputService? _input;
    Routine? _freeze;
    bool _frozen;

    protected override void Start()
    {
        braking = false;
        JeepAudio = GetComponent<SoundSource>();
        BrakeAudioSource = Host.FindWithTag("brakesound")?.GetComponent<SoundSource>();
        m_rigidbody = GetComponent<PhysicsBody>();
        brakesound = false;
        _input = Host.GetSystem<InputService>();
        foreach (var wheel in Wheels)
            if (wheel?.wheelCollider is null)
                SomethingIsWrong("a wheel record has no RayWheel");
        if (m_rigidbody is null)
            SomethingIsWrong("the car has no PhysicsBody");
        if (_input is null)
            SomethingIsWrong("the host has no InputService");
        if (BrakeAudioSource is null)
            Host.Log.Error($"{this}: no active object tagged \"brakesound\" with a SoundSource; the car brakes silently.");

        // The template's own values replace whatever the level seeded, so every later frame drives this car.
        Host.Settings.SetFloat(SettingKeys.Power, EnginePower);
        Host.Settings.SetFloat(SettingKeys.Speed, MaxSpeed);
        MotorPower = SavedFloats.Get(Host.Settings, SettingKeys.Power);
        Speed = SavedFloats.Get(Host.Settings, SettingKeys.Speed);
    }

    // A restart switches the car off and on: the new run freezes afresh.
    protected override void OnSwitchedOn()
    {
        _freeze = null;
        _frozen = false;
    }

    protected override void Update()
    {
        EnginePower = MotorPower;
        MaxSpeed = Speed;
        SetCenterOfMass();
        if (_input is null || !m_rigidbody.IsAlive())
            return;
        var body = m_rigidbody;
        var vertical = _input.Axis(AxisNames.Vertical);
        var brakeHeld = _input.BrakeHeld;

        // Coasting slows by drag; the figure follows the frame rate (about 0.33 at 60 frames a second).
        body.LinearDrag = vertical == 0f ? CoastDragPerSecond * Time.DeltaTime : 0f;

        var torque = SpeedFade(body.Velocity.Length(), MaxSpeed) * (vertical * MotorPower);
        if (GamePlay.X4by4)
            torque *= PowerModeFactor;
        var steering = (Host.Settings.GetInt(SettingKeys.Control) == TiltControl ? _input.AccelerationX : _input.Axis(AxisNames.Horizontal)) * SteeringAngle;
        foreach (var record in Wheels)
        {
            var wheel = record?.wheelCollider;
            if (!wheel.IsAlive())
                continue;
            // Under the brake key the wheel keeps the torque of the last frame without it.
            if (!brakeHeld)
                wheel.MotorTorque = torque;
            if (record!.Steering)
                wheel.SteerAngle = steering;
            wheel.BrakeTorque = BrakeTorqueFor(vertical, wheel.Rpm, brakeHeld, BrakingTorque);
            if (JeepAudio.IsAlive())
                JeepAudio.Pitch = 1f + MathF.Abs(wheel.MotorTorque) * PitchPerTorque;
        }

        if (BrakeAudioSource.IsAlive())
            BrakeAudioSource.Volume = braking ? 1f : 0f;
        Switch(Reverselight, GamePlay.Reverse);
        Switch(Headlight, GamePlay.healighton);
        if (braking && !brakesound && JeeepBehavior.HitForce > BrakeSoundSpeed)
        {
            if (BrakeAudioSource.IsAlive())
                BrakeAudioSource.PlayOneShot(BrakeAudioClip);
            brakesound = true;
        }

        if (HeldAtRest(vertical, brakeHeld))
        {
            braking = true;
            Switch(Brakelight, true);
        }
        else
        {
            brakesound = false;
            braking = false;
            Switch(Brakelight, false);
        }

        if (braking)
            HoldFrozen(body);
        else
        {
            body.IsKinematic = false;
            StopAllRoutines();
            _freeze = null;
            _frozen = false;
        }
    }

    /// <summary>Puts the body's centre of mass where <see cref="CenterOfMass"/> stands, when that is set and has moved.</summary>
    public void SetCenterOfMass()
    {
        if (!CenterOfMass.IsAlive() || !m_rigidbody.IsAlive())
            return;
        var centre = Transform.InverseTransformPoint(CenterOfMass.Position);
        if (Vector3.DistanceSquared(centre, m_rigidbody.CentreOfMass) >= SameCentreSquared)
            m_rigidbody.CentreOfMass = centre;
    }

    /// <summary>A routine that makes the car's body kinematic after <paramref name="waitTime"/> seconds of game time.</summary>
    public IEnumerator StopJeep(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        if (m_rigidbody.IsAlive())
            m_rigidbody.IsKinematic = true;
        _frozen = true;
    }

    /// <summary>Switches this component off; the car does not drive.</summary>
    public void SomethingIsWrong(string WhatExactly)
    {
        Host.Log.Error($"{this}: {WhatExactly}; the car does not drive.");
        Enabled = false;
    }

    /// <summary>
    /// The brake torque of a wheel turning at <paramref name="rpm"/>: <paramref name="brakingTorque"/> while the
    /// brake key is held, or when the throttle pushes against a wheel rolling faster than 20 rpm the other way;
    /// otherwise 0. A released throttle never brakes; 0 counts as positive on both sides.
    /// </summary>
    public static float BrakeTorqueFor(float vertical, float rpm, bool brakeHeld, float brakingTorque)
    {
        var throttleForward = vertical >= 0f;
        var rollingForward = rpm >= 0f;
        var counterRoll = throttleForward != rollingForward && MathF.Abs(rpm) > CounterRollRpm && vertical != 0f;
        return counterRoll || brakeHeld ? brakingTorque : 0f;
    }

    // 1 at rest, 0 at or above the top speed; a top speed of 0 or less leaves nothing to drive up to.
    static float SpeedFade(float speed, float topSpeed) =>
        topSpeed > 0f ? 1f - Math.Clamp(speed / topSpeed, 0f, 1f) : 0f;

    // Either test passes under the brake key: all of the first four wheels still (throttle or not), or no
    // throttle at walking pace.
    bool HeldAtRest(float vertical, bool brakeHeld)
    {
        if (!brakeHeld)
            return false;
        var speed = JeeepBehavior.HitForce;
        return (speed <= RestSpeedWithThrottle && FirstWheelsStill()) || (vertical == 0f && speed <= RestSpeed);
    }

    bool FirstWheelsStill()
    {
        var count = Math.Min(RestTestWheels, Wheels.Length);
        for (var i = 0; i < count; i++)
        {
            // A wheel switched off or gone does not turn.
            var wheel = Wheels[i]?.wheelCollider;
            if (wheel.IsAlive() && wheel.Rpm > RestRpm)
                return false;
        }
        return true;
    }

    // One pending freeze per braking run; once it has fired the run keeps the body kinematic every frame.
    void HoldFrozen(PhysicsBody body)
    {
        if (_frozen)
            body.IsKinematic = true;
        else if (_freeze is null || _freeze.IsDone)
            _freeze = StartRoutine(StopJeep(FreezeSeconds), nameof(StopJeep));
    }

    static void Switch(SceneObject[] lamps, bool on)
    {
        foreach (var lamp in lamps)
            if (lamp.IsAlive())
                lamp.SetActive(on);
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        MotorPower = 0f;
        Speed = 0f;
    }
}
