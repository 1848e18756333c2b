using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

/// <summary>The car's impact and trigger flags.</summary>
/// <remarks>
/// The flags' behaviour is still to come; for now the class holds the class-wide flags that level play
/// reads and clears.
/// </remarks>
public sealed class JeeepBehavior : Behaviour
{
    /// <summary>The car's speed in m/s over the last frame in which it moved.</summary>
    public static float HitForce;

    /// <summary>The car entered the "finish" trigger.</summary>
    public static bool Level_Complete;

    /// <summary>The car touched a "Hit" obstacle.</summary>
    public static bool levelfail;

    /// <summary>An impact of the light band.</summary>
    public static bool Damage1;

    /// <summary>An impact of the medium band.</summary>
    public static bool Damage2;

    /// <summary>An impact of the heavy band.</summary>
    public static bool Damage3;

    /// <summary>Mine damage.</summary>
    public static bool Damage4;

    /// <summary>A fatal obstacle was touched; latches until failure or the next start of the flag component.</summary>
    public static bool hit;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        HitForce = 0f;
        Level_Complete = false;
        levelfail = false;
        Damage1 = false;
        Damage2 = false;
        Damage3 = false;
        Damage4 = false;
        hit = false;
    }
}
