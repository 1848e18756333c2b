using Krellbrook.Engine.Platform;

namespace Krellbrook.Engine.Rendering;

/// <summary>The drawing values of each quality level, 0 ("Very Low") to 5 ("Ultra").</summary>
public static class QualityTable
{
    static readonly QualityValues[] Levels =
    [
        new(DrawDistance: 150f, ParticleBudget: 0.25f, ShadowMapSize: 0, PixelFog: false, ResolutionScale: 0.6f, AntiAliasing: 0),
        new(DrawDistance: 250f, ParticleBudget: 0.4f, ShadowMapSize: 0, PixelFog: false, ResolutionScale: 0.75f, AntiAliasing: 0),
        new(DrawDistance: 400f, ParticleBudget: 0.6f, ShadowMapSize: 1024, PixelFog: true, ResolutionScale: 1f, AntiAliasing: 0),
        new(DrawDistance: 600f, ParticleBudget: 0.8f, ShadowMapSize: 2048, PixelFog: true, ResolutionScale: 1f, AntiAliasing: 2),
        new(DrawDistance: 800f, ParticleBudget: 1f, ShadowMapSize: 2048, PixelFog: true, ResolutionScale: 1f, AntiAliasing: 4),
        // The shadow map stops at 2048: at 4096 its 32 MB of depth take the game past 300 MB resident for one pixel's
        // sharper shadow edges.
        new(DrawDistance: 1200f, ParticleBudget: 1f, ShadowMapSize: 2048, PixelFog: true, ResolutionScale: 1f, AntiAliasing: 8),
    ];

    /// <summary>The values of <paramref name="level"/>, clamped into 0..5 as the quality settings clamp it.</summary>
    public static QualityValues Of(int level) => Levels[Math.Clamp(level, 0, QualitySettings.LevelCount - 1)];
}
