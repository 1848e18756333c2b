using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Demo;

/// <summary>Drives the showcase car round a ring over the ground: faster with the throttle, slower with the brake, the wheels turning.</summary>
public sealed class DemoDrive : Behaviour
{
    public const float Radius = 40f;
    public const float CruiseSpeed = 8f;

    /// <summary>The ground the car follows; the field's corner sits at <see cref="GroundOrigin"/>.</summary>
    public HeightFieldAsset? Ground;
    public Vector3 GroundOrigin;
    public Transform[] Wheels = [];

    /// <summary>The motor's hum, pitched up with the speed.</summary>
    public SoundSource? Engine;

    /// <summary>Metres per second now.</summary>
    public float Speed { get; private set; }

    float _angle = -MathF.PI / 2f;
    float _spin;
    InputService? _input;

    protected override void Start()
    {
        _input = Host.GetSystem<InputService>();
        Place();
    }

    protected override void Update()
    {
        var throttle = _input?.Axis(AxisNames.Vertical) ?? 0f;
        var target = _input is { BrakeHeld: true } ? 0f : CruiseSpeed + 6f * throttle;
        Speed = Scalar.MoveTowards(Speed, Math.Max(0f, target), 6f * Time.DeltaTime);
        _angle += Speed * Time.DeltaTime / Radius;
        _spin += Speed * Time.DeltaTime / 0.45f * (180f / MathF.PI);
        if (Engine is not null)
            Engine.Pitch = 0.8f + Speed / 14f;
        Place();
    }

    void Place()
    {
        var at = PointOnRing(_angle);
        var ahead = PointOnRing(_angle + 0.05f);
        var forward = Vector3.Normalize(ahead - at);
        Transform.SetPose(at + new Vector3(0f, 0.95f, 0f), Rotation.LookRotation(forward, Vector3.UnitY));
        foreach (var wheel in Wheels)
            wheel.LocalRotation = Rotation.FromEuler(_spin, 0f, 90f);
    }

    Vector3 PointOnRing(float angle)
    {
        var x = MathF.Cos(angle) * Radius;
        var z = MathF.Sin(angle) * Radius;
        var y = Ground is null ? 0f : Ground.HeightAt(x - GroundOrigin.X, z - GroundOrigin.Z) + GroundOrigin.Y;
        return new Vector3(x, y, z);
    }
}
