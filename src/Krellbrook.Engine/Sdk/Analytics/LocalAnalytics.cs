using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Settings;

namespace Krellbrook.Engine.Sdk.Analytics;

/// <summary>
/// The desktop's analytics SDK: each event becomes one line, the local time and the name, in
/// <see cref="FileName"/> in the player's data folder. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// The dependency check completes on a thread-pool thread with <see cref="CheckResult"/>. Lines are
/// written by a background writer thread, so <see cref="LogEvent"/> never waits on the disk. A write
/// that fails is reported once on the log until writing works again; the lines of a failed write are lost.
/// </remarks>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    /// <summary>The name of the events file.</summary>
    public const string FileName = "analytics.log";

    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    readonly IClock _clock;
    readonly ILog _log;
    readonly BlockingCollection<Entry> _queue = new();
    readonly Lock _startLock = new();
    Thread? _writer;
    StreamWriter? _file;
    volatile bool _collecting;
    volatile bool _disposed;
    int _checkResult;
    bool _failing;

    /// <param name="folder">The folder of the events file; created when the first line is written.</param>
    /// <param name="clock">The local time each line is stamped with.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="checkResult">What every dependency check reports.</param>
    public LocalAnalytics(string folder, IClock clock, ILog log, DependencyStatus checkResult = DependencyStatus.Available)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(Path.Combine(folder, FileName));
        _clock = clock;
        _log = log;
        CheckResult = checkResult;
    }

    /// <summary>In the folder of the saved settings (<see cref="SavedSettings.DefaultFilePath"/>), on the platform's clock and log.</summary>
    public static LocalAnalytics ForDesktop(PlatformServices platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var folder = Path.GetDirectoryName(SavedSettings.DefaultFilePath())
            ?? throw new InvalidOperationException("The settings file has no folder.");
        return new LocalAnalytics(folder, platform.Clock, platform.Log);
    }

    /// <summary>The events file.</summary>
    public string FilePath { get; }

    /// <summary>What the dependency checks report; settable, to try the game's unavailable path.</summary>
    public DependencyStatus CheckResult
    {
        get => (DependencyStatus)Volatile.Read(ref _checkResult);
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a dependency status.");
            Volatile.Write(ref _checkResult, (int)value);
        }
    }

    /// <summary>True while events are collected.</summary>
    public bool IsCollectionEnabled => _collecting;

    /// <inheritdoc/>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        ThreadPool.QueueUserWorkItem(static state => state.Self.Complete(state.Completed), (Self: this, Completed: completed), preferLocal: false);
    }

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    /// <inheritdoc/>
    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("An event needs a name.", nameof(name));
        foreach (var c in name)
            if (char.IsControl(c))
                throw new ArgumentException("An event name is one line of text without control characters.", nameof(name));
        if (!_collecting || _disposed)
            return;
        var line = string.Concat(_clock.LocalNow.ToString(TimeFormat, CultureInfo.InvariantCulture), "\t", name);
        Enqueue(new Entry(line, null));
    }

    /// <summary>Completes once every line logged before the call is in the file (or failed to get there).</summary>
    public Task FlushAsync()
    {
        var flushed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Enqueue(new Entry(null, flushed)))
            flushed.TrySetResult();
        return flushed.Task;
    }

    /// <summary>Writes what is queued and closes the file; waits up to 5 s for the writer. Events logged after this are dropped.</summary>
    public void Dispose()
    {
        lock (_startLock)
        {
            if (_disposed)
                return;
            _disposed = true;
            _queue.CompleteAdding();
        }
        if (_writer is { } writer && !writer.Join(TimeSpan.FromSeconds(5)))
            _log.Error($"The analytics writer did not finish in time; the last events may be missing from {FilePath}.");
    }

    void Complete(Action<DependencyStatus> completed)
    {
        // An exception on a pool thread would end the process; report it instead.
        try
        {
            completed(CheckResult);
        }
        catch (Exception e)
        {
            _log.Error($"The analytics dependency check's completion failed: {e}");
        }
    }

    bool Enqueue(Entry entry)
    {
        lock (_startLock)
        {
            if (_disposed)
                return false;
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
                _writer.Start();
            }
            _queue.Add(entry);
            return true;
        }
    }

    void WriteLoop()
    {
        foreach (var entry in _queue.GetConsumingEnumerable())
        {
            if (entry.Line is { } line)
                Write(line);
            // Flush whenever the queue runs dry, so a burst costs one flush and a quiet game loses nothing.
            if (entry.Flushed is not null || _queue.Count == 0)
                FlushFile();
            entry.Flushed?.TrySetResult();
        }
        CloseFile();
    }

    void Write(string line)
    {
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
            }
            _file.WriteLine(line);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    void FlushFile()
    {
        try
        {
            _file?.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        if (!_failing)
            _log.Error($"Could not write analytics events to {FilePath}: {e.Message}");
        _failing = true;
        CloseFile();
    }

    void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stream is gone either way; the failure was reported when the write failed.
        }
        _file = null;
    }

    readonly record struct Entry(string? Line, TaskCompletionSource? Flushed);
}
