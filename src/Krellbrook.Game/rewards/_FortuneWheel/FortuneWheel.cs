using Krellbrook.Engine;

namespace Krellbrook.Game.Rewards.Wheel;

/// <summary>The prize wheel.</summary>
/// <remarks>
/// The wheel's behaviour is still to come; for now the class holds its class-wide state, the spin
/// button that the rewarded-advert grant hides, and the spin entry point the grant calls.
/// </remarks>
public sealed class FortuneWheel : Behaviour
{
    /// <summary>The wheel created last; never cleared, so test it with <c>IsAlive()</c>.</summary>
    public static FortuneWheel? intsance;

    /// <summary>Pending rewarded reward: spin the wheel.</summary>
    public static bool Fortuewheel;

    /// <summary>The live wheel for its sectors and pegs, found lazily.</summary>
    internal static FortuneWheel? _instance;

    /// <summary>The spin button; the grant of a spin hides its object.</summary>
    /// <remarks>Typed as any component until the button widget is in place.</remarks>
    public Component? spinButton;

    /// <summary>Starts a spin; a wheel that is already spinning ignores it.</summary>
    public void StartSpin()
    {
        // The spin arrives with the wheel's own behaviour; the rewarded-advert grant already calls it.
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        intsance = null;
        Fortuewheel = false;
        _instance = null;
    }
}
