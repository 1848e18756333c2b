/*
 * Moves routines on through steps and waits. Start runs the first step at once, Step advances the
 * iterator, and Await turns the yielded value into a wait that ResumeAll tests with IsReady on
 * later frames. A routine that ends hands control to the one waiting on it through Finish. Ended
 * routines stay in the shared list, marked done, until Compact runs after the pass, so stopping
 * one does not shift the indexes of a loop under way.
 */
using System.Collections;

namespace Krellbrook.Engine.Routines;

/// <summary>Runs every routine of a host, in the order they were started.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    /// <summary>
    /// Slack in seconds against rounding: a 0.5 second wait begun at 2.0 is over once the time
    /// reaches 2.499999.
    /// </summary>
    const double Tolerance = 1e-6;
    readonly List<Routine> _running = [];
    bool _hasDone;

    /// <summary>Routines that have not ended.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var routine in _running)
                if (!routine.IsDone)
                    count++;
            return count;
        }
    }

    /// <summary>
    /// For a destroyed or inactive owner the result is already done, so a routine that yields it
    /// goes on instead of waiting for ever.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator steps, string? name)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, owner, steps, name);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            host.Log.Error($"Routine '{name ?? steps.GetType().Name}' not started: '{owner.Object.Name}' is inactive.");
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so a stop call made inside that step finds it and a nested
        // iterator lands after its parent.
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass first run at their start.</summary>
    public void ResumeAll()
    {
        var frame = host.Time.FrameCount;
        var now = host.Time.Now;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _running[i];
            // A routine may have been stepped this frame already, by Start or by Finish when its
            // child ended earlier in the pass.
            if (routine.IsDone || routine.LastStepFrame == frame)
                continue;
            if (IsReady(routine, now))
                Step(routine);
        }
        Compact();
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var routine in _running)
            if (!routine.IsDone && routine.Owner == owner && routine.Name == name)
                Stop(routine);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var routine in _running)
            if (!routine.IsDone && routine.Owner == owner)
                Stop(routine);
    }

    /// <summary>Ends the routines of every behaviour on <paramref name="obj"/> (switched off or destroyed).</summary>
    public void StopAllOn(SceneObject obj)
    {
        foreach (var routine in _running)
            if (!routine.IsDone && routine.Owner.Object == obj)
                Stop(routine);
    }

    /// <summary>
    /// A waiting parent is not stepped here; ResumeAll finds its child done and resumes it.
    /// </summary>
    public void Stop(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.IsDone = true;
        _hasDone = true;
        (routine.Steps as IDisposable)?.Dispose();
    }

    static bool IsReady(Routine routine, double now) => routine.Kind switch
    {
        Routine.Wait.NextFrame => true,
        Routine.Wait.Seconds => now + Tolerance >= routine.ResumeAt,
        Routine.Wait.Routine => routine.Child!.IsDone,
        Routine.Wait.Operation => routine.Operation!.IsDone,
        Routine.Wait.Condition => routine.Condition!(),
        _ => true,
    };

    void Step(Routine routine)
    {
        routine.LastStepFrame = host.Time.FrameCount;
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            host.Log.Error($"Routine '{routine.Name ?? routine.Steps.GetType().Name}' of '{routine.Owner}' failed: {e}");
            // A failure counts as the end, so a waiting parent goes on as after a normal finish.
            more = false;
        }
        // The step may have stopped its own routine, which must then get no new wait.
        if (routine.IsDone)
            return;
        if (!more)
        {
            Finish(routine);
            return;
        }
        Await(routine, routine.Steps.Current);
    }

    void Await(Routine routine, object? value)
    {
        routine.Child = null;
        routine.Operation = null;
        routine.Condition = null;
        switch (value)
        {
            // Zero or negative seconds drop to the default case and wait one frame, like null.
            case WaitSeconds wait when wait.Seconds > 0f:
                routine.Kind = Routine.Wait.Seconds;
                routine.ResumeAt = host.Time.Now + wait.Seconds;
                break;
            case Routine child:
                WaitOn(routine, child);
                break;
            case IEnumerator nested:
                WaitOn(routine, Start(routine.Owner, nested, null));
                break;
            case IAsyncOperation operation:
                routine.Kind = Routine.Wait.Operation;
                routine.Operation = operation;
                break;
            case WaitUntil until:
                routine.Kind = Routine.Wait.Condition;
                routine.Condition = until.Condition;
                break;
            default:
                routine.Kind = Routine.Wait.NextFrame;
                break;
        }
    }

    void WaitOn(Routine routine, Routine child)
    {
        routine.Kind = Routine.Wait.Routine;
        routine.Child = child;
        if (child.IsDone)
        {
            // A child that ended within its first step hands straight back, as if it had been inline.
            Step(routine);
            return;
        }
        // Parent holds one waiter. A second routine waiting on the same child replaces the first,
        // which ResumeAll still resumes by testing Child.IsDone.
        child.Parent = routine;
    }

    void Finish(Routine routine)
    {
        routine.IsDone = true;
        _hasDone = true;
        (routine.Steps as IDisposable)?.Dispose();
        // A nested child comes after its parent in the list, so the pass has already gone by the
        // parent; stepping it here saves a frame.
        var parent = routine.Parent;
        if (parent is not null && !parent.IsDone && parent.Child == routine)
            Step(parent);
    }

    void Compact()
    {
        if (!_hasDone)
            return;
        _hasDone = false;
        _running.RemoveAll(static r => r.IsDone);
    }
}
