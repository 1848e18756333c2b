using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

/// <summary>The orbit-and-follow camera.</summary>
/// <remarks>The camera's behaviour is still to come; for now the class holds its class-wide handle and the garage flag.</remarks>
public sealed class SmoothOrbitCam : Behaviour
{
    /// <summary>The camera in use; test it with <c>IsAlive()</c>, since it outlives its scene.</summary>
    public static SmoothOrbitCam? instance;

    /// <summary>The garage or menu orbit is wanted.</summary>
    public static bool Garage;

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        instance = null;
        Garage = false;
    }
}
