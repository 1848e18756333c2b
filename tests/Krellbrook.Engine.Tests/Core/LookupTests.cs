/*
 * Checks which objects and components the searches by tag and type return, and in what order. The
 * tests build small hierarchies, and some then change activity or tags and search again, so
 * results have to follow the current state. Objects switched off, by themselves or through a
 * parent, are left out unless the caller asks for inactive ones.
 */
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    SceneObject Tagged(string name, string tag, Transform? parent = null)
    {
        var obj = _t.Create(name, parent);
        obj.Tag = tag;
        return obj;
    }

    [Fact]
    public void Tag_lookups_find_only_active_live_objects_with_the_exact_tag()
    {
        var hidden = Tagged("hidden", "coin");
        hidden.SetActive(false);
        var parent = _t.Create("parent");
        var underHidden = Tagged("under", "coin", parent.Transform);
        parent.SetActive(false);
        var first = Tagged("first", "coin");
        // Differs from the searched tag only in case, so it must not match.
        Tagged("other", "Coin");
        var second = Tagged("second", "coin");
        var doomed = Tagged("doomed", "coin");
        _t.Host.Destroy(doomed);
        // Destruction is carried out during a frame; after this one the doomed object must be gone
        // from the results.
        _t.Frames(1);

        Assert.Same(first, _t.Host.FindWithTag("coin"));
        Assert.Equal([first, second], _t.Host.FindAllWithTag("coin"));
        Assert.Null(_t.Host.FindWithTag("nothing"));

        parent.SetActive(true);
        Assert.Contains(underHidden, _t.Host.FindAllWithTag("coin"));
        first.Tag = "spent";
        // With first retagged, the object under the now active parent is the next match, ahead of
        // second, which was created after it.
        Assert.Same(underHidden, _t.Host.FindWithTag("coin"));
    }

    [Fact]
    public void Find_first_by_type_skips_inactive_objects_and_goes_in_hierarchy_order()
    {
        var a = _t.Create("a");
        a.SetActive(false);
        a.AddComponent<Probe>();
        var b = _t.Create("b");
        var bChild = _t.Create("b-child", b.Transform);
        var inChild = bChild.AddComponent<Probe>();
        var c = _t.Create("c");
        c.AddComponent<Probe>();

        // The probe under b is deeper than the one on c, yet it wins: a root's whole branch is
        // searched before the next root.
        Assert.Same(inChild, _t.Host.FindFirst<Probe>());
        bChild.SetActive(false);
        Assert.Same(c.GetComponent<Probe>(), _t.Host.FindFirst<Probe>());
    }

    [Fact]
    public void Components_in_children_come_depth_first_parent_before_children_active_only()
    {
        var root = _t.Create("root");
        var a = _t.Create("a", root.Transform);
        var a1 = _t.Create("a1", a.Transform);
        var b = _t.Create("b", root.Transform);
        var hidden = _t.Create("hidden", root.Transform);
        hidden.SetActive(false);
        // Components are added in an order unlike the hierarchy's, so a result in order of adding
        // would fail below.
        foreach (var obj in new[] { b, a1, a, hidden, root })
            obj.AddComponent(new Probe { Label = obj.Name });

        Assert.Equal(["root", "a", "a1", "b"], root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(["root", "a", "a1", "b", "hidden"], root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Label));
        // The upward search starts at the object itself, so a1's own probe wins over those on a
        // and root.
        Assert.Same(a1.GetComponent<Probe>(), a1.GetComponentInParent<Probe>());
    }

    [Fact]
    public void Kept_objects_are_found_too()
    {
        var kept = Tagged("service", "svc");
        // From here on the object belongs to a scene marked as kept, and tag searches have to
        // cover that scene too.
        _t.Host.KeepAcrossLoads(kept);
        Assert.Same(kept, _t.Host.FindWithTag("svc"));
        Assert.True(kept.Scene.IsKept);
    }
}
