namespace Krellbrook.Engine.Input;

/// <summary>The names of the virtual axes the game reads, letter for letter.</summary>
public static class AxisNames
{
    /// <summary>Steering, -1 (left) to 1 (right).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Throttle, -1 (backwards) to 1 (forwards).</summary>
    public const string Vertical = "Vertical";

    /// <summary>Sideways drag of this frame (positive to the right), not limited.</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Upward drag of this frame (positive upwards), not limited.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Zoom of this frame (positive away from the player), not limited.</summary>
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>The device's acceleration along its x axis in g (1 = one g), not limited.</summary>
    public const string AccelerationX = "Acceleration X";

    internal const int Count = 6;

    /// <summary>The axis's slot, or -1 for a name that is not an axis.</summary>
    internal static int IndexOf(string name) => name switch
    {
        Horizontal => 0,
        Vertical => 1,
        MouseX => 2,
        MouseY => 3,
        MouseScrollWheel => 4,
        AccelerationX => 5,
        _ => -1,
    };

    /// <summary>Steering and throttle stay within -1..1 whatever their sources say.</summary>
    internal static bool IsLimited(int index) => index <= 1;
}
