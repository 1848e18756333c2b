using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Sdk;

public sealed class PluginTests
{
    readonly PluginRegistry _registry = new();
    readonly MemoryLog _log = new();

    [Theory]
    [InlineData("com.myplugin.test.ShareClass", true)]
    [InlineData("com.myplugin.test.shareclass", false)]
    [InlineData("ShareClass", false)]
    [InlineData("com.myplugin.test.ShareClass ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Classes_are_found_only_by_their_exact_registered_name(string? name, bool found)
    {
        DesktopSharePlugin.Register(_registry, _log);

        Assert.Equal(found, _registry.FindClass(name) is not null);
    }

    [Fact]
    public void A_name_is_registered_once()
    {
        var first = new PluginClass("com.example.Plugin");
        _registry.Register(first);
        _registry.Register(first);

        Assert.Throws<InvalidOperationException>(() => _registry.Register(new PluginClass("com.example.Plugin")));
        Assert.Same(first, _registry.FindClass("com.example.Plugin"));
    }

    [Fact]
    public void Fields_and_methods_that_are_not_there_are_reported_as_missing()
    {
        var pluginClass = new PluginClass("com.example.Plugin");
        var instance = new PluginObject();
        pluginClass.SetStatic("instance", instance);

        Assert.Same(instance, pluginClass.GetStatic("instance"));
        Assert.Null(pluginClass.GetStatic("other"));
        Assert.False(instance.Call("ShareOnClick", "text"));
    }

    [Fact]
    public void The_desktop_share_plug_in_logs_the_text_and_uses_the_clipboard_once_the_window_sets_it()
    {
        var plugin = DesktopSharePlugin.Register(_registry, _log);
        var instance = _registry.FindClass(DesktopSharePlugin.ClassName)!.GetStatic(DesktopSharePlugin.InstanceField)!;

        Assert.True(instance.Call(DesktopSharePlugin.ShareMethod, "before\nthe window"));
        var clipboard = new List<string>();
        plugin.Clipboard = clipboard.Add;
        Assert.True(instance.Call(DesktopSharePlugin.ShareMethod, "Krellbrook\nhttps://store.krellbrook.games/"));

        Assert.Equal(["Krellbrook\nhttps://store.krellbrook.games/"], clipboard);
        Assert.True(_log.Contains("Shared: before\nthe window"));
        Assert.True(_log.Contains("Shared: Krellbrook\nhttps://store.krellbrook.games/"));
        Assert.Equal("Krellbrook\nhttps://store.krellbrook.games/", plugin.LastShared);
    }

    [Fact]
    public void A_failing_clipboard_is_reported_and_the_share_carries_on()
    {
        var plugin = DesktopSharePlugin.Register(_registry, _log);
        plugin.Clipboard = _ => throw new InvalidOperationException("clipboard busy");
        var instance = _registry.FindClass(DesktopSharePlugin.ClassName)!.GetStatic(DesktopSharePlugin.InstanceField)!;

        Assert.True(instance.Call(DesktopSharePlugin.ShareMethod, "text"));

        Assert.Contains(_log.Lines, l => l.IsError && l.Text.Contains("clipboard busy", StringComparison.Ordinal));
    }
}
