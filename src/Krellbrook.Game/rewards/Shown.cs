using Krellbrook.Engine;

namespace Krellbrook.Game.Rewards;

/// <summary>Shows and hides the rewards' scene objects, skipping those that are not set or are gone.</summary>
internal static class Shown
{
    /// <summary>Shows (<paramref name="active"/> true) or hides <paramref name="obj"/> when it is live.</summary>
    public static void SetShown(this SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
            obj.SetActive(active);
    }
}
