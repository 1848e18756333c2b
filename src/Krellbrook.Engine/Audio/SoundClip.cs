namespace Krellbrook.Engine.Audio;

/// <summary>
/// A sound described by a few numbers and made into samples on demand, the same samples every time.
/// Its length is known without making it.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Samples per second of <see cref="Synthesize"/>.</summary>
    public const int SampleRate = 22050;

    /// <summary>The longest clip, in seconds: six times the longest built one, a mode's music of 9.6 s.</summary>
    public const float MaxDuration = 60f;

    /// <summary>Most notes of a chord or melody: four times the 16 of the longest built melody.</summary>
    public const int MaxNotes = 64;

    public string Name = "";
    public SoundKind Kind;
    public Waveform Wave;

    /// <summary>The note in hertz; for noise, where it starts to soften.</summary>
    public float Frequency = 440f;

    /// <summary>Where a chirp ends, in hertz; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency;

    /// <summary>Length in seconds.</summary>
    public float Duration = 0.5f;

    /// <summary>Seconds to rise from silence at the start.</summary>
    public float Attack = 0.01f;

    /// <summary>Seconds to fall to silence at the end.</summary>
    public float Release = 0.05f;

    /// <summary>Loudness, 0 to 1.</summary>
    public float Volume = 0.8f;

    /// <summary>Semitones above (or below) <see cref="Frequency"/>: together for a chord, in turn for a melody; none means the frequency alone.</summary>
    public int[] Notes = [];

    /// <summary>Seed of the noise.</summary>
    public int Seed = 1;

    public SoundClip()
    {
    }

    public SoundClip(string name, SoundKind kind, float frequency, float duration, float volume = 0.8f)
    {
        Name = name;
        Kind = kind;
        Frequency = frequency;
        Duration = duration;
        Volume = volume;
    }

    /// <summary>Length in seconds; 0 for a clip that can't be made (see <see cref="Problem"/>).</summary>
    public float Length => IsValid ? Duration : 0f;

    /// <summary>Number of samples <see cref="Synthesize"/> makes.</summary>
    public int SampleCount => IsValid ? Math.Max(1, (int)MathF.Round(Duration * SampleRate)) : 0;

    bool IsValid =>
        float.IsFinite(Duration) && Duration > 0f && Duration * Voices <= MaxDuration
        && float.IsFinite(Frequency) && Frequency > 0f && Frequency < SampleRate / 2f
        && float.IsFinite(EndFrequency) && EndFrequency >= 0f && EndFrequency < SampleRate / 2f
        && float.IsFinite(Attack) && Attack >= 0f && float.IsFinite(Release) && Release >= 0f
        && float.IsFinite(Volume) && Volume >= 0f && Volume <= 1f
        && Notes is not null && Notes.Length <= MaxNotes && Enum.IsDefined(Kind) && Enum.IsDefined(Wave);

    /// <summary>A chord makes every sample once per note: its notes times its duration may not exceed <see cref="MaxDuration"/>.</summary>
    float Voices => Kind == SoundKind.Chord && Notes is not null ? Math.Max(1, Notes.Length) : 1f;

    /// <summary>What is wrong with the description, or null when it can be made.</summary>
    public string? Problem()
    {
        if (IsValid)
            return null;
        if (!(float.IsFinite(Duration) && Duration > 0f && Duration <= MaxDuration))
            return $"sound '{Name}': the duration must be more than 0 and at most {MaxDuration} s";
        if (Duration * Voices > MaxDuration)
            return $"sound '{Name}': a chord's notes times its duration must be at most {MaxDuration} s";
        if (!(float.IsFinite(Frequency) && Frequency > 0f && Frequency < SampleRate / 2f))
            return $"sound '{Name}': the frequency must be more than 0 and below {SampleRate / 2} Hz";
        if (!(float.IsFinite(EndFrequency) && EndFrequency >= 0f && EndFrequency < SampleRate / 2f))
            return $"sound '{Name}': the end frequency must be 0 or more and below {SampleRate / 2} Hz";
        if (!(float.IsFinite(Volume) && Volume >= 0f && Volume <= 1f))
            return $"sound '{Name}': the volume must be from 0 to 1";
        if (Notes is null)
            return $"sound '{Name}': the notes must be a list";
        if (Notes.Length > MaxNotes)
            return $"sound '{Name}': at most {MaxNotes} notes, not {Notes.Length}";
        if (!Enum.IsDefined(Kind) || !Enum.IsDefined(Wave))
            return $"sound '{Name}': unknown kind or wave";
        return $"sound '{Name}': attack and release must be 0 or more";
    }

    /// <summary>Makes the clip's mono samples, -1 to 1, at <see cref="SampleRate"/>; a new array on every call.</summary>
    /// <exception cref="InvalidOperationException">The description can't be made; see <see cref="Problem"/>.</exception>
    public float[] Synthesize()
    {
        if (Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var samples = new float[SampleCount];
        switch (Kind)
        {
            case SoundKind.Tone:
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = Shape(Wave, Frequency * Time(i));
                break;
            case SoundKind.Chirp:
                var end = EndFrequency > 0f ? EndFrequency : Frequency;
                for (var i = 0; i < samples.Length; i++)
                {
                    var t = Time(i);
                    samples[i] = Shape(Wave, Frequency * t + (end - Frequency) * t * t / (2.0 * Duration));
                }
                break;
            case SoundKind.Chord:
                MakeChord(samples);
                break;
            case SoundKind.Melody:
                MakeMelody(samples);
                break;
            case SoundKind.Noise:
                MakeNoise(samples);
                break;
            case SoundKind.EngineLoop:
                MakeEngine(samples);
                break;
        }
        if (Kind != SoundKind.EngineLoop)
            ApplyEnvelope(samples, 0, samples.Length, Attack, Release);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i] * Volume, -1f, 1f);
        return samples;
    }

    public override string ToString() => Name;

    static double Time(int sample) => (double)sample / SampleRate;

    static float Pitch(float frequency, int semitones) => frequency * MathF.Pow(2f, semitones / 12f);

    void MakeChord(float[] samples)
    {
        var count = Math.Max(1, Notes.Length);
        for (var n = 0; n < count; n++)
        {
            var frequency = Notes.Length == 0 ? Frequency : Math.Min(Pitch(Frequency, Notes[n]), SampleRate / 2f - 1f);
            for (var i = 0; i < samples.Length; i++)
                samples[i] += Shape(Wave, frequency * Time(i)) / count;
        }
    }

    void MakeMelody(float[] samples)
    {
        var count = Math.Max(1, Notes.Length);
        var length = samples.Length / count;
        for (var n = 0; n < count; n++)
        {
            var frequency = Notes.Length == 0 ? Frequency : Math.Min(Pitch(Frequency, Notes[n]), SampleRate / 2f - 1f);
            var start = n * length;
            var stop = n == count - 1 ? samples.Length : start + length;
            for (var i = start; i < stop; i++)
                samples[i] = Shape(Wave, frequency * Time(i - start));
            // Each note rises and falls on its own so the steps between notes don't click.
            var seconds = (stop - start) / (float)SampleRate;
            ApplyEnvelope(samples, start, stop, Math.Min(0.005f, seconds / 4f), seconds / 5f);
        }
    }

    void MakeNoise(float[] samples)
    {
        var state = (uint)Seed;
        if (state == 0)
            state = 0x9E3779B9u;
        var smoothing = 1f - MathF.Exp(-2f * MathF.PI * Frequency / SampleRate);
        var level = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            level += (white - level) * smoothing;
            samples[i] = level;
        }
        // Softening takes loudness away; bring the loudest sample back to full scale.
        var peak = 0f;
        foreach (var sample in samples)
            peak = Math.Max(peak, MathF.Abs(sample));
        if (peak > 0f)
            for (var i = 0; i < samples.Length; i++)
                samples[i] /= peak;
    }

    void MakeEngine(float[] samples)
    {
        // Whole numbers of cycles (of the hum and of its quarter-rate throb) end the loop where it began.
        var cycles = Math.Max(4.0, Math.Round(Frequency * Duration / 4.0) * 4.0);
        var frequency = cycles / Duration;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Time(i);
            var hum = 0.6f * Shape(Wave == Waveform.Sine ? Waveform.Saw : Wave, frequency * t) + 0.3f * Shape(Waveform.Sine, 2.0 * frequency * t);
            var throb = 0.75f + 0.25f * Shape(Waveform.Sine, frequency / 4.0 * t);
            samples[i] = hum * throb;
        }
    }

    static void ApplyEnvelope(float[] samples, int start, int stop, float attack, float release)
    {
        var rise = (int)(attack * SampleRate);
        var fall = (int)(release * SampleRate);
        var length = stop - start;
        for (var i = 0; i < length; i++)
        {
            var gain = 1f;
            if (rise > 0 && i < rise)
                gain = i / (float)rise;
            if (fall > 0 && length - 1 - i < fall)
                gain = Math.Min(gain, (length - 1 - i) / (float)fall);
            samples[start + i] *= gain;
        }
    }

    static float Shape(Waveform wave, double cycles)
    {
        var phase = (float)(cycles - Math.Floor(cycles));
        return wave switch
        {
            Waveform.Square => phase < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
            Waveform.Saw => 2f * phase - 1f,
            _ => MathF.Sin(2f * MathF.PI * phase),
        };
    }
}
