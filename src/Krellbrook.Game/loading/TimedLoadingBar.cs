using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Loading;

/// <summary>
/// The bar of a held scene load: a timer, not a progress display. It fills by scaled game time towards
/// 1.2 at a fifth of its length per second, the image keeps the fill clamped to 1, and once the bar is
/// full the load may activate. The load's own progress is never read.
/// </summary>
public static class TimedLoadingBar
{
    const float Target = 1.2f;
    const float FillPerSecond = 0.2f;

    /// <summary>Moves <paramref name="bar"/> on by one frame of <paramref name="deltaTime"/> and releases <paramref name="load"/> when full.</summary>
    public static void Advance(ImageWidget bar, SceneLoadOperation load, float deltaTime)
    {
        bar.FillAmount = MathF.Min(bar.FillAmount + FillPerSecond * deltaTime, Target);
        if (bar.FillAmount >= 1f)
            load.AllowActivation = true;
    }
}
