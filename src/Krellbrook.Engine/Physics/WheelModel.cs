namespace Krellbrook.Engine.Physics;

/// <summary>
/// Puts its object where a ray-cast wheel's wheel is, every frame, so a wheel model rides the suspension,
/// steers and spins. Keep it on an object of its own: the wheel reads its own object's pose as its mount.
/// </summary>
public sealed class WheelModel : Behaviour
{
    /// <summary>The wheel whose pose the object takes.</summary>
    public RayWheel? Wheel;

    protected override void Update()
    {
        if (Wheel.IsAlive())
            Transform.SetPose(Wheel.WheelPosition, Wheel.WheelRotation);
    }
}
