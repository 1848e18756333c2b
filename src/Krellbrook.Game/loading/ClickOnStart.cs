using Krellbrook.Engine;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Game.Loading;

/// <summary>Presses its button once when the scene starts, so scene data can bind a call to the scene's start.</summary>
public sealed class ClickOnStart : Behaviour
{
    /// <summary>The button whose calls run at the start.</summary>
    public ButtonWidget? Button;

    protected override void Start()
    {
        if (!Button.IsAlive())
        {
            Host.Log.Error($"{this}: no button to press at the start.");
            return;
        }
        if (!Button.Click())
            Host.Log.Error($"{this}: '{Button.Object.Name}' cannot be pressed (hidden or switched off).");
    }
}
