using Krellbrook.Engine;
using Krellbrook.Engine.Sdk.Plugins;

namespace Krellbrook.Game.Services;

/// <summary>Hands a text to the platform's share plug-in.</summary>
public static class SocialNetworks
{
    /// <summary>The share plug-in's class, the field with its object and its method; the platform registers its plug-in there.</summary>
    public static readonly PluginAddress SharePlugin = new("com.myplugin.test.ShareClass", "instance", "ShareOnClick");

    /// <summary>The plug-in class of the last share, looked up afresh at each share.</summary>
    public static PluginClass? pluginClass;

    /// <summary>The plug-in's object of the last share, fetched afresh at each share.</summary>
    public static PluginObject? jObject;

    /// <summary>
    /// Shares <paramref name="title"/>, a line feed and <paramref name="url"/> through the plug-in found in
    /// <paramref name="host"/>'s plug-in registry. Without the plug-in class, its object or its method, nothing happens.
    /// </summary>
    public static void ShareURL(GameHost host, string title, string url)
    {
        ArgumentNullException.ThrowIfNull(host);
        pluginClass = host.GetSystem<PluginRegistry>()?.FindClass(SharePlugin.ClassName);
        jObject = pluginClass?.GetStatic(SharePlugin.Field);
        var text = string.Concat(title, "\n", url);
        jObject?.Call(SharePlugin.Method, text);
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        pluginClass = null;
        jObject = null;
    }
}
