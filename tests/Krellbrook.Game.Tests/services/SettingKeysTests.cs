/*
 * Pins the exact text of the keys that SettingKeys builds, the arguments it refuses and the
 * meaning of some stored or missing values. Values are saved under these strings, so changing how
 * a key is written would leave anything saved under the old one unread.
 */
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

public sealed class SettingKeysTests
{
    /// <summary>
    /// Maps a short family name to its key builder so that one theory can cover four of them. Level
    /// keys are built for mode3 here, which is why the expected texts start with it.
    /// </summary>
    static string Build(string family, int n) => family switch
    {
        "level" => SettingKeys.LevelDone("mode3", n),
        "car" => SettingKeys.CarOwned(n),
        "tyre" => SettingKeys.TyrePurchased(n),
        "download" => SettingKeys.ModeDownloaded(n),
        _ => throw new ArgumentOutOfRangeException(nameof(family)),
    };

    [Theory]
    [InlineData("level", 7, "mode3level7")]
    [InlineData("level", 25, "mode3level25")]
    [InlineData("car", 1, "car1")]
    [InlineData("car", 8, "car8")]
    [InlineData("tyre", 1, "tyrepurchased1")]
    [InlineData("tyre", 5, "tyrepurchased5")]
    [InlineData("download", 2, "mode2Downloaded")]
    [InlineData("download", 6, "mode6Downloaded")]
    public void Key_families_are_the_parts_written_one_after_the_other(string family, int n, string expected) =>
        Assert.Equal(expected, Build(family, n));

    [Theory]
    [InlineData("level")]
    [InlineData("car")]
    [InlineData("tyre")]
    [InlineData("download")]
    public void A_negative_number_makes_no_key(string family) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Build(family, -1));

    /// <summary>
    /// ThrowsAny also accepts subclasses, so null may raise ArgumentNullException while an empty
    /// mode raises a plain ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_level_key_needs_a_mode(string? mode) =>
        Assert.ThrowsAny<ArgumentException>(() => SettingKeys.LevelDone(mode!, 3));

    [Fact]
    public void Level_keys_of_different_modes_and_levels_never_collide()
    {
        // "mode1" + "level" + 12 must not meet any other mode's or level's key.
        var keys = new HashSet<string>();
        // HashSet.Add returns false for a key it already holds, so the 6 x 25 = 150 keys must all
        // differ.
        for (var mode = 1; mode <= 6; mode++)
            for (var level = 1; level <= 25; level++)
                Assert.True(keys.Add(SettingKeys.LevelDone("mode" + mode, level)));
    }

    /// <summary>
    /// The stored number means "off", so a key that was never written reads as 0 and leaves music
    /// and sound on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Music_and_sound_count_any_value_but_zero_as_off(int stored, bool off) =>
        Assert.Equal(off, SettingKeys.IsSwitchedOff(stored));

    [Fact]
    public void The_wheel_counter_reads_its_default_before_it_was_ever_written()
    {
        using var temp = new TempSettings();

        // The default comes from the caller: a missing key gives the second argument, here 3000,
        // or 0 when none is passed.
        Assert.Equal(3000, temp.Settings.GetInt(SettingKeys.CoinsCount, SettingKeys.CoinsCountDefault));
        Assert.Equal(0, temp.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal("", temp.Settings.GetString(SettingKeys.ModeDownloaded(2)));
    }
}
