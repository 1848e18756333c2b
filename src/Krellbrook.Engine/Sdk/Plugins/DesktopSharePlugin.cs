using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Sdk.Plugins;

/// <summary>
/// The desktop's share plug-in: a shared text goes to the clipboard, through the hook the window sets,
/// and to the log. Until the window sets <see cref="Clipboard"/>, it only goes to the log.
/// </summary>
public sealed class DesktopSharePlugin
{
    /// <summary>The full name the plug-in's class is registered under.</summary>
    public const string ClassName = "com.myplugin.test.ShareClass";

    /// <summary>The class-wide field that holds the plug-in's object.</summary>
    public const string InstanceField = "instance";

    /// <summary>The object's method that shares one text.</summary>
    public const string ShareMethod = "ShareOnClick";

    readonly ILog _log;

    DesktopSharePlugin(ILog log) => _log = log;

    /// <summary>Puts a text on the system clipboard; set by the window, main thread only.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>The text shared last, or null.</summary>
    public string? LastShared { get; private set; }

    /// <summary>Makes the plug-in and registers its class, with its object in <see cref="InstanceField"/>.</summary>
    /// <exception cref="InvalidOperationException">Another class is registered under <see cref="ClassName"/>.</exception>
    public static DesktopSharePlugin Register(PluginRegistry registry, ILog log)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(log);
        var plugin = new DesktopSharePlugin(log);
        var instance = new PluginObject();
        instance.AddMethod(ShareMethod, plugin.ShareOnClick);
        var pluginClass = new PluginClass(ClassName);
        pluginClass.SetStatic(InstanceField, instance);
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
