/*
 * Tests the reuse of template copies, from Prebuild through Instantiate and Destroy to the next
 * Instantiate. Show hands out a copy and ties its probes to one shared journal, from which the
 * order of lifecycle calls is read. A destroyed copy goes back during a frame, so the tests run
 * one after Destroy before they ask for the next copy. They then check whether they got the same
 * object, and whether its state, its particles and its lifecycle match those of a newly built one.
 */
using System.Numerics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>
/// Copies of a template built ahead: instancing hands one out, destroying puts it back as the template stored
/// it, so an effect shown in play builds and allocates nothing, and each use looks and behaves as a fresh copy.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class KeptCopyTests : IDisposable
{
    /// <summary>
    /// At 50 frames a second, frame counts turn into time easily: 20 frames are 0.4 s and 75 frames
    /// are 1.5 s.
    /// </summary>
    const float Frame = 1f / 50f;

    /// <summary>
    /// The child is stored inactive, off the origin and with a disabled probe, so that a reset to
    /// mere defaults would differ from the stored state. With an emission rate of 0 the particles
    /// come from the effect's burst, and the fixed seed makes that burst repeatable.
    /// </summary>
    const string Blast = """
    { "format": 1, "objects": [], "templates": { "blast": {
        "name": "Blast", "tag": "fx", "components": [
          { "type": "ParticleEmitter", "fields": { "Effect": { "asset": "burst" }, "EmissionRate": 0, "Looping": false, "Duration": 0.2, "Seed": 5 } },
          { "type": "Probe", "fields": { "Label": "blast" } } ],
        "children": [ { "name": "Sparks", "position": [0, 1, 0], "active": false,
          "components": [ { "type": "Probe", "enabled": false, "fields": { "Label": "sparks" } } ] } ] } } }
    """;

    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly Template _blast;
    readonly List<string> _journal = [];

    public KeptCopyTests()
    {
        _t.Host.Assets.Add("burst", new ParticleEffect { BurstCount = 30, MaxParticles = 60, Lifetime = 0.5f, Speed = 4f });
        _t.Host.Templates.AddAll(SceneReader.Read(Blast, "blast.json"));
        _blast = _t.Host.Templates.Get("blast")!;
    }

    public void Dispose() => _t.Dispose();

    SceneObject Show(Vector3 at)
    {
        var copy = _t.Host.Instantiate(_blast, at, Quaternion.Identity)!;
        // Inactive children are included so that the probe on Sparks, which starts inactive,
        // writes to the journal as well.
        foreach (var probe in copy.GetComponentsInChildren<Probe>(includeInactive: true))
            probe.Journal = _journal;
        return copy;
    }

    [Fact]
    public void A_copy_used_again_is_the_template_as_stored_with_a_fresh_lifecycle_and_the_same_particles()
    {
        _t.Host.Prebuild(_blast, 1);
        _t.Frames(2, Frame);
        // This second host never prebuilds, so its copy is a newly built one and gives the burst
        // that a reused copy has to equal.
        var fresh = HeadlessHost.Builder().WithEngineComponents().Build();
        fresh.Host.Assets.Add("burst", new ParticleEffect { BurstCount = 30, MaxParticles = 60, Lifetime = 0.5f, Speed = 4f });
        fresh.Host.Templates.AddAll(SceneReader.Read(Blast, "blast.json"));
        var expected = fresh.Host.Instantiate(fresh.Host.Templates.Get("blast")!, Vector3.Zero, Quaternion.Identity)!;
        // ToArray takes a snapshot, so later frames cannot change the expected values.
        var expectedBurst = expected.GetComponent<ParticleEmitter>()!.Particles.ToArray();

        var first = Show(new Vector3(3, 0, 4));
        _t.Frames(3, Frame);
        // Used as play uses it: renamed, retagged, its parts moved, switched and changed.
        first.Name = "Used";
        first.Tag = "Player";
        var sparks = first.Transform.GetChild(0).Object;
        sparks.SetActive(true);
        sparks.Transform.LocalPosition = new Vector3(9, 9, 9);
        sparks.GetComponent<Probe>()!.Enabled = true;
        first.GetComponent<Probe>()!.Label = "changed";
        first.GetComponent<ParticleEmitter>()!.Emit(20);
        _t.Host.Destroy(first);
        _t.Frames(1, Frame);
        // Cleared after the frame that put the copy back, so the journal then holds the entries of
        // the second use alone.
        _journal.Clear();

        // Shown at the origin, as the reference copy was, because the particle comparison below
        // includes positions.
        var second = Show(Vector3.Zero);
        var burst = second.GetComponent<ParticleEmitter>()!.Particles.ToArray();
        _t.Frames(1, Frame);

        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(("Blast", "fx"), (second.Name, second.Tag));
        Assert.Same(second, _t.Host.FindWithTag("fx"));
        Assert.Null(_t.Host.FindWithTag("Player"));
        // The copy is the same object, so the reference taken to its child during the first use
        // still serves to check the child.
        Assert.False(sparks.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), sparks.Transform.LocalPosition);
        Assert.False(sparks.GetComponent<Probe>()!.Enabled);
        Assert.Equal("blast", second.GetComponent<Probe>()!.Label);
        // The list has no entry from Sparks, which is inactive again, and it begins with "created"
        // although the object existed before.
        Assert.Equal(["blast.created", "blast.on", "blast.start", "blast.update"], _journal);
        Assert.Equal(30, burst.Length);
        Assert.Equal(expectedBurst, burst);
        fresh.Dispose();
    }

    [Fact]
    public void Showing_a_kept_copy_again_and_again_in_play_allocates_nothing()
    {
        _t.Host.Prebuild(_blast, 1);
        var frame = 0;
        SceneObject? shown = null;
        // Shows the copy at frames 0, 50, 100 and so on, and destroys it at 20, 70, 120. The x
        // position changes between showings (0 % 7 = 0, 50 % 7 = 1, 100 % 7 = 2), so a showing
        // cannot pass by leaving the copy where it was.
        void Step()
        {
            // Shown for 0.4 s of each second, as a level shows an effect and lets it go.
            if (frame % 50 == 0)
                shown = _t.Host.Instantiate(_blast, new Vector3(frame % 7, 0, 0), Quaternion.Identity);
            else if (frame % 50 == 20)
                _t.Host.Destroy(shown);
            frame++;
            _t.Host.RunFrame(Frame);
        }

        Allocations.Settle(Step, 200);
        // Any 500 frames in a row hold ten multiples of 50, hence ten showings. No warm-up is
        // needed, since Settle has already run the step.
        var allocated = Allocations.Of(Step, 500, warmUp: 0);

        Assert.True(allocated == 0, $"{allocated} B over 500 frames, 10 showings");
        // A waiting copy counts as a root too, so one root means that the prebuilt copy served
        // every showing.
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);
    }

    [Fact]
    public void A_destruction_asked_for_in_an_earlier_use_does_not_cut_the_next_one_short()
    {
        _t.Host.Prebuild(_blast, 1);
        var first = Show(Vector3.Zero);
        // The delayed request is still pending when the immediate one puts the copy back, so it
        // could strike during the next use.
        _t.Host.Destroy(first, 1f);
        _t.Host.Destroy(first);
        _t.Frames(1, Frame);

        var second = Show(Vector3.Zero);
        // 75 frames are 1.5 s, well past the 1 s at which the old request was due.
        _t.Frames(75, Frame);

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_whose_parts_changed_in_use_is_destroyed_and_the_next_use_is_built_afresh()
    {
        _t.Host.Prebuild(_blast, 1);
        var first = Show(Vector3.Zero);
        // With an extra component the copy no longer has the parts its template describes, so it
        // cannot be put back for another use.
        first.AddComponent<Probe>();
        _t.Host.Destroy(first);
        _t.Frames(1, Frame);

        var second = Show(Vector3.Zero);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_waiting_in_a_scene_go_with_it_and_are_not_handed_out_in_the_next()
    {
        _t.Host.Catalog.Add("a", SceneReader.Read("""{ "format": 1, "objects": [] }""", "a.json"));
        _t.Host.Catalog.Add("b", SceneReader.Read("""{ "format": 1, "objects": [] }""", "b.json"));
        Assert.True(_t.Host.LoadScene("a"));
        _t.Frames(1, Frame);
        _t.Host.Prebuild(_blast, 2);
        // Scene "a" has no objects of its own, so its first root is one of the two waiting copies.
        var waiting = _t.Host.ActiveScene.GetRoot(0);

        Assert.True(_t.Host.LoadScene("b"));
        _t.Frames(1, Frame);
        var shown = Show(Vector3.Zero);

        Assert.True(waiting.IsDestroyed);
        Assert.NotSame(waiting, shown);
        Assert.Equal(1, _t.Host.ActiveScene.RootCount);
        Assert.True(shown.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_placed_at_a_pose_bursts_there_whether_built_now_or_kept(bool kept)
    {
        if (kept)
            _t.Host.Prebuild(_blast, 1);
        var at = new Vector3(12, 3, -40);

        var copy = Show(at);

        // No frame has run since Show, so the particles are still where they were emitted. Had the
        // burst come before the copy was moved to its pose, they would lie at the origin instead.
        var burst = copy.GetComponent<ParticleEmitter>()!.Particles;
        Assert.Equal(30, burst.Length);
        foreach (var particle in burst)
            Assert.Equal(at, particle.Position);
    }
}
