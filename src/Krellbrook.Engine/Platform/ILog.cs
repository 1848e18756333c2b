namespace Krellbrook.Engine.Platform;

/// <summary>The debug log: plain lines and error lines, safe to call from any thread.</summary>
public interface ILog
{
    /// <summary>Writes one plain line.</summary>
    void Info(string text);

    /// <summary>Writes one error line.</summary>
    void Error(string text);
}
