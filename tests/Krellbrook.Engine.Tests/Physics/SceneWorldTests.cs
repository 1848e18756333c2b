/*
 * Loads JSON scenes into a host with physics and checks that their components reach a physics
 * world and that the world lives as long as its scene. The constructor registers one height-field
 * asset and two scenes, a level and an empty one, with the rig that the tests share through their
 * helpers. Each test calls Load, which switches scene and steps the physics, then finds objects by
 * name with Root and reads their state or casts rays.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Tests.Physics;

public sealed class SceneWorldTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    const string Level = """
    {
      "format": 1,
      "objects": [
        { "name": "ground", "layer": "Ground", "components": [ { "type": "ColliderHeightField", "fields": { "Field": { "asset": "flat" } } } ] },
        { "name": "crate", "position": [0, 3, 0], "components": [
            { "type": "ColliderBox", "fields": { "Size": [2, 1, 2] } },
            { "type": "PhysicsBody", "fields": { "Mass": 40, "LinearDrag": 0.5, "CanSleep": false } } ] },
        { "name": "finish", "position": [10, 1, 0], "components": [ { "type": "ColliderBox", "enabled": false, "fields": { "IsTrigger": true } } ] }
      ]
    }
    """;

    public SceneWorldTests()
    {
        // The key "flat" is the one the level's ground names in its Field, so the asset must be
        // registered under that name before the level loads.
        _rig.Host.Assets.Add("flat", HeightField.Flat(40f, 40f, 2f));
        _rig.Host.Catalog.Add("level", SceneReader.Read(Level, "level.json"));
        _rig.Host.Catalog.Add("empty", SceneReader.Read("""{ "format": 1, "objects": [] }""", "empty.json"));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Single makes the lookup throw if no root, or more than one, has the name, so root names in a
    /// test scene must be unique.
    /// </summary>
    SceneObject Root(string name) =>
        Enumerable.Range(0, _rig.Host.ActiveScene.RootCount).Select(_rig.Host.ActiveScene.GetRoot).Single(o => o.Name == name);

    /// <summary>Loads a scene (at the end of a frame) and runs the fixed step that brings its components into the world.</summary>
    void Load(string name)
    {
        Assert.True(_rig.Host.LoadScene(name));
        _rig.Steps(2);
    }

    [Fact]
    public void Scene_data_builds_physics_components_with_their_settings()
    {
        Load("level");
        var crate = Root("crate").GetComponent<PhysicsBody>()!;
        var finish = Root("finish").GetComponent<ColliderBox>()!;
        Assert.Equal((40f, 0.5f, false), (crate.Mass, crate.LinearDrag, crate.CanSleep));
        Assert.Equal(new Vector3(2f, 1f, 2f), Root("crate").GetComponent<ColliderBox>()!.Size);
        Assert.True(finish.IsTrigger);
        // The scene data disables this collider, so its settings are read but it stays out of the
        // world until it is enabled below.
        Assert.False(finish.IsInWorld);

        _rig.Seconds(2f);
        // The crate is 1 m high and the ground's surface is at 0, so at rest its centre is at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        finish.Enabled = true;
        // No step runs after enabling, so the collider must be found by the very next query;
        // hitTriggers is needed because a ray passes through triggers by default.
        Assert.True(_rig.Physics.RayCast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit, hitTriggers: true));
        Assert.Same(finish, hit.Collider);
    }

    [Fact]
    public void A_world_comes_with_the_first_physics_component_and_goes_with_its_scene()
    {
        Assert.Equal(0, _rig.Physics.WorldCount);
        Load("level");
        Assert.Equal(1, _rig.Physics.WorldCount);
        var first = _rig.Physics.ActiveWorld;

        Load("empty");
        Assert.Equal(0, _rig.Physics.WorldCount);
        Assert.True(first!.IsDisposed);
        // With no world left, a ray cast answers false instead of throwing.
        Assert.False(_rig.Physics.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        Load("level");
        Assert.Equal(1, _rig.Physics.WorldCount);
        Assert.NotSame(first, _rig.Physics.ActiveWorld);
    }

    [Fact]
    public void A_body_kept_across_loads_moves_into_the_next_scenes_world_where_it_is()
    {
        Load("empty");
        // At x = z = 3 the body falls clear of the level's own crate, which reaches only 1 m from
        // the origin on each side.
        var keeper = _rig.Crate("keeper", new Vector3(3f, 30f, 3f));
        _rig.Host.KeepAcrossLoads(keeper.Object);
        _rig.Steps(10);

        Load("level");
        Assert.True(keeper.IsInWorld);
        Assert.Same(_rig.Physics.ActiveWorld, keeper.World);
        _rig.Seconds(4f);
        // It fell onto the new scene's ground.
        Assert.Equal(0.5f, keeper.Transform.Position.Y, 1);
        Assert.Equal(3f, keeper.Transform.Position.X, 1);
    }
}
