using System.Diagnostics;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>Runs the built window program as a child process and collects what it printed.</summary>
public static class DesktopProcess
{
    /// <summary>How long one run may take before it counts as hung.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";

        /// <summary>The whole number on the report's line "<paramref name="name"/> value".</summary>
        public int Reported(string name)
        {
            foreach (var line in Output.Split('\n'))
                if (line.StartsWith(name + " ", StringComparison.Ordinal))
                    return int.Parse(line[(name.Length + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            throw new Xunit.Sdk.XunitException($"the report has no '{name}' line:\n{this}");
        }
    }

    /// <summary>The window program beside this test build, in the same configuration.</summary>
    public static string ProgramPath() => BuiltPath(Path.Combine("src", "Krellbrook.Desktop"), "Krellbrook.Desktop.dll");

    /// <summary>The window's benchmark host (bench/Krellbrook.WindowBench), built with this test build, in the same configuration.</summary>
    public static string BenchHostPath() => BuiltPath(Path.Combine("bench", "Krellbrook.WindowBench"), "Krellbrook.WindowBench.dll");

    static string BuiltPath(string project, string assembly)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var directory = here; directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Krellbrook.slnx")))
                return Path.Combine(directory.FullName, project, "bin", configuration, framework, assembly);
        }
        throw new InvalidOperationException("The repository root (with Krellbrook.slnx) is not above the test build.");
    }

    /// <summary>Runs the program with <paramref name="arguments"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] arguments) =>
        Run(ProgramPath(), environment, arguments);

    /// <summary>Runs <paramref name="program"/> (a built .dll) with <paramref name="arguments"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Result Run(string program, IReadOnlyDictionary<string, string?> environment, params string[] arguments)
    {
        using var process = Process.Start(StartInfo(program, environment, arguments)) ?? throw new InvalidOperationException("The window program did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The window program ran longer than {Limit.TotalMinutes} minutes: {string.Join(' ', arguments)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    /// <summary>How to start the program with <paramref name="arguments"/>, its output read by the caller; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?> environment, IReadOnlyList<string> arguments) =>
        StartInfo(ProgramPath(), environment, arguments);

    static ProcessStartInfo StartInfo(string program, IReadOnlyDictionary<string, string?> environment, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return start;
    }
}
