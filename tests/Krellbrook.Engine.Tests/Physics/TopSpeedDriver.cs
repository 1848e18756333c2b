using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>
/// Drives a car the way the game's car does each frame: motor torque = throttle × power, faded linearly
/// to 0 as the speed nears the top speed; a brake flag puts brake torque on every wheel.
/// </summary>
public sealed class TopSpeedDriver : Behaviour
{
    public RayWheel[] Wheels = [];
    public PhysicsBody? Body;
    public float Power = 1400f;
    public float TopSpeed = 10f;
    public float Throttle;
    public float BrakeTorque;
    public float Steering;
    public float SteerAngle = 25f;

    protected override void Update()
    {
        var fade = 1f - Math.Clamp(Body!.Velocity.Length() / TopSpeed, 0f, 1f);
        foreach (var wheel in Wheels)
        {
            wheel.MotorTorque = fade * Throttle * Power;
            wheel.BrakeTorque = BrakeTorque;
        }
        Wheels[0].SteerAngle = Steering * SteerAngle;
        Wheels[1].SteerAngle = Steering * SteerAngle;
    }
}
