using System.Reflection;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Game.Menu;

namespace Krellbrook.Desktop.Tests.Startup;

public sealed class CodeWarmupTests
{
    [Fact]
    public void The_engine_the_game_and_the_window_compile_ahead_without_an_error()
    {
        Assembly[] assemblies = [typeof(GameHost).Assembly, typeof(GameManager).Assembly, typeof(DesktopApp).Assembly];
        var methods = assemblies.SelectMany(static a => a.GetTypes()).Where(static t => !t.ContainsGenericParameters)
            .Sum(static t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Count(static m => !m.IsAbstract && !m.ContainsGenericParameters));

        var compiled = CodeWarmup.Compile(assemblies);

        // Constructors count too; what is left out are methods without a body of their own.
        Assert.True(compiled > methods * 0.9, $"{compiled} compiled of about {methods} methods");
    }

    [Fact]
    public void The_warm_up_threads_run_the_first_work_once_and_all_come_to_an_end()
    {
        var runs = 0;

        var threads = CodeWarmup.Start(() => Interlocked.Increment(ref runs), typeof(CodeWarmup).Assembly);
        foreach (var thread in threads)
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "a warm-up thread is still running");

        Assert.Equal(CodeWarmup.Workers, threads.Count);
        Assert.Equal(1, runs);
    }
}
