using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

/// <summary>A land mine of a level.</summary>
/// <remarks>The mine's behaviour is still to come; for now the class holds its class-wide flag.</remarks>
public sealed class MineExplosion : Behaviour
{
    /// <summary>A mine of this level has exploded.</summary>
    public static bool a;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState() => a = false;
}
