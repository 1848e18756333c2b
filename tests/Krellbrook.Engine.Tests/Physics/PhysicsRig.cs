using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>A headless host with the physics system, and builders for the few objects physics tests need.</summary>
public sealed class PhysicsRig : IDisposable
{
    public PhysicsRig()
    {
        Physics = PhysicsSystem.AddTo(T.Host);
    }

    public HeadlessHost T { get; } = HeadlessHost.Builder().Build();
    public GameHost Host => T.Host;
    public PhysicsSystem Physics { get; }

    public void Dispose() => T.Dispose();

    /// <summary>Runs <paramref name="steps"/> fixed steps, one 0.02 s frame each.</summary>
    public void Steps(int steps) => T.Frames(steps, GameTime.FixedDeltaTime);

    public void Seconds(float seconds, float fps = 50f) => T.Frames((int)MathF.Round(seconds * fps), 1f / fps);

    /// <summary>Flat ground on the ground layer: a height field whose top is at y = 0.</summary>
    public ColliderHeightField Ground(float size = 200f, float cell = 2f) => Ground(HeightField.Flat(size, size, cell));

    public ColliderHeightField Ground(HeightField field, Vector3 position = default)
    {
        var obj = T.Create("ground");
        obj.Layer = Layers.Ground;
        obj.Transform.Position = position;
        var ground = obj.AddComponent<ColliderHeightField>();
        ground.Field = field;
        return ground;
    }

    public ColliderBox StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false)
    {
        var obj = T.Create(name);
        obj.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        var box = obj.AddComponent<ColliderBox>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic box of <paramref name="mass"/> kg.</summary>
    public PhysicsBody Crate(string name, Vector3 position, Vector3? size = null, float mass = 10f)
    {
        var obj = T.Create(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<ColliderBox>();
        box.Size = size ?? Vector3.One;
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = mass;
        return body;
    }
}
