using Krellbrook.Desktop.Startup;

namespace Krellbrook.Desktop.Tests.Startup;

public sealed class BackgroundPriorityTests
{
    // The 19th field of /proc/thread-self/stat, after the name in brackets (which may hold spaces).
    static int NiceOfThisThread()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Lowering_a_thread_lowers_that_thread_alone_and_raises_none()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var before = NiceOfThisThread();
        (bool Lowered, int Nice) seen = default;

        var thread = new Thread(() => seen = (BackgroundPriority.LowerThisThread(), NiceOfThisThread()));
        thread.Start();
        thread.Join();

        // A thread already running lower keeps its priority; none is raised.
        Assert.Equal(before < BackgroundPriority.Nice, seen.Lowered);
        Assert.Equal(Math.Max(before, BackgroundPriority.Nice), seen.Nice);
        Assert.Equal(before, NiceOfThisThread());
    }
}
