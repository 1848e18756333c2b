/*
 * Checks the Modes table through its two lookups, by number and by scene name. Number throws
 * outside 1 to 6, while Named returns null for a name it does not know, and both give the same
 * object for the same mode.
 */
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Tests.Services;

public sealed class ModesTests
{
    [Theory]
    [InlineData(1, "mode1", null, null)]
    [InlineData(2, "mode2", "mode2.bundle", "mode2Downloaded")]
    [InlineData(3, "mode3", "mode3.bundle", "mode3Downloaded")]
    [InlineData(6, "mode6", "mode6.bundle", "mode6Downloaded")]
    public void A_mode_ties_its_number_to_its_scene_bundle_and_download_key(int number, string scene, string? bundle, string? key)
    {
        var mode = Modes.Number(number);

        Assert.Equal((number, scene, bundle, key, bundle is not null), (mode.Number, mode.SceneName, mode.BundleFile, mode.DownloadKey, mode.Downloadable));
        Assert.Same(mode, Modes.Named(scene));
        // Mode 1 has no bundle to download, so it has no advert text either.
        Assert.Equal(bundle is null, mode.AdvertText is null);
    }

    /// <summary>
    /// Matching is by exact text: a capital letter or a trailing space is enough to give null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Mode3")]
    [InlineData("mode3 ")]
    [InlineData("mode7")]
    [InlineData("mode0")]
    [InlineData("Maingame")]
    public void Only_the_exact_scene_name_of_a_mode_names_it(string? name) => Assert.Null(Modes.Named(name));

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void There_is_no_mode_outside_1_to_6(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Modes.Number(number));
}
