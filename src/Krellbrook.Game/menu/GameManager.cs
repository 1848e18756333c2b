using Krellbrook.Engine;

namespace Krellbrook.Game.Menu;

/// <summary>The main menu's controller.</summary>
/// <remarks>
/// The menu's behaviour is still to come; for now the class holds the class-wide state that the menu
/// shares with level play and the advert service.
/// </remarks>
public sealed class GameManager : Behaviour
{
    /// <summary>The level in play within its mode, 1 to 25 (26 after a granted skip at level 25).</summary>
    public static int Level_Number;

    /// <summary>Pending rewarded reward: 1000 coins.</summary>
    public static bool free_reward;

    /// <summary>True until the first level choice of the process, which also shows an interstitial and the medium rectangle.</summary>
    public static bool firstinter = true;

    /// <summary>The chosen mode's scene name, "mode1" to "mode6", which is also the prefix of its level keys; null until a mode is chosen.</summary>
    public static string? modename;

    /// <summary>Pending rewarded reward: open the level <see cref="LevelNumberAds"/> of <see cref="modename"/>.</summary>
    public static bool UnlockLevelAds;

    /// <summary>Asks the menu to refresh its level buttons after a granted level unlock.</summary>
    public static bool UnlockLevelManager;

    /// <summary>The level a rewarded unlock opens, set together with <see cref="UnlockLevelAds"/>.</summary>
    public static int LevelNumberAds;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        Level_Number = 0;
        free_reward = false;
        firstinter = true;
        modename = null;
        UnlockLevelAds = false;
        UnlockLevelManager = false;
        LevelNumberAds = 0;
    }
}
