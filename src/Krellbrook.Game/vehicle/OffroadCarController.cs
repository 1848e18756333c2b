using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

/// <summary>The player's car.</summary>
/// <remarks>The car's behaviour is still to come; for now the class holds the engine power and top speed in use.</remarks>
public sealed class OffroadCarController : Behaviour
{
    /// <summary>Engine power in use (motor torque per unit of throttle).</summary>
    public static float MotorPower;

    /// <summary>Top speed in use, m/s.</summary>
    public static float Speed;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        MotorPower = 0f;
        Speed = 0f;
    }
}
