/*
 * Checks how the address of downloadable content is parsed, chosen and served, and how the game
 * installs around bundles that are absent or unreadable. The address tests need no host: two only
 * parse and choose, and a third starts a real server and fetches from it. The install tests run
 * GameContent.Install on a headless host and read its catalog to see which modes came in. Each
 * test has its own instance, hence its own temporary folder and log, and Damaged turns a built
 * bundle into the broken ones the last theory needs.
 */
using System.Net;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine.Settings;
using Krellbrook.Game.Content;
using Krellbrook.Game.Loading;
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
        // The same text goes through the command line, so the parser and the option must agree: a
        // refused text leaves no address and sets an error, an accepted one leaves the error null.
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
        // A null setting is left unwritten, so the last row tests an absent key and not a stored
        // null.
        if (setting is not null)
            settings.SetString(ContentAddress.SettingKey, setting);
        var options = new DesktopOptions { ContentUrl = commandLine is null ? null : new Uri(commandLine) };
        // The environment is passed as a function that answers for one name, so the test changes
        // no variable of the process.
        var chosen = ContentAddress.Configured(options, name => name == ContentAddress.Variable ? environment : null, settings, _log);
        Assert.Equal(expected, chosen?.AbsoluteUri);
        // The error line is expected for the unusable variable alone. That row still ends at the
        // setting, so a bad address is reported and passed over, while a missing one is silent.
        Assert.Equal(environment == "not an address", _log.Lines.Any(l => l.IsError));
    }

    [Fact]
    public async Task Without_an_address_the_games_own_server_starts_on_first_use_on_the_loopback_and_serves_the_built_bundles()
    {
        var content = ContentLibrary.FindFolder(AppContext.BaseDirectory)!;
        var bundles = Path.Combine(content, ContentServerContract.BundlesFolder);
        await using var address = new ContentAddress(null, bundles, _log);
        // The log is still empty after construction; with the "started in" line checked at the
        // end, this shows that the first ResolveAsync starts the server.
        Assert.Empty(_log.Lines);
        var root = await address.ResolveAsync(CancellationToken.None);
        // A second call must give the same address, port included, so callers share one server.
        Assert.Equal(root, await address.ResolveAsync(CancellationToken.None));
        // IPAddress.Parse throws on a host name, so the address must carry a numeric loopback
        // host.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(root.Host)));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal(File.ReadAllBytes(Path.Combine(bundles, "mode2.bundle")), await http.GetByteArrayAsync(new Uri(root, ContentServerContract.BundleAddress("mode2"))));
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
        // mode1 ships in the catalog, but these may come only from downloads; finding one here
        // means its content was installed with the game.
        foreach (var mode in new[] { "mode2", "mode3", "mode4", "mode5", "mode6" })
            Assert.False(test.Host.Catalog.Contains(mode), $"{mode} is part of the game instead of its bundle");
        var downloads = test.Host.GetSystem<Krellbrook.Engine.Bundles.BundleSystem>();
        Assert.NotNull(downloads);
        Assert.Equal(Path.Combine(Path.GetDirectoryName(test.Settings.FilePath)!, "bundle-cache"), downloads.Cache!.Folder);
        downloads.Dispose();
    }

    /// <summary>
    /// Each text is both the name of a test case and the key Damaged switches on, so the two must
    /// be changed together.
    /// </summary>
    public static TheoryData<string> Damages => ["bad UTF-8 in a manifest string", "a manifest key given twice", "cut short", "not a bundle"];

    /// <summary>The built mode3.bundle with <paramref name="damage"/>.</summary>
    static byte[] Damaged(byte[] bundle, string damage)
    {
        // The bundle holds its manifest's byte length as a little-endian integer at offset 12, the
        // UTF-8 manifest from offset 16, and the remaining data straight after it.
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bundle.AsSpan(12));
        var manifest = System.Text.Encoding.UTF8.GetString(bundle, 16, length);
        // Rebuilds the bundle around a manifest of another length. With 1000 bytes and a manifest
        // of 200, a new one of 201 gives 1001 bytes, and the 784 after the manifest move from
        // offset 216 to 217.
        byte[] WithManifest(byte[] bytes)
        {
            var result = new byte[16 + bytes.Length + bundle.Length - 16 - length];
            bundle.AsSpan(0, 16).CopyTo(result);
            // Written after the header is copied, since the copy brings the old length with it.
            // The length stays true, so the manifest's content is the only damage.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(12), bytes.Length);
            bytes.CopyTo(result, 16);
            bundle.AsSpan(16 + length).CopyTo(result.AsSpan(16 + bytes.Length));
            return result;
        }
        switch (damage)
        {
            case "bad UTF-8 in a manifest string":
                // The tilde is a one-byte marker for the place to spoil. 0xFF never occurs in
                // valid UTF-8, and it goes in after encoding because a string could not carry it
                // through.
                var text = System.Text.Encoding.UTF8.GetBytes(manifest.Replace("[\"mode3\"]", "[\"mode3~\"]", StringComparison.Ordinal));
                text[Array.IndexOf(text, (byte)'~')] = 0xFF;
                return WithManifest(text);
            case "a manifest key given twice":
                return WithManifest(System.Text.Encoding.UTF8.GetBytes(manifest.Replace("{\"format\":1,", "{\"format\":1,\"format\":1,", StringComparison.Ordinal)));
            case "cut short":
                // Keeps the 16-byte header and 24 bytes after it, while the header still states
                // the full manifest length.
                return bundle[..40];
            default:
                return "not a bundle at all"u8.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_in_the_games_own_folder_is_skipped_with_a_log_line_and_the_game_starts(string damage)
    {
        // The built content is copied to the temporary folder first, so the damage never reaches
        // files that other tests read.
        var built = ContentLibrary.FindFolder(AppContext.BaseDirectory)!;
        var content = Path.Combine(_folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, ContentServerContract.BundlesFolder));
        foreach (var file in Directory.GetFiles(built, "*.json"))
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(built, ContentServerContract.BundlesFolder)))
            File.Copy(file, Path.Combine(content, ContentServerContract.BundlesFolder, Path.GetFileName(file)));
        var damaged = Path.Combine(content, ContentServerContract.BundlesFolder, "mode3.bundle");
        File.WriteAllBytes(damaged, Damaged(File.ReadAllBytes(damaged), damage));
        using var test = HeadlessHost.Builder().Build();

        var folder = GameContent.Install(test.Host, new DesktopOptions { ContentFolder = content }, new Krellbrook.Engine.Audio.SilentSoundOutput(), out var problem);

        Assert.True(folder is not null, problem);
        Assert.True(test.Host.Catalog.Contains("Maingame"));
        // Its mode comes from the content folder's own files; the undamaged bundles stay downloads.
        Assert.True(test.Host.Catalog.Contains("mode3"));
        Assert.False(test.Host.Catalog.Contains("mode2"));
        // Exactly one error is allowed, so the damage may not set off further ones. It is read
        // from the host's log, not from the log field of this class.
        var skipped = Assert.Single(test.Log.Lines, l => l.IsError);
        // Only the start is compared, because the reason after the colon may differ with the
        // damage.
        Assert.StartsWith($"The bundle '{damaged}' is skipped: ", skipped.Text, StringComparison.Ordinal);
        test.Host.GetSystem<Krellbrook.Engine.Bundles.BundleSystem>()!.Dispose();
    }

    public void Dispose() => _folder.Dispose();
}
