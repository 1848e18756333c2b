using Krellbrook.Engine.Physics;

namespace Krellbrook.Game.Vehicle;

/// <summary>One wheel of a car: its ray wheel and whether it steers. Scene data stores it as a nested record.</summary>
public sealed class Offroad_Wheel
{
    /// <summary>The wheel's physics; required.</summary>
    public RayWheel? wheelCollider;

    /// <summary>This wheel steers; the others never have their steering angle written.</summary>
    public bool Steering;
}
