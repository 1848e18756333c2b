/*
 * Checks the quality levels: their names, the lookup by name, clamping into 0 to 5, the Changed
 * event and pinning. Each test works on its own QualitySettings and reads back the level in force,
 * while the table of names is static and shared, so it must stay read-only.
 */
using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Tests.Platform;

public sealed class QualitySettingsTests
{
    [Theory]
    [InlineData(0, "Very Low")]
    [InlineData(1, "Low")]
    [InlineData(2, "Medium")]
    [InlineData(3, "High")]
    [InlineData(4, "Very High")]
    [InlineData(5, "Ultra")]
    public void Each_level_has_its_name(int level, string name)
    {
        var quality = new QualitySettings();
        quality.SetLevel(level, false);

        Assert.Equal(name, QualitySettings.Names[level]);
        Assert.Equal(name, quality.Name);
        Assert.Equal(level, quality.IndexOf(name));
    }

    [Fact]
    public void There_are_exactly_level_count_names()
    {
        Assert.Equal(QualitySettings.LevelCount, QualitySettings.Names.Count);
    }

    /// <summary>
    /// The lookup is exact: a different case, a doubled inner space or a space at either end gives
    /// -1.
    /// </summary>
    [Theory]
    [InlineData("ultra")]
    [InlineData("very low")]
    [InlineData("Very  Low")]
    [InlineData(" Medium")]
    [InlineData("Medium ")]
    [InlineData("")]
    [InlineData("Extreme")]
    public void Unknown_names_are_not_found(string name)
    {
        Assert.Equal(-1, new QualitySettings().IndexOf(name));
    }

    [Fact]
    public void Names_cannot_be_changed_through_a_cast()
    {
        // The cast compiles because the list also implements IList, so the guard has to act at run
        // time by throwing on the write.
        Assert.ThrowsAny<NotSupportedException>(() => ((IList<string>)QualitySettings.Names)[0] = "Potato");
        Assert.Equal("Very Low", QualitySettings.Names[0]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(6, 5)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(3, 3)]
    public void Out_of_range_levels_are_clamped(int requested, int expected)
    {
        var quality = new QualitySettings();

        quality.SetLevel(requested, true);

        Assert.Equal(expected, quality.Level);
        // The constructor must clamp as SetLevel does, so 6 gives 5 by either way.
        Assert.Equal(expected, new QualitySettings(requested).Level);
    }

    [Fact]
    public void Starts_at_medium()
    {
        var quality = new QualitySettings();

        Assert.Equal(2, quality.Level);
        Assert.Equal("Medium", quality.Name);
    }

    [Fact]
    public void Changed_is_raised_on_every_call_with_the_level_in_force()
    {
        var quality = new QualitySettings();
        var seen = new List<(int Level, bool Expensive, int LevelDuringEvent)>();
        // Reading Level inside the handler shows that the new level is stored before the event is
        // raised; otherwise the first entry would be (4, false, 2).
        quality.Changed += (level, expensive) => seen.Add((level, expensive, quality.Level));

        quality.SetLevel(4, false);
        quality.SetLevel(4, true);
        quality.SetLevel(99, false);
        quality.SetLevel(-2, true);

        // Setting 4 again still raises the event, and 99 and -2 are reported as the clamped 5 and
        // 0, not as requested.
        Assert.Equal([(4, false, 4), (4, true, 4), (5, false, 5), (0, true, 0)], seen);
    }

    [Fact]
    public void A_pinned_level_holds_against_later_changes_which_still_report_it()
    {
        var quality = new QualitySettings();
        var seen = new List<int>();
        quality.Changed += (level, _) => seen.Add(level);

        // Pin clamps 9 to 5 and raises Changed itself, so one pin and two ignored changes give
        // three reports of 5.
        quality.Pin(9);
        quality.SetLevel(1, true);
        quality.SetLevel(3, false);

        Assert.Equal(5, quality.PinnedLevel);
        Assert.Equal(5, quality.Level);
        Assert.Equal([5, 5, 5], seen);
    }
}
