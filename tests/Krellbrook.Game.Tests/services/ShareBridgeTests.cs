/*
 * Checks how SocialNetworks.ShareURL hands a share to a registered plug-in. It looks the class up
 * by name, takes its static "instance" and calls "ShareOnClick" with one string: the title, a line
 * feed and the address. The class and instance it found stay in static fields, so these tests
 * belong to GameStateCollection. Most tests register a recording plug-in through Plugin() and then
 * read what arrived.
 */
using Krellbrook.Engine.Sdk.Plugins;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class ShareBridgeTests : IDisposable
{
    /// <summary>
    /// Has to equal the class name that ShareURL looks up, letter case included.
    /// </summary>
    const string ShareClass = "com.myplugin.test.ShareClass";
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>A share plug-in that records what it receives.</summary>
    (PluginClass Class, List<string> Received) Plugin(string className = ShareClass, string field = "instance", string method = "ShareOnClick")
    {
        // The list's own Add is the plug-in method, so the list handed back fills as shares
        // arrive. The parameters let a test misname one link of the lookup.
        var received = new List<string>();
        var instance = new PluginObject();
        instance.AddMethod(method, received.Add);
        var pluginClass = new PluginClass(className);
        pluginClass.SetStatic(field, instance);
        _t.Plugins.Register(pluginClass);
        return (pluginClass, received);
    }

    [Fact]
    public void The_plug_in_receives_the_title_one_line_feed_and_the_address_and_nothing_else()
    {
        var (_, received) = Plugin();

        SocialNetworks.ShareURL(_t.Host, StoreLinks.ShareTitle, StoreLinks.LevelStorePage);

        Assert.Equal(new[] { "Krellbrook\n" + StoreLinks.LevelStorePage }, received);
        // The check above takes the address from StoreLinks and would follow any change to it;
        // this one spells the text out, so such a change fails here.
        Assert.Equal("Krellbrook\nhttps://store.krellbrook.games/app/krellbrook-offroad", received[0]);
    }

    [Fact]
    public void The_desktop_plug_in_logs_the_text_and_puts_it_on_the_clipboard()
    {
        var plugin = DesktopSharePlugin.Register(_t.Plugins, _t.Log, SocialNetworks.SharePlugin);
        var clipboard = new List<string>();
        // Takes the place of a clipboard, so the copied text can be read back from the list.
        plugin.Clipboard = clipboard.Add;

        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://store.krellbrook.games/app/krellbrook");

        Assert.Equal(new[] { "Krellbrook\nhttps://store.krellbrook.games/app/krellbrook" }, clipboard);
        Assert.True(_t.Log.Contains("Shared: Krellbrook\nhttps://store.krellbrook.games/app/krellbrook"));
    }

    [Fact]
    public void Each_share_looks_the_plug_in_up_afresh()
    {
        var (pluginClass, first) = Plugin();
        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://a.example/1");
        var second = new List<string>();
        var replacement = new PluginObject();
        replacement.AddMethod("ShareOnClick", second.Add);
        // Only the static instance is swapped while the class stays registered. A share that
        // reused the earlier instance would put the second text in the first list.
        pluginClass.SetStatic("instance", replacement);

        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://a.example/2");

        Assert.Equal(new[] { "Krellbrook\nhttps://a.example/1" }, first);
        Assert.Equal(new[] { "Krellbrook\nhttps://a.example/2" }, second);
        Assert.Same(pluginClass, SocialNetworks.pluginClass);
        Assert.Same(replacement, SocialNetworks.jObject);
    }

    /// <summary>
    /// Each case gets just one name wrong, sometimes only in letter case, so the lookup breaks at
    /// the class, the instance or the method in turn.
    /// </summary>
    [Theory]
    [InlineData("com.myplugin.test.OtherClass", "instance", "ShareOnClick")]
    [InlineData("com.myplugin.test.shareclass", "instance", "ShareOnClick")]
    [InlineData(ShareClass, "Instance", "ShareOnClick")]
    [InlineData(ShareClass, "instance", "shareOnClick")]
    [InlineData(ShareClass, "instance", "Share")]
    public void A_missing_class_instance_or_method_makes_the_share_do_nothing(string className, string field, string method)
    {
        var (_, received) = Plugin(className, field, method);

        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://a.example/");

        Assert.Empty(received);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void A_failed_lookup_clears_the_handles_of_the_last_share()
    {
        Plugin();
        // This share fills both handles. Without it they could be null from the start, and the
        // checks at the end would not show that the failed lookup cleared them.
        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://a.example/");
        _t.Plugins.Unregister(ShareClass);

        SocialNetworks.ShareURL(_t.Host, "Krellbrook", "https://a.example/");

        Assert.Null(SocialNetworks.pluginClass);
        Assert.Null(SocialNetworks.jObject);
    }
}
