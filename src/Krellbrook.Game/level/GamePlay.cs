using Krellbrook.Engine;

namespace Krellbrook.Game.Level;

/// <summary>The controller and heads-up display of a level scene.</summary>
/// <remarks>
/// Level play's behaviour is still to come; for now the class holds the class-wide state that the level
/// shares with the car, the camera and the advert service.
/// </remarks>
public sealed class GamePlay : Behaviour
{
    /// <summary>The car is in reverse gear.</summary>
    public static bool Reverse;

    /// <summary>Gear: 1 forward, 0 reverse.</summary>
    public static int value;

    /// <summary>Granted rewarded reward: pay the level's reward once more.</summary>
    public static bool DoubleRewardBool;

    /// <summary>Pending rewarded reward: double the level's reward.</summary>
    public static bool double_reward;

    /// <summary>Granted rewarded reward: skip to the next level.</summary>
    public static bool levelskip;

    /// <summary>Pending rewarded reward: skip the level; a level start does not clear it.</summary>
    public static bool level_skip;

    /// <summary>Power mode: motor torque times 2.5; not reset at a level start.</summary>
    public static bool X4by4;

    /// <summary>Head lights on; not reset at a level start.</summary>
    public static bool healighton;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        Reverse = false;
        value = 0;
        DoubleRewardBool = false;
        double_reward = false;
        levelskip = false;
        level_skip = false;
        X4by4 = false;
        healighton = false;
    }
}
