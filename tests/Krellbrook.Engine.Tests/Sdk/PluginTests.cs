/*
 * Checks how a plug-in is looked up and called by name: a PluginRegistry finds a class, the class
 * gives an instance from a static field, and the instance runs a method.
 * DesktopSharePlugin.Register puts the share plug-in at a PluginAddress, and the tests then reach
 * it by that same path. Lookups that miss answer null or false, while bad registrations throw.
 */
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Sdk;

public sealed class PluginTests
{
    /// <summary>
    /// The three parts are the class name, the static field that holds the instance, and the method
    /// to call on it.
    /// </summary>
    static readonly PluginAddress Share = new("org.example.share.Sharer", "shared", "Send");

    readonly PluginRegistry _registry = new();
    readonly MemoryLog _log = new();

    /// <summary>
    /// Matching respects case and white space and takes no short names. Null and empty names are
    /// simply not found and don't throw.
    /// </summary>
    [Theory]
    [InlineData("org.example.share.Sharer", true)]
    [InlineData("org.example.share.sharer", false)]
    [InlineData("Sharer", false)]
    [InlineData("org.example.share.Sharer ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Classes_are_found_only_by_their_exact_registered_name(string? name, bool found)
    {
        DesktopSharePlugin.Register(_registry, _log, Share);

        Assert.Equal(found, _registry.FindClass(name) is not null);
    }

    [Theory]
    [InlineData("", "shared", "Send")]
    [InlineData("org.example.share.Sharer", "", "Send")]
    [InlineData("org.example.share.Sharer", "shared", "")]
    [InlineData(null, "shared", "Send")]
    public void An_address_needs_every_part(string? className, string field, string method)
    {
        Assert.ThrowsAny<ArgumentException>(() => new PluginAddress(className!, field, method));
    }

    [Fact]
    public void The_share_plug_in_is_registered_only_at_an_address_it_was_given()
    {
        // A default address has not been through the constructor's checks, so Register must refuse
        // it itself, and before it adds anything, as the next assertion shows.
        Assert.Throws<ArgumentException>(() => DesktopSharePlugin.Register(_registry, _log, default));
        Assert.Null(_registry.FindClass(Share.ClassName));

        DesktopSharePlugin.Register(_registry, _log, Share);
        var instance = _registry.FindClass(Share.ClassName)!.GetStatic(Share.Field)!;
        Assert.True(instance.HasMethod(Share.Method));
        Assert.Null(_registry.FindClass(Share.ClassName)!.GetStatic("instance"));
    }

    [Fact]
    public void A_name_is_registered_once()
    {
        var first = new PluginClass("com.example.Plugin");
        _registry.Register(first);
        // Registering the same object again is accepted. Only a different object under a taken
        // name throws, and the first one stays in place.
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
        // A missing method makes Call return false instead of throwing.
        Assert.False(instance.Call("ShareOnClick", "text"));
    }

    [Fact]
    public void The_desktop_share_plug_in_logs_the_text_and_uses_the_clipboard_once_the_window_sets_it()
    {
        var plugin = DesktopSharePlugin.Register(_registry, _log, Share);
        var instance = _registry.FindClass(Share.ClassName)!.GetStatic(Share.Field)!;

        // Sharing succeeds with no clipboard set. That text is logged but not replayed once a
        // clipboard arrives, so the list below holds just the second text.
        Assert.True(instance.Call(Share.Method, "before\nthe window"));
        var clipboard = new List<string>();
        // Set after the instance was fetched, so the plug-in has to look at Clipboard on each call
        // and not once at registration.
        plugin.Clipboard = clipboard.Add;
        Assert.True(instance.Call(Share.Method, "Krellbrook\nhttps://store.krellbrook.games/"));

        Assert.Equal(["Krellbrook\nhttps://store.krellbrook.games/"], clipboard);
        Assert.True(_log.Contains("Shared: before\nthe window"));
        Assert.True(_log.Contains("Shared: Krellbrook\nhttps://store.krellbrook.games/"));
        Assert.Equal("Krellbrook\nhttps://store.krellbrook.games/", plugin.LastShared);
    }

    [Fact]
    public void A_failing_clipboard_is_reported_and_the_share_carries_on()
    {
        var plugin = DesktopSharePlugin.Register(_registry, _log, Share);
        plugin.Clipboard = _ => throw new InvalidOperationException("clipboard busy");
        var instance = _registry.FindClass(Share.ClassName)!.GetStatic(Share.Field)!;

        // The clipboard's exception must not reach the caller: the call still counts as handled,
        // and the failure shows up only as an error line.
        Assert.True(instance.Call(Share.Method, "text"));

        Assert.Contains(_log.Lines, l => l.IsError && l.Text.Contains("clipboard busy", StringComparison.Ordinal));
    }
}
