using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>
/// The desktop's share plug-in: a shared text goes to the clipboard, through the hook the window sets,
/// and to the log. Until the window sets <see cref="Clipboard"/>, it only goes to the log.
/// </summary>
public sealed class DesktopSharePlugin
{
    readonly ILog _log;

    DesktopSharePlugin(ILog log) => _log = log;

    /// <summary>Puts a text on the system clipboard; set by the window, main thread only.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>The text shared last, or null.</summary>
    public string? LastShared { get; private set; }

    /// <summary>Makes the plug-in and registers it at <paramref name="address"/>, the one the game shares through.</summary>
    /// <exception cref="ArgumentException"><paramref name="address"/> is the default value.</exception>
    /// <exception cref="InvalidOperationException">Another class is registered under the address's class name.</exception>
    public static DesktopSharePlugin Register(PluginRegistry registry, ILog log, PluginAddress address)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(log);
        if (address.ClassName is null)
            throw new ArgumentException("The plug-in needs an address to be registered at.", nameof(address));
        var plugin = new DesktopSharePlugin(log);
        var instance = new PluginObject();
        instance.AddMethod(address.Method, plugin.ShareOnClick);
        var pluginClass = new PluginClass(address.ClassName);
        pluginClass.SetStatic(address.Field, instance);
        registry.Register(pluginClass);
        return plugin;
    }

    void ShareOnClick(string text)
    {
        LastShared = text;
        _log.Info("Shared: " + text);
        if (Clipboard is not { } clipboard)
            return;
        try
        {
            clipboard(text);
        }
        catch (Exception e)
        {
            // A clipboard that fails must not take the share button down with it.
            _log.Error($"Could not put the shared text on the clipboard: {e.Message}");
        }
    }
}
