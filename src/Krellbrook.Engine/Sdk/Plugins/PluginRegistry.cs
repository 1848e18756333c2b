namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>
/// The platform's plug-in classes by full name: the bridge through which the game reaches code outside
/// it. The platform fills it; lookups find only what was registered, never an arbitrary type.
/// </summary>
/// <remarks>Add it with <c>host.AddSystem(registry)</c>; game code finds it with <c>host.GetSystem&lt;PluginRegistry&gt;()</c>. Main thread only.</remarks>
public sealed class PluginRegistry : IEngineSystem
{
    readonly Dictionary<string, PluginClass> _classes = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="pluginClass"/> under its name.</summary>
    /// <exception cref="InvalidOperationException">Another class has that name.</exception>
    public void Register(PluginClass pluginClass)
    {
        ArgumentNullException.ThrowIfNull(pluginClass);
        if (_classes.TryGetValue(pluginClass.Name, out var existing) && existing != pluginClass)
            throw new InvalidOperationException($"A plug-in class named '{pluginClass.Name}' is registered already.");
        _classes[pluginClass.Name] = pluginClass;
    }

    /// <summary>Removes the class named <paramref name="className"/>; false when there was none.</summary>
    public bool Unregister(string className) => _classes.Remove(className);

    /// <summary>The class named <paramref name="className"/> exactly, or null.</summary>
    public PluginClass? FindClass(string? className) =>
        className is not null && _classes.TryGetValue(className, out var found) ? found : null;
}
