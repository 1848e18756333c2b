using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, null);

    /// <summary>Runs the window on the command line <paramref name="args"/>, with the input of <paramref name="frameInput"/> too.</summary>
    public static int Run(IReadOnlyList<string> args, IFrameInput? frameInput)
    {
        var options = CommandLine.Parse(args, out var error, out var help);
        if (help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return (int)ExitCode.Ok;
        }
        if (options is null)
        {
            Console.Error.WriteLine($"Krellbrook.Desktop: {error}.");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return (int)ExitCode.BadArguments;
        }
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            // A worker thread that dies must not leave a window hanging: report it and end the process.
            Console.Error.WriteLine($"Krellbrook.Desktop stopped on an error: {e.ExceptionObject}");
            Environment.Exit((int)ExitCode.Failed);
        };
        NativeHeap.Configure();
        return (int)DesktopApp.Run(options, frameInput);
    }
}
