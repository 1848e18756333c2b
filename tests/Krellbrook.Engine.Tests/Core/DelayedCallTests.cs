/*
 * Checks CallLater, which runs a behaviour's method by name after a delay, together with its
 * cancelling and error reports. Probe components write "label.event" lines to one shared journal,
 * and the tests step a headless host frame by frame and read the journal for what ran and in what
 * order. Frames without a length last a sixtieth of a second.
 */
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class DelayedCallTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    Probe NewProbe(string name = "p") => _t.Create(name).AddComponent(new Probe { Journal = _journal, Label = name });

    /// <summary>
    /// The third number is the last frame count without the call and the fourth the first with it:
    /// 2 s at 60 frames a second is 120 frames. Adding up rounded frame lengths must not make the
    /// call a frame late.
    /// </summary>
    [Theory]
    [InlineData(2f, 60, 119, 120)]
    [InlineData(2f, 30, 59, 60)]
    [InlineData(4.5f, 60, 269, 270)]
    public void A_call_runs_in_the_first_frame_its_time_has_come(float seconds, int fps, int before, int at)
    {
        var probe = NewProbe();
        probe.CallLater(nameof(Probe.Called), seconds);
        _t.Frames(before, 1f / fps);
        Assert.DoesNotContain("p.called", _journal);
        _t.Frames(at - before, 1f / fps);
        Assert.Single(_journal, "p.called");
    }

    [Fact]
    public void Calls_run_by_due_time_then_by_the_order_they_were_made()
    {
        var probe = NewProbe();
        probe.CallLater(nameof(Probe.Second), 0.1f);
        probe.CallLater(nameof(Probe.Called), 0.1f);
        // Made last but due first, so it leads. The two calls due at 0.1 s then keep the order in
        // which they were made.
        probe.CallLater(nameof(Probe.Second), 0.05f);
        _t.Frames(10);
        Assert.Equal(["p.second", "p.second", "p.called"], _journal.Where(j => j is "p.second" or "p.called"));
    }

    [Fact]
    public void Cancel_by_name_cancels_only_that_method_and_cancel_all_cancels_the_rest()
    {
        var probe = NewProbe();
        probe.CallLater(nameof(Probe.Called), 0.1f);
        probe.CallLater(nameof(Probe.Called), 0.2f);
        probe.CallLater(nameof(Probe.Second), 0.1f);
        probe.CancelCall(nameof(Probe.Called));
        Assert.False(probe.IsCallPending(nameof(Probe.Called)));
        Assert.True(probe.IsCallPending(nameof(Probe.Second)));
        // Twenty frames are a third of a second, past both cancelled times, so a call that
        // survived would show in the journal.
        _t.Frames(20);
        Assert.Equal(["p.second"], _journal.Where(j => j is "p.second" or "p.called"));

        probe.CallLater(nameof(Probe.Second), 0.1f);
        probe.CancelAllCalls();
        _t.Frames(20);
        Assert.Single(_journal, "p.second");
    }

    [Fact]
    public void Calls_wait_while_time_is_stopped_and_end_with_their_behaviour()
    {
        var probe = NewProbe();
        var other = NewProbe("q");
        probe.CallLater(nameof(Probe.Called), 0.1f);
        other.CallLater(nameof(Probe.Called), 0.1f);
        _t.Host.Time.TimeScale = 0f;
        _t.Frames(60);
        Assert.DoesNotContain("p.called", _journal);
        // Destroyed while time stands still, with its call pending. The call must go with its
        // behaviour, which the final count of zero confirms.
        other.Destroy(other.Object);
        _t.Host.Time.TimeScale = 1f;
        _t.Frames(10);
        Assert.Contains("p.called", _journal);
        Assert.DoesNotContain("q.called", _journal);
        Assert.Equal(0, _t.Host.PendingCallCount);
    }

    [Fact]
    public void A_call_still_runs_on_a_switched_off_component()
    {
        var probe = NewProbe();
        probe.CallLater(nameof(Probe.Called), 0.1f);
        // Clearing Enabled does not cancel a pending call, unlike destroying the component's
        // object.
        probe.Enabled = false;
        _t.Frames(10);
        Assert.Contains("p.called", _journal);
    }

    [Fact]
    public void An_unknown_method_is_reported_and_nothing_is_scheduled()
    {
        var probe = NewProbe();
        probe.CallLater("Nope", 1f);
        Assert.Equal(0, _t.Host.PendingCallCount);
        Assert.Contains(_t.Errors(), e => e.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(Failing.Fail))]
    [InlineData(nameof(Failing.FailWithResult))]
    public void A_call_that_throws_is_reported_with_its_failure_and_the_calls_after_it_still_run(string method)
    {
        var failing = _t.Create("f").AddComponent<Failing>();
        var probe = NewProbe();
        // Scheduled first for the same time, so the failing call runs before the probe's and could
        // hold it up.
        failing.CallLater(method, 0.1f);
        probe.CallLater(nameof(Probe.Called), 0.1f);

        _t.Frames(10);

        var error = Assert.Single(_t.Errors(), e => e.StartsWith("Delayed call", StringComparison.Ordinal));
        Assert.Contains($"'{method}'", error, StringComparison.Ordinal);
        // The report has to give the message of the exception thrown in the method itself.
        Assert.Contains("the wheel came off", error, StringComparison.Ordinal);
        Assert.Single(_journal, "p.called");
    }

    /// <summary>Methods called later that throw, with and without a result.</summary>
    public sealed class Failing : Behaviour
    {
        public void Fail() => throw new InvalidOperationException("the wheel came off");

        /// <summary>
        /// Returns a value so that a method with a result is covered as well as a void one.
        /// </summary>
        public int FailWithResult() => throw new InvalidOperationException("the wheel came off");
    }
}
