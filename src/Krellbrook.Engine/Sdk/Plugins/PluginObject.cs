namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>An object of a platform plug-in, with instance methods that take one text and return nothing.</summary>
public sealed class PluginObject
{
    readonly Dictionary<string, Action<string>> _methods = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) the method <paramref name="name"/>.</summary>
    public void AddMethod(string name, Action<string> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        _methods[name] = body;
    }

    /// <summary>True when the object has a method <paramref name="name"/>.</summary>
    public bool HasMethod(string name) => _methods.ContainsKey(name);

    /// <summary>Calls the method <paramref name="name"/> with <paramref name="argument"/>; false, and nothing happens, when there is no such method.</summary>
    public bool Call(string name, string argument)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_methods.TryGetValue(name, out var method))
            return false;
        method(argument);
        return true;
    }
}
