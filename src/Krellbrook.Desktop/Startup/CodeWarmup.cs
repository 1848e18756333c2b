using System.Reflection;
using System.Runtime.CompilerServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Compiles the game's and the engine's code on background threads while the title shows, so that the
/// first menu and the first level do not stop the main thread to compile what they run.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Threads that compile at once: a few, leaving most cores to the window's drawing.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>
    /// On <see cref="Workers"/> background threads of low priority, runs <paramref name="first"/> (code that is
    /// compiled only by running it) on one of them, and compiles every plain method of <paramref name="assemblies"/>
    /// on all of them, shared out in order.
    /// </summary>
    public static IReadOnlyList<Thread> Start(Action? first, params Assembly[] assemblies)
    {
        var queue = new Queue(assemblies);
        var threads = new Thread[Workers];
        for (var i = 0; i < threads.Length; i++)
        {
            var head = i == 0 ? first : null;
            threads[i] = new Thread(() =>
            {
                // Only a head start: what is not compiled here is compiled at its first call, as without it.
                Try(head);
                Try(() => queue.Compile());
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
            threads[i].Start();
        }
        return threads;
    }

    static void Try(Action? work)
    {
        try
        {
            work?.Invoke();
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Compiles every method of <paramref name="assemblies"/> that can be compiled without type arguments; returns how many.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies) => new Queue(assemblies).Compile();

    /// <summary>The methods to compile, listed once, and taken one at a time by however many threads compile them.</summary>
    sealed class Queue(IEnumerable<Assembly> assemblies)
    {
        readonly Lazy<MethodBase[]> _methods = new(() => [.. Methods(assemblies)], LazyThreadSafetyMode.ExecutionAndPublication);
        int _next = -1;

        public int Compile()
        {
            var methods = _methods.Value;
            var compiled = 0;
            for (var i = Interlocked.Increment(ref _next); i < methods.Length; i = Interlocked.Increment(ref _next))
                compiled += Prepare(methods[i]) ? 1 : 0;
            return compiled;
        }
    }

    static IEnumerable<MethodBase> Methods(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(Declared))
                    if (HasBody(method))
                        yield return method;
                foreach (var constructor in type.GetConstructors(Declared))
                    if (HasBody(constructor))
                        yield return constructor;
            }
        }
    }

    // Read from the method's flags: asking for its body would copy its code out for each method.
    static bool HasBody(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;

    static bool Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return false;
        }
    }
}
