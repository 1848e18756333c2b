/*
 * Checks sound synthesis through its results: Synthesize returns samples, Length gives seconds,
 * and Problem says why a clip can't be made. Two tables feed the theories. Clips holds valid clips
 * of different kinds, and Broken pairs an invalid clip with a phrase its Problem text must
 * contain.
 */
using Krellbrook.Engine.Audio;

namespace Krellbrook.Engine.Tests.Audio;

public sealed class SoundClipTests
{
    public static TheoryData<SoundClip> Clips => new()
    {
        new SoundClip("hit", SoundKind.Tone, 220f, 0.3f) { Wave = Waveform.Square },
        new SoundClip("crash", SoundKind.Noise, 1200f, 0.6f) { Seed = 7 },
        new SoundClip("engine", SoundKind.EngineLoop, 55f, 1f) { Wave = Waveform.Saw },
        new SoundClip("ting", SoundKind.Chirp, 1800f, 0.15f) { EndFrequency = 2400f },
        new SoundClip("win", SoundKind.Chord, 440f, 0.8f) { Notes = [0, 4, 7] },
        new SoundClip("jingle", SoundKind.Melody, 523f, 0.9f) { Notes = [0, 4, 7, 12], Wave = Waveform.Triangle },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_makes_the_same_samples_every_time_of_its_length_and_within_full_scale(SoundClip clip)
    {
        var first = clip.Synthesize();
        var second = clip.Synthesize();

        // Arrays are compared element by element without tolerance, so synthesis has to repeat
        // exactly.
        Assert.Equal(first, second);
        Assert.Equal((int)MathF.Round(clip.Duration * SoundClip.SampleRate), first.Length);
        Assert.Equal(clip.Length, first.Length / (float)SoundClip.SampleRate, 4);
        Assert.All(first, sample => Assert.InRange(sample, -1f, 1f));
        // Without this, a clip of pure zeros would pass the checks above.
        Assert.Contains(first, sample => MathF.Abs(sample) > 0.1f);
    }

    [Fact]
    public void Noise_follows_its_seed()
    {
        var a = new SoundClip("a", SoundKind.Noise, 2000f, 0.1f) { Seed = 1 }.Synthesize();
        var b = new SoundClip("b", SoundKind.Noise, 2000f, 0.1f) { Seed = 2 }.Synthesize();
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_clip_starts_and_ends_in_silence_but_an_engine_loop_does_not_fade()
    {
        // Attack and release ramp over the first and last 0.05 s, and the outermost samples must
        // be exactly zero.
        var tone = new SoundClip("tone", SoundKind.Tone, 440f, 0.5f) { Attack = 0.05f, Release = 0.05f }.Synthesize();
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1]);

        var engine = new SoundClip("engine", SoundKind.EngineLoop, 60f, 0.5f).Synthesize();
        // Covers 0.375 s to 0.5 s. A loop that faded here would dip at each repeat.
        var lastQuarter = engine.AsSpan(engine.Length * 3 / 4).ToArray();
        Assert.Contains(lastQuarter, sample => MathF.Abs(sample) > 0.3f);
    }

    /// <summary>
    /// NaN has its own row because it compares false with every bound, so a plain range check can
    /// miss it. The chord row has only ten notes, but ten notes for 7 s make 70 note-seconds, which
    /// is what gets refused.
    /// </summary>
    public static TheoryData<string, SoundClip> Broken => new()
    {
        { "duration", new SoundClip("x", SoundKind.Tone, 440f, 0f) },
        { "duration", new SoundClip("x", SoundKind.Tone, 440f, float.NaN) },
        { "duration", new SoundClip("x", SoundKind.Tone, 440f, SoundClip.MaxDuration + 1f) },
        { "at most 64 notes", new SoundClip("x", SoundKind.Melody, 440f, 1f) { Notes = new int[SoundClip.MaxNotes + 1] } },
        { "a chord's notes times its duration", new SoundClip("x", SoundKind.Chord, 440f, 7f) { Notes = new int[10] } },
        { "frequency", new SoundClip("x", SoundKind.Tone, 0f, 1f) },
        { "frequency", new SoundClip("x", SoundKind.Tone, 20000f, 1f) },
        { "volume", new SoundClip("x", SoundKind.Tone, 440f, 1f, volume: 1.5f) },
        { "attack", new SoundClip("x", SoundKind.Tone, 440f, 1f) { Attack = -1f } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_clip_that_cannot_be_made_says_why_and_has_no_length(string problem, SoundClip clip)
    {
        Assert.Contains(problem, clip.Problem());
        // Length is zero for a broken clip even where its duration is fine, as in the rows with a
        // 1 s tone and a bad frequency.
        Assert.Equal(0f, clip.Length);
        Assert.Throws<InvalidOperationException>(clip.Synthesize);
    }
}
