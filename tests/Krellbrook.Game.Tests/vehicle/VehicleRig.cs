using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>
/// A game host with physics and the engine components, for the vehicle and level objects: ground and
/// boxes to drive on and into, and the input axes and brake key written as a test source.
/// </summary>
/// <remarks>Use it only from tests in <see cref="GameStateCollection"/>.</remarks>
public sealed class VehicleRig : IDisposable
{
    public VehicleRig()
    {
        Physics = PhysicsSystem.AddTo(T.Host);
        EngineComponents.Install(T.Host);
        Input = T.Host.GetSystem<InputService>()!;
    }

    public HeadlessHost T { get; } = HeadlessHost.Builder().WithSdks().Build();
    public GameHost Host => T.Host;
    public PhysicsSystem Physics { get; }
    public InputService Input { get; }

    public void Dispose() => T.Dispose();

    /// <summary>Holds <paramref name="value"/> on the virtual axis <paramref name="axis"/> from the next frame on.</summary>
    public void Axis(string axis, float value) => Input.State.SetAxis(InputSource.Test, axis, value);

    /// <summary>Holds or lets go of the brake key from the next frame on.</summary>
    public void BrakeKey(bool held) => Input.State.SetBrake(InputSource.Test, held);

    /// <summary>Runs <paramref name="count"/> frames at <paramref name="fps"/> frames a second.</summary>
    public void Frames(int count, float fps = 60f) => T.Frames(count, 1f / fps);

    /// <summary>Runs frames at <paramref name="fps"/> for <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds, float fps = 60f) => Frames((int)MathF.Round(seconds * fps), fps);

    public SceneObject Create(string name, Transform? parent = null) => T.Create(name, parent);

    /// <summary>Flat ground on the ground layer, its top at y = 0.</summary>
    public ColliderHeightField Ground(float size = 600f) => Ground(HeightField.Flat(size, size, 2f));

    public ColliderHeightField Ground(HeightField field)
    {
        var obj = Create("ground");
        obj.Layer = Layers.Ground;
        var ground = obj.AddComponent<ColliderHeightField>();
        ground.Field = field;
        return ground;
    }

    /// <summary>Ground rising at <paramref name="degrees"/> towards +z through the origin, 200 m square.</summary>
    public ColliderHeightField Slope(float degrees)
    {
        var rise = MathF.Tan(degrees * MathF.PI / 180f);
        return Ground(HeightField.FromFunction(101, 101, 2f, (x, z) => (z - 100f) * rise, new Vector3(-100f, 0f, -100f)));
    }

    public ColliderBox Box(string name, Vector3 position, Vector3 size, string? tag = null, bool trigger = false)
    {
        var obj = Create(name);
        if (tag is not null)
            obj.Tag = tag;
        obj.Transform.Position = position;
        var box = obj.AddComponent<ColliderBox>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A valid clip of <paramref name="seconds"/>, long enough to be still sounding when a test looks.</summary>
    public static SoundClip Clip(string name, float seconds = 5f) => new() { Name = name, Duration = seconds };
}
