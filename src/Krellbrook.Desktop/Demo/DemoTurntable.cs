using Krellbrook.Engine;

namespace Krellbrook.Desktop.Demo;

/// <summary>Turns its object slowly about the vertical: the garage's car on show.</summary>
public sealed class DemoTurntable : Behaviour
{
    public float DegreesPerSecond = 18f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
