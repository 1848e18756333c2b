using System.Globalization;

namespace Krellbrook.Engine.Platform;

/// <summary>
/// The debug log of a run, kept in a file (the one of the previous run is kept beside it): every line goes
/// to the file, error lines to standard error too, plain lines to standard output too while
/// <see cref="Echo"/> is on. The window echoes its start-up lines and, asked to, everything.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "krellbrook.log";

    /// <summary>The previous run's log, kept for one more run.</summary>
    public const string PreviousFileName = "krellbrook.previous.log";

    readonly Lock _lock = new();
    readonly TextWriter _output;
    readonly TextWriter _errors;
    readonly IClock _clock;
    StreamWriter? _file;
    volatile bool _echo = true;

    FileLog(StreamWriter? file, string path, IClock clock, TextWriter output, TextWriter errors)
    {
        _clock = clock;
        _file = file;
        FilePath = path;
        _output = output;
        _errors = errors;
    }

    /// <summary>The log file.</summary>
    public string FilePath { get; }

    /// <summary>True while plain lines are written to standard output as well as the file; on from the start.</summary>
    public bool Echo
    {
        get => _echo;
        set => _echo = value;
    }

    /// <summary>
    /// Starts the log in <paramref name="folder"/>, moving the last run's aside. A file that cannot be
    /// written leaves the log on the console alone, and says so on <paramref name="errors"/>. Each line
    /// in the file starts with the time of <paramref name="clock"/>.
    /// </summary>
    public static FileLog Open(string folder, IClock clock, TextWriter? output = null, TextWriter? errors = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(clock);
        output ??= Console.Out;
        errors ??= Console.Error;
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        StreamWriter? file = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            // Flushed after each whole line (see Write).
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The log file '{path}' cannot be written ({e.Message}); logging to the console only.");
        }
        return new FileLog(file, path, clock, output, errors);
    }

    /// <inheritdoc/>
    public void Info(string text) => Write(text, _echo ? _output : null);

    /// <summary>Writes one plain line to the file and to standard output, echo or not: what the window itself reports.</summary>
    public void Announce(string text) => Write(text, _output);

    /// <inheritdoc/>
    public void Error(string text) => Write(text, _errors);

    void Write(string text, TextWriter? console)
    {
        lock (_lock)
        {
            // Without a file the console is all there is.
            (_file is null ? console ?? _output : console)?.WriteLine(text);
            try
            {
                if (_file is { } file)
                {
                    // The time is formatted in place and each line flushed: a line makes no text of its own.
                    Span<char> time = stackalloc char[16];
                    _clock.LocalNow.TryFormat(time, out var length, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
                    file.Write(time[..length]);
                    file.WriteLine(text);
                    file.Flush();
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _file = null;
                _errors.WriteLine($"The log file '{FilePath}' stopped taking lines ({e.Message}); logging to the console only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
