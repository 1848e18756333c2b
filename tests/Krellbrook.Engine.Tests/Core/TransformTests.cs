/*
 * Checks how world poses follow from a chain of parents, and what a change of parent, sibling
 * order or rotation does to an object. Poses are set through local or world properties and read
 * back through the other kind, so both directions of the conversion are exercised. Positions and
 * directions are compared through Near because rotations in floats seldom land on exact values,
 * while order, identity and active state are compared exactly.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares by straight-line distance, strictly below the tolerance. A NaN in either vector
    /// fails too, since a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        var parent = _t.Create("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotation.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = _t.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0),
        // then moved 10 along x by the parent.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        parent.Transform.Position = Vector3.Zero;
        // Only the parent was written to, so the child's world position, already read once above,
        // has to be brought up to date.
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_world_pose_or_the_local_values(bool keep)
    {
        var parent = _t.Create("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.Rotation = Rotation.FromEuler(0, 180, 0);
        var obj = _t.Create("obj");
        obj.Transform.Position = new Vector3(1, 2, 3);

        obj.Transform.SetParent(parent.Transform, keep);

        if (keep)
            Near(new Vector3(1, 2, 3), obj.Transform.Position);
        else
        {
            Near(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
            // The half turn about y takes the local (1, 2, 3) to (-1, 2, -3), and the parent's
            // height adds 5 to y.
            Near(new Vector3(-1, 7, -3), obj.Transform.Position);
        }
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(0, _t.Host.ActiveScene.RootTransforms.IndexOf(parent.Transform));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_can_move_them()
    {
        var parent = _t.Create("parent");
        var a = _t.Create("a", parent.Transform);
        var b = _t.Create("b", parent.Transform);
        var c = _t.Create("c", parent.Transform);
        Assert.Equal(1, b.Transform.SiblingIndex);
        c.Transform.SiblingIndex = 0;
        // Putting c at the front shifts a and b back by one each, so no sibling is lost or
        // swapped.
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).Object.Name));
        Assert.Same(a.Transform, parent.Transform.GetChild(1));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_switches_the_object_off()
    {
        var hidden = _t.Create("hidden");
        hidden.SetActive(false);
        var obj = _t.Create("obj");
        var probe = obj.AddComponent<Probe>();
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        // The object's own flag is untouched; only the state combined with its parents turns
        // false, so the two must not be used for one another.
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void A_transform_cannot_go_under_its_own_descendant()
    {
        var a = _t.Create("a");
        var b = _t.Create("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Rotate_turns_in_the_object_own_frame_and_direction_helpers_agree()
    {
        var obj = _t.Create("o");
        obj.Transform.Rotation = Rotation.FromEuler(0, 90, 0);
        obj.Transform.Rotate(30, 0, 0); // pitch down about the object's own right axis, which now points along -z
        Near(Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(30, 90, 0)), obj.Transform.Forward);
        Near(-obj.Transform.Up, obj.Transform.LocalDown);
        // The 90 degree yaw points forward along +x, and the 30 degree pitch about the object's
        // own axis lowers it to y = -sin 30° = -0.5. A pitch about the world x axis would have
        // left y at 0.
        Assert.True(obj.Transform.Forward.Y < -0.49f);
    }
}
