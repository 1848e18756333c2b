using System.Net;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Content;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Desktop.Tests.Startup;

/// <summary>Where the desktop game fetches its downloadable modes.</summary>
public sealed class ContentAddressTests : IDisposable
{
    readonly TemporaryFolder _folder = new();
    readonly MemoryLog _log = new();

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://cdn.example.test/krellbrook", "https://cdn.example.test/krellbrook/")]
    [InlineData("http://127.0.0.1:5080/game/", "http://127.0.0.1:5080/game/")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("127.0.0.1:5080", null)]
    [InlineData("http://127.0.0.1:5080/?token=1", null)]
    [InlineData("", null)]
    public void Only_an_absolute_http_or_https_address_is_taken_and_its_path_is_a_folder(string text, string? expected)
    {
        Assert.Equal(expected is not null, ContentAddress.TryParse(text, out var address));
        if (expected is not null)
            Assert.Equal(expected, address.AbsoluteUri);
        var options = CommandLine.Parse(["--content-url", text], out var error, out _);
        Assert.Equal(expected, options?.ContentUrl?.AbsoluteUri);
        Assert.Equal(expected is null, error is not null);
    }

    [Theory]
    [InlineData("http://a.test/", "http://b.test/", "http://c.test/", "http://a.test/")]
    [InlineData(null, "http://b.test/", "http://c.test/", "http://b.test/")]
    [InlineData(null, null, "http://c.test/", "http://c.test/")]
    [InlineData(null, "not an address", "http://c.test/", "http://c.test/")]
    [InlineData(null, null, null, null)]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_setting(string? commandLine, string? environment, string? setting, string? expected)
    {
        using var settings = new SavedSettings(_folder["settings.json"], _log);
        if (setting is not null)
            settings.SetString(ContentAddress.SettingKey, setting);
        var options = new DesktopOptions { ContentUrl = commandLine is null ? null : new Uri(commandLine) };
        var chosen = ContentAddress.Configured(options, name => name == ContentAddress.Variable ? environment : null, settings, _log);
        Assert.Equal(expected, chosen?.AbsoluteUri);
        Assert.Equal(environment == "not an address", _log.Lines.Any(l => l.IsError));
    }

    [Fact]
    public async Task Without_an_address_the_games_own_server_starts_on_first_use_on_the_loopback_and_serves_the_built_bundles()
    {
        var content = ContentLibrary.FindFolder(AppContext.BaseDirectory)!;
        var bundles = Path.Combine(content, "bundles");
        await using var address = new ContentAddress(null, bundles, _log);
        Assert.Empty(_log.Lines);
        var root = await address.ResolveAsync(CancellationToken.None);
        Assert.Equal(root, await address.ResolveAsync(CancellationToken.None));
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(root.Host)));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal(File.ReadAllBytes(Path.Combine(bundles, "mode2.bundle")), await http.GetByteArrayAsync(new Uri(root, "bundles/mode2.bundle")));
        Assert.Contains(_log.Lines, l => l.Text.Contains("started in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_games_content_leaves_the_bundled_modes_to_downloads_cached_beside_the_settings()
    {
        using var test = HeadlessHost.Builder().Build();
        var folder = GameContent.Install(test.Host, new DesktopOptions(), new Krellbrook.Engine.Audio.SilentSoundOutput(), out var problem);
        Assert.True(folder is not null, problem);
        Assert.True(test.Host.Catalog.Contains("mode1"));
        Assert.True(test.Host.Catalog.Contains("StartUp"));
        Assert.True(test.Host.Catalog.Contains("EmptyLoadingScene"));
        foreach (var mode in new[] { "mode2", "mode3", "mode4", "mode5", "mode6" })
            Assert.False(test.Host.Catalog.Contains(mode), $"{mode} is part of the game instead of its bundle");
        var downloads = test.Host.GetSystem<Krellbrook.Engine.Bundles.BundleSystem>();
        Assert.NotNull(downloads);
        Assert.Equal(Path.Combine(Path.GetDirectoryName(test.Settings.FilePath)!, "bundle-cache"), downloads.Cache!.Folder);
        downloads.Dispose();
    }

    public void Dispose() => _folder.Dispose();
}
