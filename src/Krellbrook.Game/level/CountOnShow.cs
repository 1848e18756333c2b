using System.Collections;
using Krellbrook.Engine;

namespace Krellbrook.Game.Level;

/// <summary>Starts the level's coin count-ups once its object has been shown: put it on the result panel.</summary>
public sealed class CountOnShow : Behaviour
{
    /// <summary>The level whose count-ups start.</summary>
    public GamePlay? Controller;

    // The panel's own objects (its coin sound among them) are switched on after the panel itself, so the
    // count-up starts with the next frame, when the whole panel stands.
    protected override void OnSwitchedOn() => StartRoutine(StartWhenShown(), nameof(StartWhenShown));

    IEnumerator StartWhenShown()
    {
        yield return null;
        if (Controller.IsAlive())
            Controller.startCounting();
    }
}
