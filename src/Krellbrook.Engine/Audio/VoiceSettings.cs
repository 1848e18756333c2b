namespace Krellbrook.Engine.Audio;

/// <summary>How a voice sounds now: loudness 0..1 (0 while muted), speed 0 to <see cref="SoundSource.MaxPitch"/> (pitch) and whether it repeats.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop);
