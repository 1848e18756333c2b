using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>Grounds kept on the card across scene switches: those of the scene shown and the one made ahead stay, the rest go.</summary>
public sealed class GroundKeepingTests
{
    sealed class Ground(string name)
    {
        public override string ToString() => name;
    }

    readonly GroundKeeping<Ground> _keeping = new();
    readonly Ground _level1 = new("level 1"), _level2 = new("level 2"), _level3 = new("level 3");

    List<Ground> Unused()
    {
        var unused = new List<Ground>();
        _keeping.TakeUnused(unused);
        return unused;
    }

    [Fact]
    public void Next_level_after_next_level_keeps_only_the_ground_in_play()
    {
        _keeping.Used(_level1);
        _keeping.Switched();        // into the loading scene
        _keeping.Used(_level2);     // level 2's ground made behind its bar
        Assert.Equal([_level1], Unused());
        _keeping.Switched();        // level 2 shows
        _keeping.Used(_level2);
        Assert.Empty(Unused());
        _keeping.Switched();
        _keeping.Switched();
        _keeping.Used(_level3);
        Assert.Equal([_level2], Unused());
        Assert.Equal(1, _keeping.Count);
    }

    [Fact]
    public void A_ground_made_ahead_before_the_switch_and_drawn_after_it_stays()
    {
        _keeping.Used(_level1);
        _keeping.Used(_level2);     // the menu's loading bar made it
        _keeping.Switched();
        _keeping.Used(_level2);
        Assert.Equal([_level1], Unused());
        Assert.Empty(Unused());
    }

    [Fact]
    public void With_no_switch_nothing_goes_and_a_ground_taken_comes_back_when_used_again()
    {
        _keeping.Used(_level1);
        Assert.Empty(Unused());
        _keeping.Switched();        // HOME: the menu draws no ground
        Assert.Equal([_level1], Unused());
        _keeping.Used(_level1);     // the same level again
        Assert.Empty(Unused());
        Assert.Equal(1, _keeping.Count);
    }
}
