namespace Krellbrook.Desktop.Rendering;

/// <summary>Which part of a frame a recorded draw belongs to (its number is the byte written to the recording).</summary>
public enum DrawPass : byte
{
    /// <summary>A caster drawn into the sun's shadow map.</summary>
    Shadow = 0,

    /// <summary>A solid drawn through the main camera.</summary>
    View = 1,

    /// <summary>The sky's box, drawn after the solids without writing depth.</summary>
    Sky = 2,
}
