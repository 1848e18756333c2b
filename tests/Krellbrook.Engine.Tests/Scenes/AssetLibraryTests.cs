/*
 * Checks how AssetLibrary ties an asset's name to its type. An asset can be looked up by the type
 * it was added under or by a base type, and adding one under a type it does not have throws and
 * stores nothing.
 */
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Tests.Scenes;

public sealed class AssetLibraryTests
{
    [Fact]
    public void An_asset_added_by_its_type_is_found_by_that_type_and_by_what_it_derives_from()
    {
        var library = new AssetLibrary();
        var gold = new MaterialAsset("gold", Color.Yellow);

        library.Add(typeof(MaterialAsset), "gold", gold);

        Assert.True(library.Contains(typeof(MaterialAsset), "gold"));
        Assert.Same(gold, library.Get<MaterialAsset>("gold"));
        Assert.True(library.TryGet(typeof(object), "gold", out var found));
        Assert.Same(gold, found);
        // The name exists but belongs to a material, so asking for a sprite gives null and does
        // not throw.
        Assert.Null(library.Get<SpriteAsset>("gold"));
    }

    [Fact]
    public void An_asset_that_is_not_of_the_type_named_is_refused_and_nothing_is_stored()
    {
        var library = new AssetLibrary();

        var error = Assert.Throws<ArgumentException>(() => library.Add(typeof(SpriteAsset), "gold", new MaterialAsset("gold", Color.Yellow)));

        Assert.Contains("gold", error.Message, StringComparison.Ordinal);
        Assert.False(library.Contains(typeof(SpriteAsset), "gold"));
        // The refused asset must not be filed under its real type either.
        Assert.Null(library.Get<MaterialAsset>("gold"));
    }
}
