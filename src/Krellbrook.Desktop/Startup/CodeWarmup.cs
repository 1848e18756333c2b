using System.Reflection;
using System.Runtime.CompilerServices;

namespace Krellbrook.Desktop.Startup;

/// <summary>
/// Compiles the game's and the engine's code on background threads while the title shows, so that the
/// first menu and the first level do not stop the main thread to compile what they run.
/// </summary>
public sealed class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly Lazy<Work[]> _methods;
    readonly List<Thread> _threads = [];
    int _next = -1;

    CodeWarmup(IEnumerable<Assembly> assemblies) => _methods = new(() => [.. Plan(assemblies)], LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Threads that compile at once when widened: a few, at a lowered priority, leaving most cores to the window's drawing.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>The threads started so far.</summary>
    public IReadOnlyList<Thread> Threads => _threads;

    /// <summary>
    /// On a background thread of low priority, runs <paramref name="first"/> (code that is compiled only by running
    /// it), then compiles the methods of <paramref name="assemblies"/> (see <see cref="Compile"/>); <see cref="Widen"/> shares that out.
    /// </summary>
    public static CodeWarmup Start(Action? first, params Assembly[] assemblies)
    {
        var warmup = new CodeWarmup(assemblies);
        warmup.Run(first);
        return warmup;
    }

    /// <summary>Starts <paramref name="threads"/> more threads on what is left to compile; each method is still compiled once.</summary>
    public void Widen(int threads)
    {
        for (var i = 0; i < threads; i++)
            Run(null);
    }

    void Run(Action? first)
    {
        var thread = new Thread(() =>
        {
            // Only a head start: what is not compiled here is compiled at its first call, as without it.
            BackgroundPriority.LowerThisThread();
            Try(first);
            Try(() => CompileShare());
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        _threads.Add(thread);
        thread.Start();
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

    /// <summary>
    /// Compiles every method of <paramref name="assemblies"/>: the plain ones, the generic ones for reference types where
    /// their constraints allow, and their generic types as closed by the assemblies' own bases and fields; returns how many.
    /// </summary>
    public static int Compile(IEnumerable<Assembly> assemblies) => new CodeWarmup(assemblies).CompileShare();

    // Takes the methods one at a time, however many threads compile them.
    int CompileShare()
    {
        var methods = _methods.Value;
        var compiled = 0;
        for (var i = Interlocked.Increment(ref _next); i < methods.Length; i = Interlocked.Increment(ref _next))
            compiled += Prepare(methods[i]) ? 1 : 0;
        return compiled;
    }

    /// <summary>A method to compile, with the type arguments of its type and then its own where it is generic.</summary>
    internal readonly record struct Work(MethodBase Method, Type[]? Arguments);

    /// <summary>What <see cref="Compile"/> compiles, in order.</summary>
    internal static IEnumerable<Work> Plan(IEnumerable<Assembly> assemblies)
    {
        var own = assemblies.ToHashSet();
        // Generic types of these assemblies closed by their users (the bases and fields that name them), compiled after
        // the plain code: their code is compiled once per value type argument and once for all reference types.
        var closed = new HashSet<Type>();
        foreach (var assembly in own)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsGenericTypeDefinition)
                {
                    if (StandIns(type.GetGenericArguments()) is { } arguments)
                        Close(type, arguments, own, closed);
                    continue;
                }
                foreach (var method in type.GetMethods(Declared))
                {
                    if (!method.IsGenericMethodDefinition)
                    {
                        if (HasBody(method))
                            yield return new Work(method, null);
                    }
                    else if (HasBody(method) && StandIns(method.GetGenericArguments()) is { } arguments && Meets(method, arguments))
                    {
                        yield return new Work(method, arguments);
                    }
                }
                foreach (var constructor in type.GetConstructors(Declared))
                    if (HasBody(constructor))
                        yield return new Work(constructor, null);
                for (var ancestor = type.BaseType; ancestor is not null; ancestor = ancestor.BaseType)
                    if (ancestor.IsConstructedGenericType)
                        Close(ancestor.GetGenericTypeDefinition(), ancestor.GetGenericArguments(), own, closed);
                foreach (var field in type.GetFields(Declared))
                    if (field.FieldType.IsConstructedGenericType)
                        Close(field.FieldType.GetGenericTypeDefinition(), field.FieldType.GetGenericArguments(), own, closed);
            }
        }
        foreach (var type in closed)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            foreach (var method in definition.GetMethods(Declared))
                if (!method.IsGenericMethodDefinition && HasBody(method))
                    yield return new Work(method, arguments);
            foreach (var constructor in definition.GetConstructors(Declared))
                if (HasBody(constructor))
                    yield return new Work(constructor, arguments);
        }
    }

    static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    // A stand-in can miss a constraint that names no type (a public constructor, say).
    static bool Meets(MethodInfo method, Type[] arguments)
    {
        try
        {
            method.MakeGenericMethod(arguments);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // A closed generic type of these assemblies, and the generic types nested in it (its routines' state) closed alike.
    static void Close(Type definition, Type[] arguments, HashSet<Assembly> own, HashSet<Type> closed)
    {
        if (!own.Contains(definition.Assembly) || arguments.Any(static a => a.ContainsGenericParameters))
            return;
        try
        {
            if (!closed.Add(definition.MakeGenericType(arguments)))
                return;
        }
        catch (ArgumentException)
        {
            return;
        }
        foreach (var nested in definition.GetNestedTypes(Declared))
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
                Close(nested, arguments, own, closed);
    }

    // Reference types that meet each parameter's constraints, so the code shared by every reference type argument is
    // compiled; null where a parameter takes value types only or its constraints name no single type to stand in.
    static Type[]? StandIns(Type[] parameters)
    {
        var types = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
                return null;
            var constraints = parameter.GetGenericParameterConstraints();
            var stand = constraints.FirstOrDefault(static c => c.IsClass) ?? (constraints.Length switch { 0 => typeof(object), 1 => constraints[0], _ => null });
            if (stand is null || stand.ContainsGenericParameters || stand.IsValueType)
                return null;
            types[i] = stand;
        }
        return types;
    }

    // Read from the method's flags: asking for its body would copy its code out for each method.
    static bool HasBody(MethodBase method) =>
        !method.IsAbstract && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;

    static bool Prepare(Work work)
    {
        try
        {
            if (work.Arguments is { } arguments)
                RuntimeHelpers.PrepareMethod(work.Method.MethodHandle, [.. arguments.Select(static t => t.TypeHandle)]);
            else
                RuntimeHelpers.PrepareMethod(work.Method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException
            or System.Security.VerificationException)
        {
            return false;
        }
    }
}
