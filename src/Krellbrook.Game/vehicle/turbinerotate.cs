using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

// The scenes bind the component by this name, letter for letter.
#pragma warning disable CS8981
/// <summary>Spins its object about its own z axis by one degree a rendered frame, also while the time scale is 0.</summary>
public sealed class turbinerotate : Behaviour
{
    protected override void Update() => Transform.Rotate(0f, 0f, 1f);
}
#pragma warning restore CS8981
