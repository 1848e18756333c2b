namespace Krellbrook.Engine.Interface;

/// <summary>How much of an image is drawn: all of it, or a part that its fill amount gives.</summary>
public enum FillKind
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A strip from the origin side (left or right) across the width.</summary>
    Horizontal,

    /// <summary>A strip from the origin side (top or bottom) across the height.</summary>
    Vertical,

    /// <summary>A wedge about the centre, starting at the origin side and turning clockwise or not.</summary>
    Radial,
}
