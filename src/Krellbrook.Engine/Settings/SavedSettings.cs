using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Settings;

/// <summary>
/// The game's saved preferences: string keys, each holding one int, float or string, kept in a JSON file
/// that survives restarts.
/// </summary>
/// <remarks>
/// <para>
/// Reads and writes work on memory and cost next to nothing, so a value may be set every frame. A
/// background thread saves a snapshot shortly after the last change (about 100 ms later), and changes
/// made in between are saved together. <see cref="Flush"/> and <see cref="Dispose"/> save at once; an
/// instance left undisposed is disposed when the process exits normally.
/// </para>
/// <para>
/// Saving writes a temporary file next to the settings file, flushes it to disk and then swaps it in,
/// keeping the previous file as <c>settings.json.bak</c>, so a process killed at any moment leaves either
/// the old or the new settings. A file that can't be used is moved aside (<c>settings.json.corrupt</c>),
/// reported on the log, and the store starts from the backup or from nothing. Failed saves are reported
/// once and tried again with the next change.
/// </para>
/// <para>
/// Made for the main thread: the game's calls come from one thread, which shares the values with the
/// writer thread under a short lock.
/// </para>
/// </remarks>
public sealed class SavedSettings : IDisposable
{
    /// <summary>The environment variable that, when set, names the folder the settings file lives in.</summary>
    public const string DataDirVariable = "KRELLBROOK_DATA_DIR";

    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    const string AppFolderName = "krellbrook";

    static readonly TimeSpan DefaultCoalescingWindow = TimeSpan.FromMilliseconds(100);

    readonly string _path;
    readonly ILog _log;
    readonly TimeSpan _coalescingWindow;

    // Guards the values and the flags below; held only to read, change or copy the map.
    readonly Lock _lock = new();
    readonly Dictionary<string, SettingValue> _values;
    bool _dirty;
    bool _writerWoken;
    bool _disposed;

    // One file write at a time, each with a snapshot taken while holding it, so a later write never
    // loses to an earlier one.
    readonly Lock _writeLock = new();
    bool _failureLogged;

    readonly AutoResetEvent _wake = new(false);
    readonly AutoResetEvent _windowClosed = new(false);
    readonly ManualResetEvent _stop = new(false);
    readonly WaitHandle[] _wakeOrStop;
    readonly WaitHandle[] _stopOrWindowClosed;
    readonly Thread _writer;

    readonly object _countGate = new();
    int _writeAttempts;
    int _diskWrites;

    /// <summary>Opens the settings stored at <paramref name="filePath"/>, or starts empty when there are none.</summary>
    /// <remarks>
    /// Never throws for what is on disk: an unreadable or unusable file is reported on <paramref name="log"/>
    /// and the store starts from the backup or empty. The folder is created with the first save.
    /// </remarks>
    /// <param name="filePath">The settings file, usually <see cref="DefaultFilePath"/>.</param>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is null, empty or not a valid path.</exception>
    public SavedSettings(string filePath, ILog log)
        : this(filePath, log, DefaultCoalescingWindow)
    {
    }

    /// <summary>Saves <paramref name="coalescingWindow"/> after the first unsaved change; infinite leaves saving to <see cref="CloseCoalescingWindow"/>, Flush and Dispose.</summary>
    internal SavedSettings(string filePath, ILog log, TimeSpan coalescingWindow)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.GetFullPath(filePath);
        _log = log;
        _coalescingWindow = coalescingWindow;
        _values = SettingsFile.Load(_path, log);

        _wakeOrStop = [_wake, _stop];
        _stopOrWindowClosed = [_stop, _windowClosed];
        _writer = new Thread(RunWriter) { IsBackground = true, Name = "Saved settings writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath => _path;

    /// <summary>Successful file writes so far, for tests that check writes are coalesced.</summary>
    internal int DiskWrites => Volatile.Read(ref _diskWrites);

    /// <summary>File writes tried so far, successful or not.</summary>
    internal int WriteAttempts => Volatile.Read(ref _writeAttempts);

    /// <summary>
    /// The settings file the game uses: <c>settings.json</c> in <see cref="DataDirVariable"/>'s folder if
    /// set, else in <c>$XDG_DATA_HOME/krellbrook</c>, else in <c>~/.local/share/krellbrook</c>.
    /// </summary>
    /// <remarks>A relative <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say.</remarks>
    public static string DefaultFilePath()
    {
        var folder = Environment.GetEnvironmentVariable(DataDirVariable);
        if (string.IsNullOrWhiteSpace(folder))
        {
            var xdgDataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
                ? xdgDataHome
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            folder = Path.Combine(dataHome, AppFolderName);
        }
        return Path.GetFullPath(Path.Combine(folder, FileName));
    }

    /// <summary>The int stored under <paramref name="key"/>, or 0 when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public int GetInt(string key, int defaultValue) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or 0 when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or "" when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public string GetString(string key) => GetString(key, "");

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or the key holds another type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public string GetString(string key, string defaultValue) =>
        TryGet(key, SettingKind.String, out var value) ? value.Text : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing whatever the key held.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty, or has an unpaired surrogate.</exception>
    /// <exception cref="ObjectDisposedException">The store has been disposed.</exception>
    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, bit for bit (NaN and infinities included), replacing whatever the key held.</summary>
    /// <remarks>Every NaN reads back as <see cref="float.NaN"/>: the file keeps no NaN payload.</remarks>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty, or has an unpaired surrogate.</exception>
    /// <exception cref="ObjectDisposedException">The store has been disposed.</exception>
    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    /// <summary>Stores <paramref name="value"/> (any text, empty included) under <paramref name="key"/>, replacing whatever the key held.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="value"/> is null.</exception>
    /// <exception cref="ArgumentException">
    /// <paramref name="key"/> is null or empty, or the key or <paramref name="value"/> has an unpaired surrogate,
    /// which UTF-8 can't hold.
    /// </exception>
    /// <exception cref="ObjectDisposedException">The store has been disposed.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!SettingsFile.IsValidText(value))
            throw new ArgumentException($"The value for the key \"{key}\" has an unpaired surrogate, which the settings file can't hold.", nameof(value));
        Set(key, SettingValue.FromString(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value; a key that isn't there is left alone.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is null or empty.</exception>
    /// <exception cref="ObjectDisposedException">The store has been disposed.</exception>
    public void DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        bool wake;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.Remove(key))
                return;
            wake = MarkDirty();
        }
        if (wake)
            _wake.Set();
    }

    /// <summary>Saves every unsaved change now, on the calling thread; does nothing when all is saved or after <see cref="Dispose"/>.</summary>
    /// <remarks>A failed save is reported on the log, not thrown, and the changes stay pending.</remarks>
    public void Flush()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
        }
        WritePending(fromWriter: false);
    }

    /// <summary>Stops the writer thread and saves every unsaved change; later changes throw, reads still answer.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _stop.Set();
        _writer.Join();
        WritePending(fromWriter: false);
        _wake.Dispose();
        _windowClosed.Dispose();
        _stop.Dispose();
    }

    /// <summary>Ends the writer's current wait for more changes, so it saves now; the next window starts afresh.</summary>
    internal void CloseCoalescingWindow() => _windowClosed.Set();

    /// <summary>Waits until <see cref="WriteAttempts"/> reaches <paramref name="count"/>; false if it hasn't within <paramref name="timeout"/>.</summary>
    internal bool WaitForWriteAttempts(int count, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_countGate)
        {
            while (_writeAttempts < count)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_countGate, TimeSpan.FromMilliseconds(left)))
                    return _writeAttempts >= count;
            }
        }
        return true;
    }

    bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_lock)
            return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    void Set(string key, SettingValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!SettingsFile.IsValidText(key))
            throw new ArgumentException("The key has an unpaired surrogate, which the settings file can't hold.", nameof(key));

        bool wake;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // The game sets some keys every frame, mostly to what they already hold: that isn't a change.
            if (_values.TryGetValue(key, out var old) && old.SameAs(value))
                return;
            _values[key] = value;
            wake = MarkDirty();
        }
        if (wake)
            _wake.Set();
    }

    /// <summary>Marks the map changed; true when the writer needs waking. Call holding <see cref="_lock"/>.</summary>
    bool MarkDirty()
    {
        _dirty = true;
        if (_writerWoken)
            return false;
        _writerWoken = true;
        return true;
    }

    void RunWriter()
    {
        while (true)
        {
            if (WaitHandle.WaitAny(_wakeOrStop) == 1)
                return;
            // Later changes join this save. On stop, Dispose saves them itself.
            if (WaitHandle.WaitAny(_stopOrWindowClosed, _coalescingWindow) == 0)
                return;
            try
            {
                WritePending(fromWriter: true);
            }
            catch (Exception e)
            {
                // A fault here would take the whole game down over a preferences file.
                _log.Error($"The settings writer failed: {e}");
            }
        }
    }

    void WritePending(bool fromWriter)
    {
        lock (_writeLock)
        {
            KeyValuePair<string, SettingValue>[] snapshot;
            lock (_lock)
            {
                if (fromWriter)
                    _writerWoken = false;
                if (!_dirty)
                    return;
                _dirty = false;
                snapshot = [.. _values];
            }
            // A stable order keeps the file diffable and its writes reproducible.
            Array.Sort(snapshot, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

            try
            {
                SettingsFile.Write(_path, snapshot);
                Interlocked.Increment(ref _diskWrites);
                _failureLogged = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The changes stay pending, so the next change, Flush or Dispose tries again.
                lock (_lock) _dirty = true;
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    _log.Error($"Could not save settings to {_path} ({e.Message}); keeping them in memory and trying again with the next change.");
                }
            }
            finally
            {
                lock (_countGate)
                {
                    _writeAttempts++;
                    Monitor.PulseAll(_countGate);
                }
            }
        }
    }

    void OnProcessExit(object? sender, EventArgs e) => Dispose();
}
