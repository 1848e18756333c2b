namespace Krellbrook.Engine.Audio;

/// <summary>An output that plays nothing and remembers every voice, for tests and machines without sound.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    readonly Dictionary<int, (SoundClip Clip, VoiceSettings Settings)> _voices = new(32);
    int _next;

    /// <summary>How many voices were started since the output was made.</summary>
    public int StartedCount { get; private set; }

    /// <summary>Voices started and not stopped.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>The clip of the voice started last, or null.</summary>
    public SoundClip? LastStarted { get; private set; }

    /// <summary>The clip and settings of a voice that plays, as the engine last gave them.</summary>
    public bool TryGetVoice(int voice, out SoundClip clip, out VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var entry))
        {
            (clip, settings) = entry;
            return true;
        }
        clip = null!;
        settings = default;
        return false;
    }

    /// <summary>How many playing voices play <paramref name="clip"/>.</summary>
    public int CountPlaying(SoundClip clip)
    {
        var count = 0;
        foreach (var (_, entry) in _voices)
            if (entry.Clip == clip)
                count++;
        return count;
    }

    public int StartVoice(SoundClip clip, VoiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = ++_next;
        _voices[voice] = (clip, settings);
        StartedCount++;
        LastStarted = clip;
        return voice;
    }

    public void UpdateVoice(int voice, VoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var entry))
            _voices[voice] = (entry.Clip, settings);
    }

    public void StopVoice(int voice) => _voices.Remove(voice);
}
