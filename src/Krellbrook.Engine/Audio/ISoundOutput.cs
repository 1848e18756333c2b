namespace Krellbrook.Engine.Audio;

/// <summary>
/// Where sound goes: the window's audio device, or <see cref="SilentSoundOutput"/> headless. The engine
/// decides when each voice starts and ends (by the clip's length at its pitch, in real time) and tells the
/// output; a voice the output finished on its own may still be stopped or updated, which it ignores.
/// </summary>
/// <remarks>
/// A source's own clip is one voice; each one-shot is a voice of its own that never loops. Called on the
/// main thread only.
/// </remarks>
public interface ISoundOutput
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; returns a voice number above 0 for later calls.</summary>
    int StartVoice(SoundClip clip, VoiceSettings settings);

    /// <summary>Changes a playing voice's loudness, speed or looping.</summary>
    void UpdateVoice(int voice, VoiceSettings settings);

    /// <summary>Silences a voice for good.</summary>
    void StopVoice(int voice);
}
