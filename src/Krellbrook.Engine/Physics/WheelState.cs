namespace Krellbrook.Engine.Physics;

/// <summary>What a <see cref="RayWheel"/> carries from one physics step to the next; the wheel solver writes it.</summary>
internal struct WheelState
{
    /// <summary>Rotation speed in radians per second.</summary>
    public float Omega;

    /// <summary>The wheel's turn about its axle, in radians, kept within ±π.</summary>
    public float SpinAngle;

    /// <summary>Distance from the mount down to the wheel centre.</summary>
    public float SpringLength;

    /// <summary>True when the wheel touched the ground in the last step.</summary>
    public bool Grounded;

    /// <summary>Where it touched, while <see cref="Grounded"/>.</summary>
    public WheelGround Ground;
}
