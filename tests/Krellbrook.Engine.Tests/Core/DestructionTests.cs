/*
 * Checks that Destroy only marks an object or component, and that the removal comes at the end of
 * a frame. Tests call Destroy, step a headless host with Frames and ask IsAlive; one also reads
 * the order of events from the journal its Probe writes.
 */
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class DestructionTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    Probe Add(SceneObject obj, string label) => obj.AddComponent(new Probe { Journal = _journal, Label = label });

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_then_is_gone_with_everything_under_it()
    {
        var parent = _t.Create("parent");
        var child = _t.Create("child", parent.Transform);
        var grandchild = _t.Create("grandchild", child.Transform);
        var probe = Add(grandchild, "g");
        _t.Frames(1);

        parent.Transform.GetChild(0); // still reachable
        _t.Host.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.True(parent.IsDestroyPending);

        _t.Frames(1);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(grandchild.IsAlive());
        Assert.False(probe.IsAlive());
        // Skip passes over the two entries written before the start. The second update belongs to
        // the frame after Destroy was called: the object still takes part in it and is switched
        // off and destroyed at its end.
        Assert.Equal(["g.start", "g.update", "g.update", "g.off", "g.destroyed"], _journal.Skip(2));
        Assert.Equal(0, _t.Host.ActiveScene.RootCount);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object()
    {
        var obj = _t.Create("o");
        var probe = Add(obj, "p");
        // Destroying the component, not its object, must leave the object alive.
        probe.Destroy(probe);
        _t.Frames(1);
        Assert.True(obj.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void Delayed_destruction_waits_scaled_seconds()
    {
        var obj = _t.Create("o");
        _t.Host.Destroy(obj, 0.5f);
        // Default frames last a sixtieth of a second, so 0.5 s falls due on the 30th.
        _t.Frames(29);
        Assert.True(obj.IsAlive());
        _t.Frames(1);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Liveness_treats_null_and_destroyed_handles_alike()
    {
        Probe? none = null;
        var probe = Add(_t.Create("o"), "p");
        // IsAlive is an extension method, so it can be called on null and answers false.
        Assert.False(none.IsAlive());
        Assert.True(probe.IsAlive());
        _t.Host.Destroy(probe.Object);
        _t.Frames(1);
        Assert.False(probe.IsAlive());
    }

    [Fact]
    public void Destroying_twice_or_destroying_a_transform_does_no_harm()
    {
        var obj = _t.Create("o");
        _t.Host.Destroy(obj);
        _t.Host.Destroy(obj);
        // A transform cannot go without its object, so this request is reported as an error while
        // the object's own destruction goes ahead.
        _t.Host.Destroy(obj.Transform);
        _t.Frames(1);
        Assert.False(obj.IsAlive());
        Assert.Contains(_t.Errors(), e => e.Contains("transform cannot be destroyed", StringComparison.Ordinal));
    }
}
