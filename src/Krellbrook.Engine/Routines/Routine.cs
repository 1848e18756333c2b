using System.Collections;

namespace Krellbrook.Engine.Routines;

/// <summary>
/// A running resumable routine: a C# iterator resumed by the host once a frame, after the per-frame
/// steps, until it ends. It may yield null (wait one frame), <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>,
/// another <see cref="Routine"/> or iterator (wait until it ends) or an <see cref="IAsyncOperation"/>.
/// </summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly IEnumerator Steps;
    internal readonly string? Name;
    internal Wait Kind;
    internal double ResumeAt;
    internal Routine? Child;
    internal Routine? Parent;
    internal IAsyncOperation? Operation;
    internal Func<bool>? Condition;
    internal long LastStepFrame;
    readonly RoutineRunner _runner;

    internal enum Wait { NextFrame, Seconds, Routine, Operation, Condition }

    internal Routine(RoutineRunner runner, Behaviour owner, IEnumerator steps, string? name)
    {
        _runner = runner;
        Owner = owner;
        Steps = steps;
        Name = name;
    }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine now; it is not resumed again.</summary>
    public void Stop() => _runner.Stop(this);
}
