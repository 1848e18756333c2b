using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>A log that keeps every line in memory, so tests can read back what was written.</summary>
public sealed class MemoryLog : ILog
{
    readonly List<LogLine> _lines = [];
    readonly ILog? _forward;

    /// <param name="forward">Another log that receives every line too, if any.</param>
    public MemoryLog(ILog? forward = null) => _forward = forward;

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Info(string text) => Add(new LogLine(false, text));

    public void Error(string text) => Add(new LogLine(true, text));

    /// <summary>True when some line's text equals <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_lines)
        {
            foreach (var line in _lines)
                if (line.Text == text)
                    return true;
        }
        return false;
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    void Add(LogLine line)
    {
        lock (_lines) _lines.Add(line);
        if (line.IsError) _forward?.Error(line.Text); else _forward?.Info(line.Text);
    }
}
