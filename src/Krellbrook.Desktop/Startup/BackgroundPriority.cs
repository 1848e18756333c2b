using System.Runtime.InteropServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Lowers the calling thread's scheduling priority on Linux, where <see cref="Thread.Priority"/> changes nothing: work
/// that only gets ahead of the game (compiling code it will run) then takes the cores the main thread and the driver's
/// pixel threads leave, instead of taking turns with them on a busy machine.
/// </summary>
internal static partial class BackgroundPriority
{
    const int ProcessOrThread = 0;

    /// <summary>The nice value given: well below the game's own threads, not so low that a busy machine never runs it.</summary>
    public const int Nice = 10;

    /// <summary>
    /// Lowers the calling thread only, never raising one that runs lower already; returns whether it was lowered (false
    /// off Linux or where the C library lacks the calls).
    /// </summary>
    public static bool LowerThisThread()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            // On Linux the "process" of these calls is a thread id: the calling thread alone is lowered.
            var thread = GetThreadId();
            return GetPriority(ProcessOrThread, thread) < Nice && SetPriority(ProcessOrThread, thread, Nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "getpriority")]
    private static partial int GetPriority(int which, int who);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
