/*
 * Pins down when a behaviour's calls come as its object or component is switched on and off, the
 * host is paused, or a step throws. The tests add probes that write labelled entries into the
 * shared journal, drive the host by whole frames, then check the journal. On an active object,
 * creation and switching on happen inside AddComponent, while start and update wait for a frame.
 */
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    Probe Add(SceneObject obj, string label) => obj.AddComponent(new Probe { Journal = _journal, Label = label });

    [Fact]
    public void Adding_to_an_active_object_creates_and_switches_on_at_once_and_starts_in_the_first_frame()
    {
        Add(_t.Create("o"), "p");
        Assert.Equal(["p.created", "p.on"], _journal);
        _t.Frames(2);
        Assert.Equal(["p.created", "p.on", "p.start", "p.update", "p.update"], _journal);
    }

    [Fact]
    public void An_inactive_object_defers_creation_until_it_is_shown()
    {
        var parent = _t.Create("parent");
        parent.SetActive(false);
        // The child's own flag is left alone: sitting under an inactive parent is enough to hold
        // back even the created call.
        var child = _t.Create("child", parent.Transform);
        Add(child, "probe");
        _t.Frames(1);
        Assert.Empty(_journal);

        parent.SetActive(true);
        _t.Frames(1);
        Assert.Equal(["probe.created", "probe.on", "probe.start", "probe.update"], _journal);
    }

    [Fact]
    public void Start_runs_once_across_switching_off_and_on()
    {
        var obj = _t.Create("o");
        var probe = Add(obj, "p");
        _t.Frames(1);
        obj.SetActive(false);
        _t.Frames(1);
        obj.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;
        _t.Frames(1);
        Assert.Single(_journal, "p.start");
        // Three frames ran, but the object was off during the second, so two updates. Toggling
        // Enabled between frames adds no further start.
        Assert.Equal(2, _journal.Count(j => j == "p.update"));
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_and_does_not_start_until_enabled()
    {
        var probe = Add(_t.Create("o"), "p");
        probe.Enabled = false;
        _t.Frames(3);
        Assert.DoesNotContain("p.start", _journal);
        Assert.DoesNotContain("p.update", _journal);
        probe.Enabled = true;
        _t.Frames(1);
        Assert.Contains("p.start", _journal);
    }

    [Fact]
    public void Pause_reaches_switched_on_behaviours_only()
    {
        var on = Add(_t.Create("on"), "on");
        var off = Add(_t.Create("off"), "off");
        off.Enabled = false;
        _t.Frames(1);
        _t.Host.SetPaused(true);
        // The host is already paused, so this call must not notify again: the journal holds one
        // pause for two calls.
        _t.Host.SetPaused(true);
        _t.Host.SetPaused(false);
        Assert.Equal(["on.paused", "on.resumed"], _journal.Where(j => j.EndsWith("paused", StringComparison.Ordinal) || j.EndsWith("resumed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_exit_pause_reaches_behaviours_switched_on_after_an_earlier_pause_and_leaves_the_host_paused()
    {
        Add(_t.Create("early"), "early");
        _t.Frames(1);
        _t.Host.SetPaused(true);
        // Added after the pause, so this probe's only notice comes from PauseForExit, which also
        // reaches the early one a second time although the host is already paused.
        Add(_t.Create("late"), "late");
        _t.Frames(1);
        _t.Host.PauseForExit();
        Assert.True(_t.Host.IsPaused);
        Assert.Equal(["early.paused", "early.paused", "late.paused"], _journal.Where(j => j.EndsWith("paused", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_frame_goes_on()
    {
        _t.Create("bad").AddComponent<Throwing>();
        var probe = Add(_t.Create("good"), "good");
        _t.Frames(1);
        Assert.Contains("good.update", _journal);
        // The message carries the step, the object's name and the type, so a failure has to be
        // caught around the single call and not around the whole frame.
        Assert.Contains(_t.Errors(), e => e.Contains("Update of 'bad (Throwing)' failed", StringComparison.Ordinal));
    }

    public sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
