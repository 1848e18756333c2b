/*
 * Places the camera at each update from the target's pose: one full circle during the first
 * OrbitSeconds, then a chase view behind it. Elapsed time picks the branch and both end in the
 * same look-at step; without a live target the clock and the view stand still.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Desktop.Demo;

/// <summary>Circles the car for the opening seconds, then follows behind it; a drag turns the view about the car.</summary>
[RunOrder(100)]
public sealed class DemoCamera : Behaviour
{
    public const float OrbitSeconds = 7f;

    public Transform? Target;

    float _elapsed;
    float _yaw;
    InputService? _input;

    protected override void Start() => _input = Host.GetSystem<InputService>();

    protected override void Update()
    {
        if (!Target.IsAlive())
            return;
        _elapsed += Time.DeltaTime;
        _yaw += (_input?.Axis(AxisNames.MouseX) ?? 0f) * 3f;
        var car = Target.Position;
        Vector3 eye;
        if (_elapsed < OrbitSeconds)
        {
            // Runs from π to 3π, so the orbit starts and ends behind the car (sine 0, cosine -1),
            // where an undragged chase view takes over.
            var angle = _elapsed / OrbitSeconds * 2f * MathF.PI + MathF.PI;
            var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            offset = Vector3.Transform(offset, Target.Rotation);
            eye = car + offset * 9f + new Vector3(0f, 3.5f, 0f);
        }
        else
        {
            var back = Vector3.Transform(-Vector3.UnitZ, Target.Rotation * Rotation.FromEuler(0f, _yaw, 0f));
            eye = car + back * 8.5f + new Vector3(0f, 3.2f, 0f);
        }
        var look = car + new Vector3(0f, 0.6f, 0f) - eye;
        Transform.SetPose(eye, Rotation.LookRotation(look, Vector3.UnitY));
    }
}
