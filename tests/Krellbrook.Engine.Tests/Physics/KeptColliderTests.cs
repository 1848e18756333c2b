using System.Numerics;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>
/// A static trigger in a copy built ahead (a coin a pickup places) joins the world with the shapes made for it
/// while it waited: each use is met where it is placed, at the template's size, and nowhere else.
/// </summary>
public sealed class KeptColliderTests : IDisposable
{
    // Scaled by 2: a ball of radius 1 m.
    const string Coin = """
    { "format": 1, "objects": [], "templates": { "coin": {
        "name": "Coin", "scale": [2, 2, 2], "components": [
          { "type": "ColliderSphere", "fields": { "Radius": 0.5, "IsTrigger": true } } ] } } }
    """;

    readonly PhysicsRig _rig = new();
    readonly Template _coin;
    readonly ContactRecorder _recorder;
    readonly PhysicsBody _probe;

    public KeptColliderTests()
    {
        _rig.Host.Templates.AddAll(SceneReader.Read(Coin, "coin.json"));
        _coin = _rig.Host.Templates.Get("coin")!;
        _probe = _rig.Crate("Probe", new Vector3(0f, 50f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        _probe.IsKinematic = true;
        _recorder = _probe.Object.AddComponent<ContactRecorder>();
    }

    public void Dispose() => _rig.Dispose();

    // The probe's centre at a point for a few steps; true when it met a coin there.
    bool Meets(Vector3 at)
    {
        _recorder.Calls.Clear();
        _probe.Transform.Position = at;
        _rig.Steps(3);
        var met = _recorder.Calls.Contains("trigger-begin Coin");
        _probe.Transform.Position = new Vector3(0f, 50f, 0f);
        _rig.Steps(3);
        return met;
    }

    [Fact]
    public void Each_use_of_a_waiting_coin_is_met_where_it_was_placed_at_the_templates_size()
    {
        _rig.Host.Prebuild(_coin, 1);
        _rig.Steps(2);
        Vector3[] places = [new(4f, 1f, 0f), new(-6f, 1f, 3f), new(4f, 1f, 0f)];
        SceneObject? last = null;

        foreach (var place in places)
        {
            var coin = _rig.Host.Instantiate(_coin, place, Quaternion.Identity)!;
            Assert.True(last is null || ReferenceEquals(last, coin), "the waiting copy was not handed out again");
            _rig.Steps(1);

            Assert.True(coin.GetComponent<ColliderSphere>()!.IsInWorld);
            Assert.True(Meets(place + new Vector3(0.9f, 0f, 0f)), $"the coin at {place} was not met inside its 1 m radius");
            Assert.False(Meets(place + new Vector3(1.5f, 0f, 0f)), $"the coin at {place} was met outside its radius");
            foreach (var other in places)
                if (other != place)
                    Assert.False(Meets(other), $"a coin placed at {place} was met at {other}");

            // Put back at the end of the frame, out of the world at the next step.
            _rig.Host.Destroy(coin);
            _rig.Steps(2);
            Assert.False(coin.GetComponent<ColliderSphere>()!.IsInWorld);
            Assert.False(Meets(place));
            last = coin;
        }
    }

    [Fact]
    public void A_waiting_coin_whose_size_changed_in_use_is_met_at_its_stored_size_next_time()
    {
        _rig.Host.Prebuild(_coin, 1);
        var coin = _rig.Host.Instantiate(_coin, new Vector3(4f, 1f, 0f), Quaternion.Identity)!;
        _rig.Steps(1);
        coin.GetComponent<ColliderSphere>()!.Radius = 2f;
        _rig.Steps(1);
        Assert.True(Meets(new Vector3(7.5f, 1f, 0f)));
        _rig.Host.Destroy(coin);
        _rig.Steps(2);

        var again = _rig.Host.Instantiate(_coin, new Vector3(4f, 1f, 0f), Quaternion.Identity)!;
        _rig.Steps(1);

        Assert.Same(coin, again);
        Assert.Equal(0.5f, again.GetComponent<ColliderSphere>()!.Radius);
        Assert.False(Meets(new Vector3(7.5f, 1f, 0f)));
        Assert.True(Meets(new Vector3(4.9f, 1f, 0f)));
    }
}
