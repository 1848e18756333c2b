using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Tavimor;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The wheel's rim-light shows and its peg sound.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WheelLightsTests : IDisposable
{
    static readonly string[] Prizes = ["100", "200", "300", "Try Again"];
    readonly WheelDraws _draws = new();
    readonly HeadlessHost _t;

    public WheelLightsTests() => _t = HeadlessHost.Builder().WithSdks().WithRandom(_draws).Build();

    public void Dispose() => _t.Dispose();

    static string Pattern(WheelRig rig) =>
        string.Concat(rig.Wheel.lightObjs.Select(l => l.spRend!.Sprite == WheelRig.Lit ? '*' : '.'));

    /// <summary>The ring pattern at each multiple of <paramref name="every"/> seconds, for <paramref name="seconds"/> seconds.</summary>
    List<string> Watch(WheelRig rig, float seconds, float every = 0.05f)
    {
        var patterns = new List<string>();
        for (var i = 0; i < Math.Round(seconds / every); i++)
        {
            _t.Frames(1, every);
            patterns.Add(Pattern(rig));
        }
        return patterns;
    }

    [Fact]
    public void The_idle_show_alternates_until_the_drawn_count_then_sweeps_one_light_round_the_ring()
    {
        var rig = new WheelRig(_t, Prizes, lights: 4);

        var patterns = Watch(rig, 4f);

        // The draw gives 10 (its lowest): ten alternation steps, then the sweep, which wipes the last
        // half-lit pattern light by light, then the alternation again.
        var shown = patterns.Where((p, i) => i == 0 || p != patterns[i - 1]).ToList();
        string[] alternation = [.. Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? ".*.*" : "*.*.")];
        string[] sweep = ["..*.", ".**.", "..*.", "....", "...*", "...."];
        Assert.Equal(["....", .. alternation, .. sweep, ".*.*"], shown.Take(18));
    }

    [Theory]
    [InlineData(33, 3)]
    [InlineData(21, 2)]
    [InlineData(11, 1)]
    public void The_spin_show_runs_three_chasers_and_those_beyond_the_ring_start_again_at_light_0(int lights, int pairsLit)
    {
        var rig = new WheelRig(_t, Prizes, lights);
        rig.Wheel.AnimateWheel(false);

        _t.Frames(1, 0.05f);

        var pattern = Pattern(rig);
        Assert.Equal(pairsLit * 2, pattern.Count(c => c == '*'));
        Assert.Equal("**", pattern[..2]);
    }

    [Fact]
    public void With_an_odd_number_of_lights_the_last_light_is_never_lit_by_a_chaser()
    {
        var rig = new WheelRig(_t, Prizes, lights: 9);
        rig.Wheel.AnimateWheel(false);

        var patterns = Watch(rig, 3f);

        Assert.All(patterns, p => Assert.Equal('.', p[^1]));
        Assert.Contains(patterns, p => p[6] == '*' && p[7] == '*');
    }

    [Fact]
    public void A_spin_does_not_reset_the_alternation_count()
    {
        var rig = new WheelRig(_t, Prizes, lights: 8);
        Watch(rig, 1.2f, 0.2f);
        Assert.Equal(6, rig.Wheel.count);

        rig.Wheel.AnimateWheel(false);
        Watch(rig, 1f);
        rig.Wheel.AnimateWheel(true);
        Watch(rig, 0.2f, 0.2f);

        Assert.Equal(7, rig.Wheel.count);
    }

    [Fact]
    public void Every_switch_of_show_first_puts_every_light_at_rest()
    {
        var rig = new WheelRig(_t, Prizes, lights: 8);
        Watch(rig, 0.4f, 0.2f);

        rig.Wheel.AnimateWheel(false);

        Assert.Equal("........", Pattern(rig));
    }

    [Fact]
    public void Up_to_five_tings_overlap_and_a_sixth_strike_is_silent()
    {
        var rig = new WheelRig(_t, Prizes);
        _t.Frames(1);

        for (var i = 0; i < 6; i++)
            rig.Wheel.PlayHitClip();

        Assert.All(rig.Wheel.audSource, s => Assert.True(s.IsPlaying));
        Assert.All(rig.Wheel.audSource, s => Assert.Same(rig.Config.tingSound, s.Clip));
        Assert.Equal(5, rig.Wheel.audSource.Length);
    }

    [Fact]
    public void A_peg_struck_by_the_pointer_tings()
    {
        var rig = new WheelRig(_t, Prizes);
        _t.Frames(2);
        Assert.DoesNotContain(rig.Wheel.audSource, s => s.IsPlaying);

        rig.Wheel.wheelToRotate!.EulerAngles = new System.Numerics.Vector3(0f, 0f, 60f);
        _t.Frames(2);

        Assert.Single(rig.Wheel.audSource, s => s.IsPlaying);
    }

    [Theory]
    [InlineData(null, 8)]
    [InlineData(3, 3)]
    public void The_sort_order_setter_gives_its_renderer_the_order(int? layer, int expected)
    {
        var obj = _t.Create("Label");
        var text = obj.AddComponent<TextVisual>();
        var setter = obj.AddComponent<SetSortOrder>();
        if (layer is { } value)
            setter.layerID = value;

        _t.Frames(1);

        Assert.Equal(expected, text.SortingOrder);
    }
}
