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
        // Rounding matters because a float quotient a little above a whole number would otherwise
        // run one frame too many.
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
        // Each light in turn is lit and then put to rest. From "*.*." light 0 is already lit, so
        // the first change seen is its going out, "..*."; light 1 then goes on and off, light 2
        // only off, and light 3 on and off.
        string[] sweep = ["..*.", ".**.", "..*.", "....", "...*", "...."];
        // One dark start, ten alternations, six sweep changes and the first step of the next
        // alternation make 18.
        Assert.Equal(["....", .. alternation, .. sweep, ".*.*"], shown.Take(18));
    }

    /// <summary>The ring pattern after each of <paramref name="frames"/> frames at <paramref name="fps"/>.</summary>
    List<string> EveryFrame(WheelRig rig, int fps, int frames)
    {
        var patterns = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            _t.Frames(1, 1f / fps);
            patterns.Add(Pattern(rig));
        }
        return patterns;
    }

    /// <summary>The pattern after each frame from the light settings of a show, each at the frame it happens (0: before the first).</summary>
    static List<string> Replay(int lights, List<(int Frame, int Light, char Shown)> settings, int frames)
    {
        var ring = new string('.', lights).ToCharArray();
        var patterns = new List<string>();
        var next = 0;
        for (var frame = 1; frame <= frames; frame++)
        {
            for (; next < settings.Count && settings[next].Frame <= frame; next++)
                ring[settings[next].Light] = settings[next].Shown;
            patterns.Add(new string(ring));
        }
        return patterns;
    }

    // Waits in frames at each rate: the first whole frame that reaches 0.2 s and 0.05 s. The draw gives 10, so
    // each round is ten alternation steps and one sweep; the second and third rounds must match the first.
    [Theory]
    [InlineData(60, 4, 12, 3)]
    [InlineData(30, 9, 6, 2)]
    [InlineData(144, 5, 29, 8)]
    public void The_idle_show_keeps_its_steps_round_after_round(int fps, int lights, int step, int lit)
    {
        var rig = new WheelRig(_t, Prizes, lights);
        var settings = new List<(int, int, char)>();
        var at = 0;
        for (var round = 0; round < 3; round++)
        {
            for (var k = 1; k <= 10; k++)
            {
                at += step;
                for (var i = 0; i < lights; i++)
                    settings.Add((at, i, (i % 2 == 0) == (k % 2 == 1) ? '.' : '*'));
            }
            for (var i = 0; i < lights; i++)
            {
                settings.Add((at, i, '*'));
                at += lit;
                settings.Add((at, i, '.'));
                // The zero wait: the next light is lit a frame later.
                at++;
            }
        }

        var patterns = EveryFrame(rig, fps, at);

        Assert.Equal(Replay(lights, settings, at), patterns);
    }

    // Each chaser lights a pair for 0.1 s after a lead of 0.05 s, moving on two lights; with no pair left it
    // spends one lead and begins again at light 0. Waits in frames: 0.05 s and 0.1 s at each rate.
    [Theory]
    [InlineData(60, 33, 3, 6)]
    [InlineData(144, 33, 8, 15)]
    [InlineData(60, 9, 3, 6)]
    public void The_spin_show_keeps_its_steps_lap_after_lap(int fps, int lights, int lead, int lit)
    {
        var rig = new WheelRig(_t, Prizes, lights);
        _t.Frames(1, 1f / fps);
        rig.Wheel.AnimateWheel(false);
        var frames = 4 * (lights / 2 * (lead + lit) + lead);
        var settings = new List<(int Frame, int Light, char Shown)>();
        foreach (var start in new[] { 0, 10, 20 })
        {
            for (int index = start, at = 0; at < frames;)
            {
                at += lead;
                if (index >= lights - 1)
                {
                    index = 0;
                    continue;
                }
                settings.AddRange([(at, index, '*'), (at, index + 1, '*'), (at + lit, index, '.'), (at + lit, index + 1, '.')]);
                at += lit;
                index += 2;
            }
        }
        // A light set twice in one frame shows the later setting: the chaser started later runs later.
        var ordered = settings.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToList();

        var patterns = EveryFrame(rig, fps, frames);

        Assert.Equal(Replay(lights, ordered, frames), patterns);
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
        // Each chaser lights two neighbours. With 11 lights the second and third chasers fall back
        // onto lights 0 and 1, so three chasers show as one pair.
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
        // Lights 6 and 7 form the last full pair of nine. Seeing them lit proves that the chasers
        // got that far and still left light 8 dark.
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

        // Six steps before the spin and one after it give 7; a reset would have left 1.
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

        // Five sources take the first five strikes. The sixth finds them all busy and must neither
        // fail nor add a source.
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

        // The turn takes peg 0 from 45 to 105 degrees, across the pointer at 90. The next peg only
        // gets from -45 to 15, so a single source plays.
        rig.Wheel.wheelToRotate!.EulerAngles = new System.Numerics.Vector3(0f, 0f, 60f);
        _t.Frames(2);

        Assert.Single(rig.Wheel.audSource, s => s.IsPlaying);
    }

    /// <summary>
    /// With no layer given, the component's own default of 8 applies.
    /// </summary>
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
