namespace Krellbrook.Engine.Platform;

/// <summary>Writes plain lines to standard output and error lines to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string text) => Console.Out.WriteLine(text);

    public void Error(string text) => Console.Error.WriteLine(text);
}
