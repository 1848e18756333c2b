using System.Reflection;

namespace Krellbrook.Engine.Routines;

/// <summary>Calls of a behaviour's method by name after some seconds of scaled time; due calls run by time, then by the order they were made.</summary>
internal sealed class DelayedCallQueue(GameHost host)
{
    struct Call
    {
        public Behaviour Target;
        public MethodInfo Method;
        public Action<Behaviour>? Run;
        public string Name;
        public double Due;
        public long Order;
        public bool Cancelled;
    }

    // Made with the queue rather than at their first use, which may come well into play: a static field's value
    // is made at the first use of the type's statics.
    readonly Predicate<Call> _isOver = static c => c.Cancelled || c.Target.IsDestroyed;
    readonly Predicate<Call> _isOrphan = static c => c.Target.IsDestroyed;

    readonly List<Call> _calls = [];
    long _order;
    bool _running;

    public int Count => _calls.Count;

    public void Schedule(Behaviour target, string name, float seconds)
    {
        var method = MethodCache.Find(target.GetType(), name, 0);
        if (method is null)
        {
            host.Log.Error($"'{target}' has no method '{name}' to call later.");
            return;
        }
        var call = new Call { Target = target, Method = method, Run = MethodCache.CallFor(method), Name = name, Due = host.Time.Now + Math.Max(0f, seconds), Order = _order++ };
        // Keep the list sorted by (due, order) so the pass stops at the first call not yet due.
        var index = _calls.Count;
        while (index > 0 && _calls[index - 1].Due > call.Due)
            index--;
        _calls.Insert(index, call);
    }

    public void Cancel(Behaviour target, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Target == target && (name is null || span[i].Name == name))
                span[i].Cancelled = true;
    }

    public bool IsPending(Behaviour target, string name)
    {
        foreach (var call in _calls)
            if (!call.Cancelled && call.Target == target && call.Name == name)
                return true;
        return false;
    }

    /// <summary>Runs every call that is due; calls made during the pass wait for a later frame.</summary>
    public void RunDue()
    {
        if (_running || _calls.Count == 0)
            return;
        _running = true;
        var now = host.Time.Now + 1e-6;
        var lastOrder = _order;
        var ran = 0;
        try
        {
            for (var i = 0; i < _calls.Count; i++)
            {
                var call = _calls[i];
                if (call.Due > now)
                    break;
                if (call.Order >= lastOrder)
                    continue;
                ran = i + 1;
                if (call.Cancelled || call.Target.IsDestroyed)
                    continue;
                MarkCancelled(i);
                Invoke(call);
            }
        }
        finally
        {
            _running = false;
        }
        if (ran > 0)
            _calls.RemoveAll(_isOver);
    }

    void Invoke(in Call call)
    {
        try
        {
            if (call.Run is { } run)
                run(call.Target);
            else
                call.Method.Invoke(call.Target, null);
        }
        catch (Exception e) when (call.Run is not null || e is TargetInvocationException)
        {
            host.Log.Error($"Delayed call '{call.Name}' of '{call.Target}' failed: {(e as TargetInvocationException)?.InnerException ?? e}");
        }
    }

    void MarkCancelled(int index)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        span[index].Cancelled = true;
    }

    /// <summary>Forgets the calls of destroyed behaviours.</summary>
    public void Compact() => _calls.RemoveAll(_isOrphan);
}
