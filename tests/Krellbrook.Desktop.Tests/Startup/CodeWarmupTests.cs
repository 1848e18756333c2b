/*
 * Checks that code is compiled ahead of use: which methods CodeWarmup plans, how many of them
 * compile, and that its threads finish. The small generic types at the top are samples for Plan,
 * which finds them by scanning this test assembly. Named turns a planned piece of work into
 * readable text, so the tests can look for one method with its type arguments.
 */
using System.Reflection;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Game.Menu;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Tests.Startup;

/// <summary>Generic code as the game's assemblies hold it: closed by a base, by a field, and open for reference types.</summary>
public class WarmHolder<T>
{
    public T? Value;

    public T? Get() => Value;

    public System.Collections.IEnumerator Run() => Routine();

    /// <summary>
    /// An iterator's body runs in the MoveNext of a nested type, which is generic along with its
    /// holder. The plan has to close that type too.
    /// </summary>
    System.Collections.IEnumerator Routine()
    {
        yield return Value;
    }
}

/// <summary>
/// Closes the holder twice: with int through its base and with float through its field.
/// </summary>
public sealed class WarmInts : WarmHolder<int>
{
    public WarmHolder<float> Floats = new();

    /// <summary>
    /// The constraint admits Component itself, so this one can be planned with it.
    /// </summary>
    public static T? Found<T>() where T : Component => null;

    /// <summary>
    /// No reference type meets a struct constraint, so this must stay out of the plan.
    /// </summary>
    public static T Valued<T>() where T : struct => default;

    // Component is abstract: no stand-in meets this one.
    public static T Made<T>() where T : Component, new() => new();
}

public sealed class CodeWarmupTests
{
    [Fact]
    public void The_engine_the_game_and_the_window_compile_ahead_without_an_error()
    {
        Assembly[] assemblies = [typeof(GameHost).Assembly, typeof(GameManager).Assembly, typeof(DesktopApp).Assembly];
        // Counts methods with a body that need no type arguments, each at the type that declares
        // it, so inherited ones aren't counted again.
        var methods = assemblies.SelectMany(static a => a.GetTypes()).Where(static t => !t.ContainsGenericParameters)
            .Sum(static t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Count(static m => !m.IsAbstract && !m.ContainsGenericParameters));

        var compiled = CodeWarmup.Compile(assemblies);

        // Constructors count too; what is left out are methods without a body of their own.
        Assert.True(compiled > methods * 0.9, $"{compiled} compiled of about {methods} methods");
    }

    /// <summary>
    /// Gives names such as WarmHolder`1.Get[Int32], with the outer type and a plus sign in front
    /// for a nested one. Work without type arguments ends in empty brackets.
    /// </summary>
    static string Named(CodeWarmup.Work work)
    {
        var type = work.Method.DeclaringType!;
        var owner = type.DeclaringType is { } outer ? $"{outer.Name}+" : "";
        return $"{owner}{type.Name}.{work.Method.Name}[{string.Join(",", (work.Arguments ?? []).Select(static a => a.Name))}]";
    }

    [Fact]
    public void Generic_code_is_compiled_as_its_bases_and_fields_close_it_and_for_reference_types_where_its_constraints_allow()
    {
        var works = CodeWarmup.Plan([typeof(WarmInts).Assembly]).ToList();
        var planned = works.Select(Named).ToList();

        Assert.Contains("WarmHolder`1.Get[Int32]", planned);   // a base
        Assert.Contains("WarmHolder`1.Get[Single]", planned);  // a field
        Assert.Contains("WarmHolder`1.Get[Object]", planned);  // every reference type
        Assert.Contains(planned, static p => p.StartsWith("WarmHolder`1+<Routine>", StringComparison.Ordinal) && p.EndsWith(".MoveNext[Int32]", StringComparison.Ordinal));
        Assert.Contains("WarmInts.Found[Component]", planned);
        Assert.DoesNotContain(planned, static p => p.StartsWith("WarmInts.Valued", StringComparison.Ordinal) || p.StartsWith("WarmInts.Made", StringComparison.Ordinal));
        // No method may be planned twice with the same arguments, which would only compile it
        // again.
        Assert.Equal(works.Count, works.DistinctBy(static w => (w.Method, Named(w))).Count());
    }

    [Fact]
    public void The_game_s_generic_code_is_planned_and_compiles()
    {
        Assembly[] assemblies = [typeof(GameHost).Assembly, typeof(GameManager).Assembly, typeof(DesktopApp).Assembly];
        var planned = CodeWarmup.Plan(assemblies).Select(Named).ToList();

        // The sliders' values and the widgets' listeners, each as the interface uses it.
        Assert.Contains($"{typeof(ValueWidget<>).Name}.set_Value[Single]", planned);
        Assert.Contains(planned, static p => p.StartsWith("ListenerList`1.Add[", StringComparison.Ordinal));
        // Leaves room for one in twenty of the planned methods not to compile.
        Assert.True(CodeWarmup.Compile(assemblies) > planned.Count * 0.95, "most planned methods compile");
    }

    [Fact]
    public void The_warm_up_runs_its_first_work_once_and_its_widened_threads_all_come_to_an_end()
    {
        var runs = 0;

        // The counter is raised on another thread, hence Interlocked.
        var warmup = CodeWarmup.Start(() => Interlocked.Increment(ref runs), typeof(CodeWarmup).Assembly);
        warmup.Widen(2);
        // Joining every thread before reading the counter makes sure that no late run is missed.
        foreach (var thread in warmup.Threads)
            Assert.True(thread.Join(TimeSpan.FromMinutes(1)), "a warm-up thread is still running");

        // One thread from Start and two from Widen.
        Assert.Equal(3, warmup.Threads.Count);
        Assert.Equal(1, runs);
    }
}
