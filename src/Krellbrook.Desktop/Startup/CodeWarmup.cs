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

    /// <summary>Starts compiling every plain method of <paramref name="assemblies"/> on a background thread of low priority.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            try
            {
                Compile(assemblies);
            }
            catch (Exception)
            {
                // Only a head start: what is not compiled here is compiled at its first call, as without it.
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
        return thread;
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
