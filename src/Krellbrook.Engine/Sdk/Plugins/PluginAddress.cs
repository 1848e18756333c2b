namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>Where a plug-in's method is found: its class's full name, the class-wide field that holds its object, and the method.</summary>
/// <remarks>The game names its plug-ins; the platform registers each one under the address the game gives it.</remarks>
public readonly record struct PluginAddress
{
    /// <exception cref="ArgumentException">A part is null or empty.</exception>
    public PluginAddress(string className, string field, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(field);
        ArgumentException.ThrowIfNullOrEmpty(method);
        ClassName = className;
        Field = field;
        Method = method;
    }

    /// <summary>The class's full name.</summary>
    public string ClassName { get; }

    /// <summary>The class-wide field that holds the plug-in's object.</summary>
    public string Field { get; }

    /// <summary>The object's method, which takes one text.</summary>
    public string Method { get; }
}
