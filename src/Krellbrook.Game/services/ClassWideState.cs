using Krellbrook.Game.Level;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Vehicle;
using Tavimor;
using Thornvale;

namespace Krellbrook.Game.Services;

/// <summary>The game's class-wide state as a whole.</summary>
public static class ClassWideState
{
    /// <summary>
    /// Puts every class-wide field of the game back to its value at process start, so one process can
    /// play several independent runs (tests do). Main thread only, with no host running game code.
    /// </summary>
    /// <remarks>A class that gains class-wide fields resets them in its own ResetClassWideState, called from here.</remarks>
    public static void ResetAll()
    {
        GameManager.ResetClassWideState();
        GamePlay.ResetClassWideState();
        JeeepBehavior.ResetClassWideState();
        MineExplosion.ResetClassWideState();
        OffroadCarController.ResetClassWideState();
        SmoothOrbitCam.ResetClassWideState();
        AeroPlaneBehavior.ResetClassWideState();
        FortuneWheel.ResetClassWideState();
        FortuneWheelConfig.ResetClassWideState();
        DailyRewards.ResetClassWideState();
        TimedRewards.ResetClassWideState();
        DailyRewardsInterface.ResetClassWideState();
        DownloadBundle.ResetClassWideState();
        Singleton<AdvertManager>.ResetInstance();
        SocialNetworks.ResetClassWideState();
    }
}
