namespace Krellbrook.Engine.Audio;

/// <summary>How a sound clip is made.</summary>
public enum SoundKind
{
    /// <summary>One steady note at the clip's frequency.</summary>
    Tone,

    /// <summary>Hiss, softened above the clip's frequency (crashes, gravel, wind).</summary>
    Noise,

    /// <summary>A motor's hum at the clip's frequency that loops without a seam; no envelope.</summary>
    EngineLoop,

    /// <summary>A note sliding from the frequency to the end frequency (pings, whooshes).</summary>
    Chirp,

    /// <summary>The notes sounding together.</summary>
    Chord,

    /// <summary>The notes one after another, sharing the duration evenly.</summary>
    Melody,
}
