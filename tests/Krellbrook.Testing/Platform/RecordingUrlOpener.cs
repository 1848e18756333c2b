using Krellbrook.Engine.Platform;

namespace Krellbrook.Testing.Platform;

/// <summary>Writes down the addresses it would open, after the same checks as the real opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = [];
    readonly ILog _log;

    /// <param name="log">Where refused addresses are reported; a private <see cref="MemoryLog"/> when null.</param>
    public RecordingUrlOpener(ILog? log = null) => _log = log ?? new MemoryLog();

    /// <summary>A copy of the accepted addresses, oldest first, exactly as they were passed.</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    /// <inheritdoc/>
    public bool Open(string? url)
    {
        if (!UrlPolicy.Admit(url, _log))
            return false;
        lock (_opened) _opened.Add(url);
        return true;
    }
}
