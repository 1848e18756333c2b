using System.Reflection;
using System.Runtime.CompilerServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Compiles the game's and the engine's code on a background thread while the title shows, so that the
/// first menu and the first level do not stop the main thread to compile what they run.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// On a background thread of low priority, runs <paramref name="first"/> (code that is compiled only by running
    /// it), then compiles every plain method of <paramref name="assemblies"/>.
    /// </summary>
    public static Thread Start(Action? first, params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            // Only a head start: what is not compiled here is compiled at its first call, as without it.
            Try(first);
            Try(() => Compile(assemblies));
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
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
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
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
                    compiled += Prepare(method) ? 1 : 0;
                foreach (var constructor in type.GetConstructors(Declared))
                    compiled += Prepare(constructor) ? 1 : 0;
            }
        }
        return compiled;
    }

    static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || method.GetMethodBody() is null)
            return false;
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
