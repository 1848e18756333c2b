using Krellbrook.Engine.Sdk.Analytics;

namespace Krellbrook.Testing.Sdk;

/// <summary>
/// An analytics SDK for tests: it records events and checks, and the test completes the pending checks
/// when it likes, on the calling thread or on a worker thread of its own.
/// </summary>
public sealed class ScriptedAnalytics : IAnalytics
{
    readonly Lock _lock = new();
    readonly List<Action<DependencyStatus>> _pending = [];
    readonly List<string> _events = [];
    int _checksStarted;
    volatile bool _collecting;

    /// <summary>Thrown by <see cref="CheckAndFixDependencies"/> when set, as by an SDK that fails to start.</summary>
    public Exception? CheckFailure { get; set; }

    /// <summary>Thrown by <see cref="LogEvent"/> when set.</summary>
    public Exception? LogFailure { get; set; }

    /// <summary>Checks started so far.</summary>
    public int ChecksStarted
    {
        get
        {
            lock (_lock) return _checksStarted;
        }
    }

    /// <summary>Checks started and not yet completed.</summary>
    public int PendingChecks
    {
        get
        {
            lock (_lock) return _pending.Count;
        }
    }

    /// <summary>True while events are collected.</summary>
    public bool IsCollectionEnabled => _collecting;

    /// <summary>The managed id of the thread that last switched collection on, or 0.</summary>
    public int CollectionSwitchedOnThread { get; private set; }

    /// <summary>The events logged while collection was on, oldest first.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            lock (_lock) return _events.ToArray();
        }
    }

    /// <inheritdoc/>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (CheckFailure is { } failure)
            throw failure;
        lock (_lock)
        {
            _checksStarted++;
            _pending.Add(completed);
        }
    }

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        if (enabled)
            CollectionSwitchedOnThread = Environment.CurrentManagedThreadId;
    }

    /// <inheritdoc/>
    public void LogEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (LogFailure is { } failure)
            throw failure;
        if (!_collecting)
            return;
        lock (_lock) _events.Add(name);
    }

    /// <summary>Completes every pending check with <paramref name="status"/>, oldest first, on the calling thread.</summary>
    public void CompleteChecks(DependencyStatus status)
    {
        Action<DependencyStatus>[] pending;
        lock (_lock)
        {
            pending = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var completed in pending)
            completed(status);
    }

    /// <summary>Completes every pending check on a new worker thread, as the real SDK does, and returns once they have run.</summary>
    public void CompleteChecksOnWorker(DependencyStatus status)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // Caught here and thrown again on the caller's thread: on the worker it would end the process.
            try
            {
                CompleteChecks(status);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "Analytics check" };
        worker.Start();
        worker.Join();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
