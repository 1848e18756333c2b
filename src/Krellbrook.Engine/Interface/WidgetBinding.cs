using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// A widget's call set up in scene data: a public method of a component, by name, with at most one fixed
/// argument (<see cref="Text"/>, <see cref="Number"/> or <see cref="Flag"/>).
/// </summary>
/// <remarks>
/// A reference to an object (not to one of its components) calls the first component of that object that
/// has the method; on an object, <c>SetActive</c> with a <see cref="Flag"/> shows or hides it. A binding of a
/// slider or dropdown without a fixed argument passes the widget's new value to a method of one parameter.
/// </remarks>
public sealed class WidgetBinding
{
    public Component? Target;
    public string Method = "";
    public string? Text;
    public int? Number;
    public bool? Flag;

    public WidgetBinding()
    {
    }

    public WidgetBinding(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    public override string ToString() => $"{Target?.ToString() ?? "(no target)"}.{Method}";

    /// <summary>
    /// Calls the bound method. <paramref name="value"/> and <paramref name="valueText"/> are the widget's
    /// value for a binding without a fixed argument (the text is passed to a method that takes text).
    /// </summary>
    internal void Invoke(ILog log, object? value = null, string? valueText = null)
    {
        if (!Target.IsAlive())
        {
            log.Error($"Widget binding '{this}' has no live target.");
            return;
        }
        if (string.IsNullOrEmpty(Method))
        {
            log.Error($"Widget binding on '{Target}' names no method.");
            return;
        }
        var fixedCount = (Text is null ? 0 : 1) + (Number is null ? 0 : 1) + (Flag is null ? 0 : 1);
        if (fixedCount > 1)
        {
            log.Error($"Widget binding '{this}' has more than one argument.");
            return;
        }
        object? argument = Text ?? (object?)Number ?? Flag;
        var withArgument = fixedCount == 1 || value is not null;
        var target = FindTarget(withArgument ? 1 : 0);
        if (target is null && fixedCount == 0 && value is not null)
        {
            // A widget's value is offered, not forced: a method without a parameter is called too.
            withArgument = false;
            target = FindTarget(0);
        }
        if (target is null)
        {
            if (Target is Transform { Object: var obj } && Method == "SetActive" && Flag is { } show)
            {
                obj.SetActive(show);
                return;
            }
            var what = Target is Transform ? $"object '{Target.Object.Name}' has no component with" : $"'{Target}' has no";
            log.Error($"Widget binding: {what} a method '{Method}'{(fixedCount == 1 ? " taking one argument" : "")}.");
            return;
        }
        if (fixedCount == 0 && withArgument)
        {
            var parameter = MethodCache.Find(target.GetType(), Method, 1)!.GetParameters()[0].ParameterType;
            argument = parameter == typeof(string) && valueText is not null ? valueText : value;
        }
        MethodCache.Invoke(target, Method, argument, withArgument, log);
    }

    /// <summary>The component to call: the referenced one, or for an object the first component that has the method.</summary>
    Component? FindTarget(int parameterCount)
    {
        if (Target is not Transform transform)
            return MethodCache.Find(Target!.GetType(), Method, parameterCount) is not null ? Target : null;
        var components = transform.Object.Components;
        for (var i = 1; i < components.Count; i++)
            if (!components[i].IsDestroyed && MethodCache.Find(components[i].GetType(), Method, parameterCount) is not null)
                return components[i];
        return MethodCache.Find(typeof(Transform), Method, parameterCount) is not null ? transform : null;
    }
}
