/*
 * Compares the bundles in the content folder with what the builder makes from the current sources,
 * and looks inside them to see which files they hold. The plain files are built once and shared by
 * the tests, which only read them.
 */
using System.Text;
using Krellbrook.Engine.Bundles;
using Krellbrook.Game.Loading;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Loading;

/// <summary>The committed bundles are exactly what the builder makes, and each holds its mode's files and nothing else.</summary>
public sealed class BuiltBundlesTests
{
    /// <summary>
    /// Ends the failure message for a stale bundle with the command that makes it anew.
    /// </summary>
    const string Rebuild = "rebuild it: dotnet run --project src/Krellbrook.Content -- content";

    static readonly IReadOnlyList<ContentFile> Files = ContentBuilder.Build();

    static string Folder => Path.Combine(HeadlessHost.ContentFolder, ContentServerContract.BundlesFolder);

    [Fact]
    public void The_committed_bundles_are_byte_for_byte_what_the_builder_makes_now()
    {
        var built = BundleBuilder.Build(Files);
        var committed = Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // The order counts too: the builder must give its names in ordinal order, as the folder's
        // are sorted here.
        Assert.Equal(built.Select(b => b.Key).ToArray(), committed);
        foreach (var (name, bytes) in built)
            Assert.True(File.ReadAllBytes(Path.Combine(Folder, name)).AsSpan().SequenceEqual(bytes), $"{name} is stale; {Rebuild}");
        // A second build must give the same bytes, or the comparison with the committed files
        // would fail at random.
        Assert.Equal(built.Select(b => b.Value), BundleBuilder.Build(Files).Select(b => b.Value));
    }

    [Theory]
    [InlineData("mode2")]
    [InlineData("mode3")]
    [InlineData("mode4")]
    [InlineData("mode5")]
    [InlineData("mode6")]
    public void A_modes_bundle_holds_exactly_its_plain_files_at_a_fraction_of_their_size(string mode)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, mode + ".bundle"));
        var contents = BundleFormat.Read(bytes);
        Assert.Equal([mode], contents.Scenes);
        Assert.Equal([$"{mode}.assets.json", $"{mode}.scene.json"], contents.Files.Select(f => f.Key));
        long plain = 0;
        foreach (var (name, text) in contents.Files)
        {
            Assert.Equal(Files.Single(f => f.Name == name).Text, text);
            // Counted in UTF-8 bytes, not characters, so it can be set against the bundle's
            // length.
            plain += Encoding.UTF8.GetByteCount(text);
        }
        // The bundle must be under a fifth of the plain size: for 100,000 plain bytes, 19,999 pass
        // and 20,000 fail.
        Assert.True(bytes.Length * 5 < plain, $"{mode}.bundle is {bytes.Length} bytes for {plain} bytes of plain files");
    }

    [Fact]
    public void Mode_one_and_the_game_scenes_stay_out_of_the_bundles()
    {
        // Gathers the entry names of all bundles, so a file that slipped into any one of them is
        // found.
        var bundled = BundleBuilder.Build(Files).SelectMany(b => BundleFormat.EntryNames(b.Value)).ToHashSet();
        foreach (var name in new[] { "mode1.scene.json", "mode1.assets.json", "StartUp.scene.json", "EmptyLoadingScene.scene.json", "shared.assets.json", "cars.templates.json" })
            Assert.DoesNotContain(name, bundled);
    }
}
