namespace Krellbrook.Engine.Audio;

/// <summary>The shape of one cycle of a note.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
