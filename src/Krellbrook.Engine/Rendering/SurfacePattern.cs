namespace Krellbrook.Engine.Rendering;

/// <summary>Procedural looks of a material.</summary>
public enum SurfacePattern
{
    /// <summary>The base colour alone.</summary>
    Plain,

    /// <summary>Squares of both colours, one unit across.</summary>
    Checker,

    /// <summary>Stripes of both colours along the mesh's length.</summary>
    Stripes,

    /// <summary>Speckles of the second colour over the base (dirt, grass, gravel).</summary>
    Noise,

    /// <summary>A sky: the base colour overhead blending into the second colour at the horizon.</summary>
    SkyGradient,
}
