/*
 * Checks how iterators started on a behaviour are run: when they resume after each kind of yielded
 * value, and what ends them early. On an active object, StartRoutine runs the body up to its first
 * real wait before it returns; later parts run inside frames. The tests follow progress through
 * the probes' journal, local variables captured by the iterators, or IsDone on the returned
 * routine. Where no frame length is given, the frame counts fit a default of a sixtieth of a
 * second.
 */
using System.Collections;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();
    readonly List<string> _journal = [];

    public void Dispose() => _t.Dispose();

    Probe NewProbe(string name = "p") => _t.Create(name).AddComponent(new Probe { Journal = _journal, Label = name });

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_wait_of_one_second_resumes_in_the_first_frame_a_second_later(int fps)
    {
        var probe = NewProbe();
        var dt = 1f / fps;
        _t.Host.RunFrame(dt);
        probe.StartRoutine(probe.Wait(1f));
        Assert.Equal("p.routine-begin", _journal[^1]);

        // At 30 frames per second, 29 frames give about 0.967 s and the 30th reaches the full
        // second. The steps are rounded floats whose sum may be slightly off, yet the wait must
        // end in that frame and not one later.
        _t.Frames(fps - 1, dt);
        Assert.DoesNotContain("p.routine-end", _journal);
        _t.Frames(1, dt);
        Assert.Contains("p.routine-end", _journal);
    }

    [Fact]
    public void Scaled_waits_hold_at_time_scale_zero_and_go_on_when_time_runs()
    {
        var probe = NewProbe();
        probe.StartRoutine(probe.Wait(0.5f));
        _t.Host.Time.TimeScale = 0f;
        // A hundred frames are well over half a second of unscaled time, so a wait that ignored
        // the time scale would have ended by now.
        _t.Frames(100);
        Assert.DoesNotContain("p.routine-end", _journal);
        _t.Host.Time.TimeScale = 1f;
        _t.Frames(31);
        Assert.Contains("p.routine-end", _journal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    public void Null_and_a_zero_wait_resume_in_the_next_frame_not_in_this_one(float? seconds)
    {
        var probe = NewProbe();
        var steps = 0;
        probe.StartRoutine(Steps());
        // The first pass ran inside StartRoutine. Each frame then adds exactly one, so a zero wait
        // neither loops on within a frame nor costs an extra one.
        Assert.Equal(1, steps);
        _t.Frames(1);
        Assert.Equal(2, steps);
        _t.Frames(1);
        Assert.Equal(3, steps);

        IEnumerator Steps()
        {
            while (true)
            {
                steps++;
                yield return seconds is null ? null : new WaitSeconds(seconds.Value);
            }
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_continues_in_the_frame_the_other_ends()
    {
        var probe = NewProbe();
        var order = new List<string>();
        probe.StartRoutine(Outer());
        Assert.Equal(["outer", "inner"], order);
        // Half a second is 30 frames: after 29 nothing has moved, and the 30th must finish the
        // inner routine and resume the outer one together.
        _t.Frames(29);
        Assert.Equal(["outer", "inner"], order);
        _t.Frames(1);
        Assert.Equal(["outer", "inner", "inner-end", "outer-end"], order);

        IEnumerator Outer()
        {
            order.Add("outer");
            // The inner routine starts and runs to its own wait before this yield hands its handle
            // over, which is why both names are noted before any frame.
            yield return probe.StartRoutine(Inner());
            order.Add("outer-end");
        }

        IEnumerator Inner()
        {
            order.Add("inner");
            yield return new WaitSeconds(0.5f);
            order.Add("inner-end");
        }
    }

    [Fact]
    public void A_nested_iterator_runs_as_a_routine_and_an_empty_one_hands_straight_back()
    {
        var probe = NewProbe();
        var order = new List<string>();
        probe.StartRoutine(Outer());
        Assert.Equal(["a", "b"], order);

        IEnumerator Outer()
        {
            order.Add("a");
            // A bare iterator is yielded here, without StartRoutine, and the host runs it. As it
            // ends without waiting, "b" is reached before any frame has run.
            yield return Empty();
            order.Add("b");
            yield return null;
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void Stop_by_name_ends_every_routine_of_that_name_on_that_behaviour_only()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        a.StartRoutine(nameof(Probe.Ticker));
        a.StartRoutine(nameof(Probe.Ticker));
        b.StartRoutine(nameof(Probe.Ticker));
        var other = a.StartRoutine(a.Wait(10f));
        // Each ticker wrote a tick as it was started; clearing leaves only the ticks of the frame
        // after the stop.
        _journal.Clear();

        a.StopRoutine(nameof(Probe.Ticker));
        _t.Frames(1);

        Assert.Equal(["b.tick"], _journal.Where(j => j.EndsWith(".tick", StringComparison.Ordinal)));
        Assert.False(other.IsDone);
    }

    [Fact]
    public void A_routine_by_name_with_an_argument_gets_it()
    {
        var probe = NewProbe();
        var routine = probe.StartRoutine(nameof(Probe.Wait), 0.1f);
        Assert.NotNull(routine);
        _t.Frames(7);
        Assert.True(routine!.IsDone);
        // An unknown name gives null and a logged error instead of an exception, so callers by
        // name have to allow for null.
        Assert.Null(probe.StartRoutine("NoSuchRoutine"));
        Assert.Contains(_t.Errors(), e => e.Contains("NoSuchRoutine", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_the_object_off_ends_its_routines_but_switching_the_component_off_does_not()
    {
        var probe = NewProbe();
        var keeps = probe.StartRoutine(probe.Ticker());
        probe.Enabled = false;
        _t.Frames(2);
        Assert.False(keeps.IsDone);
        // One tick on starting and one in each of the two frames, although the component is off.
        Assert.Equal(3, _journal.Count(j => j == "p.tick"));

        probe.Object.SetActive(false);
        Assert.True(keeps.IsDone);
        probe.Object.SetActive(true);
        _t.Frames(2);
        // Still three: showing the object again does not revive a routine that ended when it was
        // hidden.
        Assert.Equal(3, _journal.Count(j => j == "p.tick"));
    }

    [Fact]
    public void Destroying_the_object_ends_its_routines_at_the_end_of_the_frame()
    {
        var probe = NewProbe();
        var routine = probe.StartRoutine(probe.Ticker());
        probe.Destroy(probe.Object);
        // Destroy leaves the object and its routines in place until a frame is run, so the routine
        // is still alive here.
        Assert.False(routine.IsDone);
        _t.Frames(1);
        Assert.True(routine.IsDone);
        Assert.Equal(0, _t.Host.RunningRoutineCount);
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_behaviour()
    {
        var probe = NewProbe();
        var a = probe.StartRoutine(probe.Ticker());
        var b = probe.StartRoutine(probe.Wait(5f));
        probe.StopAllRoutines();
        Assert.True(a.IsDone && b.IsDone);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start()
    {
        var probe = NewProbe();
        probe.Object.SetActive(false);
        var routine = probe.StartRoutine(probe.Ticker());
        // A routine object is returned even so, already done; its body never ran, as the missing
        // first tick shows.
        Assert.True(routine.IsDone);
        Assert.DoesNotContain("p.tick", _journal);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged()
    {
        var probe = NewProbe();
        var routine = probe.StartRoutine(Failing());
        _t.Frames(1);
        Assert.True(routine.IsDone);
        Assert.Contains(_t.Errors(), e => e.Contains("broken", StringComparison.Ordinal));

        static IEnumerator Failing()
        {
            // This wait moves the throw into the next frame's resume; without it the exception
            // would come while StartRoutine is still running the first part.
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_routine_waits_on_an_operation_until_it_is_done()
    {
        var probe = NewProbe();
        var operation = new ManualOperation();
        var passed = false;
        probe.StartRoutine(Waiting());
        _t.Frames(5);
        Assert.False(passed);
        operation.IsDone = true;
        _t.Frames(1);
        Assert.True(passed);

        IEnumerator Waiting()
        {
            yield return operation;
            passed = true;
        }
    }

    /// <summary>
    /// Finishes only when the test sets the flag. It signals nobody, so the routine can go on only
    /// because the host looks at IsDone in a later frame.
    /// </summary>
    sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1f : 0f;
    }
}
