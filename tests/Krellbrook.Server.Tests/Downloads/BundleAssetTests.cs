/*
 * Serves a made-up bundle named "sneaky" from a local test server and checks whether the game
 * takes it in. The bundle carries one asset copied from the built content, either under its own
 * name, which must be refused, or under a new name, which must be accepted. The test remembers the
 * stored asset before the download and compares it afterwards. Refusal happens after a successful
 * transfer, so it shows as a missing bundle and a logged error, not as a request error.
 */
using System.Text;
using System.Text.Json;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Bundles;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Loading;
using Krellbrook.Server.Tests.Support;

using Krellbrook.Testing;

namespace Krellbrook.Server.Tests.Downloads;

/// <summary>
/// A downloaded bundle's asset files may add names but never replace the game's own assets or those
/// another bundle brought: each refused bundle leaves the game as it was and says why.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class BundleAssetTests
{
    /// <summary>An asset of the built content, copied under its own name or a new one into a bundle of its own.</summary>
    public static TheoryData<string, string, string, bool> Assets => new()
    {
        { "shared", "sounds", "sound/engine", true },
        { "shared", "sprites", "ui/button", true },
        { "shared", "materials", "mat/rubber", true },
        { "shared", "particles", "fx/blast", true },
        { "mode1", "grounds", "mode1/ground-01", true },
        { "mode2", "grounds", "mode2/ground-01", true },
        { "shared", "sounds", "sound/engine", false },
        { "mode1", "grounds", "mode1/ground-01", false },
    };

    /// <summary>A bundle of the scene "sneaky" and one asset file holding <paramref name="kind"/>.<paramref name="name"/> as <paramref name="from"/> defines <paramref name="source"/>.</summary>
    static byte[] Bundle(string from, string kind, string source, string name)
    {
        // The definition is copied as raw text from real content, so it is valid in itself and the
        // name is the only thing that can decide between refusal and acceptance.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(Built.ContentFolder, from + ".assets.json")));
        var asset = file.RootElement.GetProperty(kind).GetProperty(source).GetRawText();
        var assets = "{\"format\":1,\"" + kind + "\":{" + JsonSerializer.Serialize(name) + ":" + asset + "}}";
        var scene = """{"format":1,"objects":[{"name":"Sun"}]}""";
        return BundleFormat.Write(["sneaky"], [new("sneaky.assets.json", Encoding.UTF8.GetBytes(assets)), new("sneaky.scene.json", Encoding.UTF8.GetBytes(scene))]);
    }

    /// <summary>
    /// The kinds are the section names of the asset files, and any kind not listed is looked up as
    /// a height field, which here means "grounds". A kind added to the test data needs its own
    /// case.
    /// </summary>
    static object? Stored(HeadlessHost game, string kind, string name) => kind switch
    {
        "sounds" => game.Host.Assets.Get<SoundClip>(name),
        "sprites" => game.Host.Assets.Get<SpriteAsset>(name),
        "materials" => game.Host.Assets.Get<MaterialAsset>(name),
        "particles" => game.Host.Assets.Get<ParticleEffect>(name),
        _ => game.Host.Assets.Get<HeightField>(name),
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public async Task A_bundle_may_add_asset_names_but_never_replace_one(string from, string kind, string name, bool sameName)
    {
        await using var server = await BundleServer.StartAsync(["mode2"]);
        using var data = new TemporaryFolder();
        using var game = DownloadRun.Start(data.Path, () => server.Address);
        // The ground of mode2 is not in the game until its bundle has been loaded, so that
        // download must finish before the asset is looked up below. It uses version 0, which
        // leaves no cache entry, so the cache check at the end still sees only what "sneaky" left.
        if (from == "mode2")
        {
            // Another bundle brought it.
            using var first = BundleRequest.GetAssetBundle(game.Host, ContentServerContract.BundleAddress("mode2"), 0, 0);
            var sent = first.SendWebRequest();
            Assert.True(game.RunUntil(() => sent.IsDone));
            Assert.NotNull(first.TakeBundle());
        }
        var before = Stored(game, kind, name);
        var added = sameName ? name : name + "-new";
        server.Put("sneaky.bundle", Bundle(from, kind, name, added));

        using var request = BundleRequest.GetAssetBundle(game.Host, ContentServerContract.BundleAddress("sneaky"), 2, 0);
        var operation = request.SendWebRequest();
        Assert.True(game.RunUntil(() => operation.IsDone));
        var bundle = request.TakeBundle();

        // The transfer itself must succeed in both cases; only the bundle's contents are judged.
        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Equal(!sameName, bundle is not null);
        Assert.Equal(!sameName, game.Host.Catalog.Contains("sneaky"));
        Assert.NotNull(before);
        // The same object must still be stored, as an equal copy would already mean a replacement.
        Assert.Same(before, Stored(game, kind, name));
        if (sameName)
        {
            Assert.Equal(
                [$"Bundle '{ContentServerContract.BundleAddress("sneaky")}' refused: sneaky.assets.json: {kind}.{name}: the game already has that asset; asset files may add names, never replace one."],
                game.Errors());
            // The request asked for version 2, which may be cached, yet a refused bundle must
            // leave no file behind.
            Assert.Empty(Directory.GetFileSystemEntries(BundleCache.FolderIn(data.Path)));
        }
        else
        {
            // The accepted name must give a real asset, next to the untouched one it was copied
            // from.
            Assert.NotNull(Stored(game, kind, added));
            Assert.Empty(game.Errors());
        }
    }
}
