/*
 * Checks what one call of RunFrame does and in which order: starts, fixed steps, updates, delayed
 * calls, routines, deferred destruction and work posted from another thread. Probes and a journal
 * system write their calls into one shared list, which the tests compare with the expected
 * sequence or counts. xUnit makes a new instance per test, so each begins with its own host and an
 * empty journal.
 */
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        _t.Host.AddSystem(new JournalSystem(_journal));
        var probe = _t.Create("p").AddComponent(new Probe { Journal = _journal, RecordFixed = true });
        probe.CallLater(nameof(Probe.Called), 0f);
        probe.StartRoutine(probe.Ticker());
        // Adding the probe and starting the ticker have already written entries; clearing leaves
        // only what the frame itself does.
        _journal.Clear();

        // The 0.005 s run out within the 0.02 s frame, so switching off and destruction land
        // between its late step and its end.
        probe.Destroy(probe.Object, 0.005f);
        _t.Host.RunFrame(0.02f);

        Assert.Equal(
            ["system.begin", "probe.start", "probe.fixed", "system.fixed", "probe.update", "probe.called", "probe.tick",
             "system.late", "probe.off", "probe.destroyed", "system.end"],
            _journal);
    }

    /// <summary>
    /// The rows fit a fixed step of 0.02 s: 0.05 s holds two whole steps, and 1 s, cut to about
    /// 0.333 s, holds sixteen (0.32 s).
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.01f, 0)]
    [InlineData(0.05f, 2)]
    [InlineData(1f, 16)] // cut to a third of a second
    public void Fixed_steps_follow_scaled_time(float delta, int expectedSteps)
    {
        _t.Create("p").AddComponent(new Probe { Journal = _journal, RecordFixed = true });
        _t.Host.RunFrame(delta);
        Assert.Equal(expectedSteps, _journal.Count(j => j == "probe.fixed"));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time_but_not_unscaled_time()
    {
        _t.Create("p").AddComponent(new Probe { Journal = _journal, RecordFixed = true });
        _t.Host.Time.TimeScale = 0f;
        _t.Frames(10, 0.02f);
        Assert.DoesNotContain("probe.fixed", _journal);
        Assert.Equal(10, _journal.Count(j => j == "probe.update"));
        Assert.Equal(0, _t.Host.Time.Now);
        Assert.Equal(0f, _t.Host.Time.DeltaTime);
        Assert.Equal(0.2, _t.Host.Time.UnscaledNow, 5);
    }

    [Fact]
    public void Run_order_puts_early_types_first_in_start_and_update()
    {
        // The late type is created first, so creation order alone would give the reverse of what
        // is expected.
        var late = _t.Create("a").AddComponent<Probe>();
        var early = _t.Create("b").AddComponent<EarlyProbe>();
        late.Journal = early.Journal = _journal;
        late.Label = "late";
        early.Label = "early";
        _journal.Clear();
        _t.Host.RunFrame(0.01f);
        Assert.Equal(["early.start", "late.start", "early.update", "late.update"], _journal);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_in_order()
    {
        var ran = new List<int>();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // A for loop has one variable for its whole run; without this copy the lambdas,
                // run after the loop, would all add 3.
                var n = i;
                _t.Host.Post(() => { ran.Add(n); threads.Add(Environment.CurrentManagedThreadId); });
            }
        });
        worker.Start();
        worker.Join();
        Assert.Empty(ran);
        _t.Host.RunFrame(0.01f);
        Assert.Equal([0, 1, 2], ran);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }
}
