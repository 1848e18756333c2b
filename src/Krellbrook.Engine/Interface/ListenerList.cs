using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A widget's run-time listeners. Calling them allocates nothing; a listener removed while they are being
/// called is not called after that, and one added meanwhile waits for the next call.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    readonly List<T?> _items = [];
    int _depth;
    bool _holes;

    public void Add(T? listener)
    {
        if (listener is not null)
            _items.Add(listener);
    }

    public void Remove(T? listener)
    {
        if (listener is null)
            return;
        var index = _items.LastIndexOf(listener);
        if (index < 0)
            return;
        if (_depth > 0)
        {
            _items[index] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void Clear()
    {
        if (_depth == 0)
        {
            _items.Clear();
            return;
        }
        for (var i = 0; i < _items.Count; i++)
            _items[i] = null;
        _holes = true;
    }

    /// <summary>Starts a call round; returns how many listeners it covers. Pair with <see cref="EndCall"/>.</summary>
    public int BeginCall()
    {
        _depth++;
        return _items.Count;
    }

    /// <summary>The listener at <paramref name="index"/> of this round, or null when it was removed.</summary>
    public T? At(int index) => index < _items.Count ? _items[index] : null;

    /// <summary>
    /// Calls every listener of this round through <paramref name="call"/> with <paramref name="argument"/>;
    /// one that throws is logged as the <paramref name="kind"/> listener of <paramref name="owner"/> and the others still run.
    /// </summary>
    public void CallEach<TArg>(TArg argument, Action<T, TArg> call, ILog log, string kind, object owner)
    {
        var count = BeginCall();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (At(i) is not { } listener)
                    continue;
                try
                {
                    call(listener, argument);
                }
                catch (Exception e)
                {
                    log.Error($"{kind} listener of '{owner}' failed: {e}");
                }
            }
        }
        finally
        {
            EndCall();
        }
    }

    public void EndCall()
    {
        if (--_depth > 0 || !_holes)
            return;
        _holes = false;
        _items.RemoveAll(static item => item is null);
    }
}
