/*
 * Builds a ready-to-drive car in a rig's scene and gives tests simple controls for it. The
 * constructor creates a root with a box and a body, then hangs four wheels under it as child
 * objects. Torque, Brake and Steer write straight to the wheel components, and the simulation acts
 * on them when the rig steps.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>
/// The car the wheel tests drive: 1500 kg, a box body 1.8 × 0.8 × 4 m and four ray wheels of 0.4 m on
/// 0.3 m of travel, tuned as a game car would be.
/// </summary>
public sealed class TestCar
{
    public const float Mass = 1500f;
    public const float WheelRadius = 0.4f;

    public TestCar(PhysicsRig rig, Vector3 position, Quaternion? rotation = null)
    {
        Root = rig.T.Create("car");
        Root.Tag = "Player";
        Root.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        Box = Root.AddComponent<ColliderBox>();
        Box.Size = new Vector3(1.8f, 0.8f, 4f);
        // With a height of 0.8 the box spans 0.1 to 0.9 above the root, so the centre of mass set
        // below lies level with its underside.
        Box.Centre = new Vector3(0f, 0.5f, 0f);
        Body = Root.AddComponent<PhysicsBody>();
        Body.Mass = Mass;
        Body.CentreOfMass = new Vector3(0f, 0.1f, 0f);
        // Steer turns the wheels at index 0 and 1, so the front pair must stay first.
        Wheels =
        [
            Wheel(rig, "front left", new Vector3(-0.8f, 0f, 1.3f)),
            Wheel(rig, "front right", new Vector3(0.8f, 0f, 1.3f)),
            Wheel(rig, "rear left", new Vector3(-0.8f, 0f, -1.3f)),
            Wheel(rig, "rear right", new Vector3(0.8f, 0f, -1.3f)),
        ];
    }

    public SceneObject Root { get; }
    public ColliderBox Box { get; }
    public PhysicsBody Body { get; }
    public RayWheel[] Wheels { get; }

    public Vector3 Position => Root.Transform.Position;

    /// <summary>Speed along the car's own forward axis; negative when reversing.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    RayWheel Wheel(PhysicsRig rig, string name, Vector3 mount)
    {
        var obj = rig.T.Create(name, Root.Transform);
        obj.Tag = "wheels";
        obj.Transform.LocalPosition = mount;
        var wheel = obj.AddComponent<RayWheel>();
        wheel.Radius = WheelRadius;
        return wheel;
    }

    /// <summary>
    /// The value goes to each wheel, not to the car as a whole: Torque(100) asks for 400 in total.
    /// </summary>
    public void Torque(float torque)
    {
        foreach (var wheel in Wheels)
            wheel.MotorTorque = torque;
    }

    public void Brake(float torque)
    {
        foreach (var wheel in Wheels)
            wheel.BrakeTorque = torque;
    }

    public void Steer(float degrees)
    {
        Wheels[0].SteerAngle = degrees;
        Wheels[1].SteerAngle = degrees;
    }
}
