using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// How one frame's 3-D view is drawn: straight into the window, or into a texture at the quality
/// level's resolution scale that is then stretched over the window; and how far it reaches.
/// </summary>
/// <param name="Direct">Drawn into the window itself (full resolution, with the window's multisampling).</param>
/// <param name="Width">Pixels across the 3-D view.</param>
/// <param name="Height">Pixels down the 3-D view.</param>
/// <param name="Far">Metres to the far plane.</param>
public readonly record struct ViewPlan(bool Direct, int Width, int Height, float Far)
{
    /// <summary>The smallest resolution scale used, whatever the quality table says.</summary>
    public const float MinScale = 0.25f;

    /// <summary>
    /// The plan for a window of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>. The window's
    /// multisampling is fixed when it opens, so a level without anti-aliasing on a multisampled window
    /// draws through a plain texture, and a level with it on a plain window draws without.
    /// </summary>
    public static ViewPlan Choose(QualityValues quality, int screenWidth, int screenHeight, bool windowMultisampled, float cameraFar)
    {
        var scale = Math.Clamp(float.IsFinite(quality.ResolutionScale) ? quality.ResolutionScale : 1f, MinScale, 1f);
        var width = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        var full = width == screenWidth && height == screenHeight;
        var wantsSmoothing = quality.AntiAliasing > 1;
        var direct = full && (wantsSmoothing || !windowMultisampled);
        var far = Math.Min(cameraFar > 0f && float.IsFinite(cameraFar) ? cameraFar : 1000f, Math.Max(1f, quality.DrawDistance));
        return new ViewPlan(direct, width, height, far);
    }
}
