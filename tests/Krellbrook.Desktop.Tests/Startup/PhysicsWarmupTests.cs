using System.Numerics;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Startup;

public sealed class PhysicsWarmupTests
{
    [Fact]
    public void The_warm_up_scene_meets_every_kind_of_contact_and_frees_its_world()
    {
        using var game = HeadlessHost.Builder().Build();

        var met = PhysicsWarmup.Run(game.Platform, game.Settings);

        // A scene where nothing touches would warm nothing: each path the first level's step takes must run.
        Assert.True(met.Contacts > 0, $"{met}");
        Assert.True(met.Triggers > 0, $"{met}");
        Assert.Equal(4, met.WheelsGrounded);
        Assert.True(met.RayHit, $"{met}");
        Assert.Equal(0, met.BodiesLeft);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void Nothing_of_the_warm_up_reaches_the_game_s_own_world()
    {
        using var game = HeadlessHost.Builder().Build();
        var physics = PhysicsSystem.AddTo(game.Host);
        var ground = game.Create("ground");
        ground.Layer = Layers.Ground;
        ground.AddComponent<ColliderHeightField>().Field = HeightField.Flat(40f, 40f, 2f);
        var crate = game.Create("crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<ColliderBox>().Size = Vector3.One;
        crate.AddComponent<PhysicsBody>().Mass = 10f;
        game.Frames(5, GameTime.FixedDeltaTime);
        var objects = game.Host.ActiveScene.RootCount;
        var pose = crate.Transform.Position;

        // Run between two frames of the game, as the warm-up thread may.
        var met = PhysicsWarmup.Run(game.Platform, game.Settings);

        Assert.Equal(0, met.BodiesLeft);
        Assert.Equal(objects, game.Host.ActiveScene.RootCount);
        Assert.Null(game.Host.FindFirst<RayWheel>());
        Assert.Equal(pose, crate.Transform.Position);
        var bodies = new List<PhysicsBody>();
        physics.GetBodies(bodies);
        Assert.Equal([crate.GetComponent<PhysicsBody>()!], bodies);
        Assert.False(physics.RayCast(new Vector3(4f, 10f, 4f), -Vector3.UnitY, out var hit, 30f, ~(1 << Layers.Ground)), $"hit {hit.Collider?.Object}");

        // The game's world goes on as before: the crate falls onto its ground and rests there.
        game.Frames(100, GameTime.FixedDeltaTime);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Empty(game.Errors());
    }
}
