using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>
/// The game's car as a car template builds it: a 1500 kg body with the chassis box on a child tagged
/// "car", the engine sound, the drive and (unless left out) the event flags on the root tagged "Player",
/// four ray wheels of 0.4 m tagged "wheels" (the front two steer), the lamps, and the scene's "brakesound"
/// source beside it.
/// </summary>
public sealed class GameCar
{
    public const float Mass = 1500f;
    public const float WheelRadius = 0.4f;

    /// <remarks>
    /// Without <paramref name="flags"/> the car has no <see cref="JeeepBehavior"/> and a test sets
    /// <see cref="JeeepBehavior.HitForce"/> itself; without <paramref name="gravity"/> a car in the air hangs
    /// there, its wheels touching nothing.
    /// </remarks>
    public GameCar(VehicleRig rig, Vector3 position, Quaternion? rotation = null, float maxSpeed = 10f, float enginePower = 1400f,
        float brakingTorque = 3000f, bool flags = true, bool gravity = true)
    {
        BrakeSource = rig.Create("brake sound").AddComponent(new SoundSource { PlayOnStart = false });
        BrakeSource.Object.Tag = "brakesound";

        Root = rig.Create("car");
        Root.Tag = "Player";
        Root.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        Body = Root.AddComponent(new PhysicsBody { Mass = Mass, UsesGravity = gravity });
        Engine = Root.AddComponent(new SoundSource { PlayOnStart = false });

        var chassis = rig.Create("Body", Root.Transform);
        chassis.Tag = "car";
        Chassis = chassis.AddComponent<ColliderBox>();
        Chassis.Size = new Vector3(1.8f, 0.8f, 4f);
        Chassis.Centre = new Vector3(0f, 0.5f, 0f);
        var centre = rig.Create("CenterOfMass", Root.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);

        Wheels =
        [
            Wheel(rig, "front left", new Vector3(-0.8f, 0f, 1.3f)),
            Wheel(rig, "front right", new Vector3(0.8f, 0f, 1.3f)),
            Wheel(rig, "rear left", new Vector3(-0.8f, 0f, -1.3f)),
            Wheel(rig, "rear right", new Vector3(0.8f, 0f, -1.3f)),
        ];
        Brakelight = [Lamp(rig, "brake lamp")];
        Reverselight = [Lamp(rig, "reverse lamp")];
        Headlight = [Lamp(rig, "head lamp")];

        Drive = Root.AddComponent(new OffroadCarController
        {
            Wheels =
            [
                new Offroad_Wheel { wheelCollider = Wheels[0], Steering = true },
                new Offroad_Wheel { wheelCollider = Wheels[1], Steering = true },
                new Offroad_Wheel { wheelCollider = Wheels[2] },
                new Offroad_Wheel { wheelCollider = Wheels[3] },
            ],
            SteeringAngle = 30f,
            BrakingTorque = brakingTorque,
            MaxSpeed = maxSpeed,
            EnginePower = enginePower,
            CenterOfMass = centre.Transform,
            BrakeAudioClip = VehicleRig.Clip("brake"),
            Brakelight = Brakelight,
            Reverselight = Reverselight,
            Headlight = Headlight,
        });
        if (flags)
            Flags = Root.AddComponent(new JeeepBehavior { ParticleSound = VehicleRig.Clip("burst"), WonCelebration = VehicleRig.Clip("won"), coincollected = VehicleRig.Clip("coin") });
    }

    public SceneObject Root { get; }
    public PhysicsBody Body { get; }
    public SoundSource Engine { get; }
    public SoundSource BrakeSource { get; }
    public ColliderBox Chassis { get; }
    public RayWheel[] Wheels { get; }
    public SceneObject[] Brakelight { get; }
    public SceneObject[] Reverselight { get; }
    public SceneObject[] Headlight { get; }
    public OffroadCarController Drive { get; }
    public JeeepBehavior? Flags { get; }

    public Vector3 Position => Root.Transform.Position;

    /// <summary>Speed along the car's own forward axis; negative when reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public bool BrakeLightsOn => Brakelight[0].ActiveSelf;

    RayWheel Wheel(VehicleRig rig, string name, Vector3 mount)
    {
        var obj = rig.Create(name, Root.Transform);
        obj.Tag = "wheels";
        obj.Transform.LocalPosition = mount;
        var wheel = obj.AddComponent<RayWheel>();
        wheel.Radius = WheelRadius;
        return wheel;
    }

    SceneObject Lamp(VehicleRig rig, string name)
    {
        var lamp = rig.Create(name, Root.Transform);
        lamp.SetActive(false);
        return lamp;
    }
}
