using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Routines;

/// <summary>
/// Finds a behaviour's methods by name for delayed calls, routines and scene button bindings; each
/// (type, name) is looked up once per process.
/// </summary>
public static class MethodCache
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();
    static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>> Calls = new();
    static readonly MethodInfo MakeCall = typeof(MethodCache).GetMethod(nameof(CallOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The instance method of <paramref name="type"/> (or a base) named <paramref name="name"/> with <paramref name="parameterCount"/> parameters.</summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount) =>
        Methods.GetOrAdd((type, name, parameterCount), static key =>
        {
            var (t, n, count) = key;
            for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
            {
                foreach (var method in current.GetMethods(Instance | BindingFlags.DeclaredOnly))
                    if (method.Name == n && method.GetParameters().Length == count && !method.IsGenericMethodDefinition)
                        return method;
            }
            return null;
        });

    /// <summary>
    /// Looks up at once every method of <paramref name="type"/> that <see cref="Find"/> could be asked for (none or
    /// one parameter), as it would find them, so that a delayed call or routine first made in play looks nothing up;
    /// a behaviour's own methods without parameters or result get their <see cref="CallFor"/> too.
    /// </summary>
    internal static void Describe(Type type)
    {
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            var own = current.IsSubclassOf(typeof(Behaviour)) && !current.ContainsGenericParameters;
            Func<MethodInfo, Action<Behaviour>>? make = null;
            foreach (var method in current.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                var count = method.GetParameters().Length;
                if (count > 1 || method.IsGenericMethodDefinition)
                    continue;
                Methods.TryAdd((type, method.Name, count), method);
                if (!own || count != 0 || method.ReturnType != typeof(void) || method.IsAbstract || Calls.ContainsKey(method))
                    continue;
                make ??= MakeCall.MakeGenericMethod(current).CreateDelegate<Func<MethodInfo, Action<Behaviour>>>();
                Calls.TryAdd(method, make(method));
            }
        }
    }

    /// <summary>
    /// A call of <paramref name="method"/> (a behaviour's own, without parameters or result) made when its type was
    /// described, or null. Calling through it allocates nothing; the runtime's reflection invoker is made at a
    /// method's first call and replaced by generated code at its second, which both allocate.
    /// </summary>
    internal static Action<Behaviour>? CallFor(MethodInfo method) => Calls.GetValueOrDefault(method);

    static Action<Behaviour> CallOf<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    /// <summary>Calls <paramref name="target"/>'s method by name with no argument or one; false when there is no such method.</summary>
    public static bool Invoke(Component target, string name, object? argument, bool withArgument, ILog log)
    {
        var method = Find(target.GetType(), name, withArgument ? 1 : 0);
        if (method is null)
        {
            log.Error($"'{target}' has no method '{name}'{(withArgument ? " taking one argument" : "")}.");
            return false;
        }
        try
        {
            method.Invoke(target, withArgument ? [Convert(argument, method.GetParameters()[0].ParameterType)] : null);
        }
        catch (TargetInvocationException e)
        {
            log.Error($"'{target}'.{name} failed: {e.InnerException}");
        }
        catch (ArgumentException e)
        {
            log.Error($"'{target}'.{name} cannot take the argument: {e.Message}");
        }
        return true;
    }

    internal static IEnumerator? MakeRoutine(Behaviour owner, string name, object? argument, ILog log)
    {
        var withArgument = argument is not null;
        var method = Find(owner.GetType(), name, withArgument ? 1 : 0);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            log.Error($"'{owner}' has no routine '{name}'.");
            return null;
        }
        return (IEnumerator?)method.Invoke(owner, withArgument ? [Convert(argument, method.GetParameters()[0].ParameterType)] : null);
    }

    static object? Convert(object? value, Type to)
    {
        if (value is null || to.IsInstanceOfType(value))
            return value;
        return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
