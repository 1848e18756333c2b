namespace Krellbrook.Engine.Rendering;

/// <summary>What one quality level means to the window's drawing.</summary>
/// <param name="DrawDistance">Metres beyond which nothing is drawn (the camera's far plane is cut to it).</param>
/// <param name="ParticleBudget">Share, 0 to 1, of each effect's particles kept alive.</param>
/// <param name="ShadowMapSize">Pixels across the sun's shadow map; at 0 there is no map and the window lays soft shadows on the ground under the solids instead.</param>
/// <param name="PixelFog">Fog worked out per pixel rather than per vertex.</param>
/// <param name="ResolutionScale">Share of the window's pixels the 3-D view is drawn at, then stretched.</param>
/// <param name="AntiAliasing">Samples per pixel for smoothing edges; 0 or 1 is none.</param>
public readonly record struct QualityValues(
    float DrawDistance,
    float ParticleBudget,
    int ShadowMapSize,
    bool PixelFog,
    float ResolutionScale,
    int AntiAliasing);
