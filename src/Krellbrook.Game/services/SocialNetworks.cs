using Krellbrook.Engine;
using Krellbrook.Engine.Sdk.Plugins;

namespace Krellbrook.Game.Services;

/// <summary>Hands a text to the platform's share plug-in.</summary>
public static class SocialNetworks
{
    const string ShareClassName = "com.myplugin.test.ShareClass";
    const string InstanceField = "instance";
    const string ShareMethod = "ShareOnClick";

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
        pluginClass = host.GetSystem<PluginRegistry>()?.FindClass(ShareClassName);
        jObject = pluginClass?.GetStatic(InstanceField);
        var text = string.Concat(title, "\n", url);
        jObject?.Call(ShareMethod, text);
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        pluginClass = null;
        jObject = null;
    }
}
