using System.Numerics;
using EngineColor = Krellbrook.Engine.Rendering.Color;
using RayColorValue = Raylib_cs.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) as raylib colours (bytes) and shader vectors.</summary>
public static class RayColor
{
    public static RayColorValue From(EngineColor color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    /// <summary>The colour with its alpha multiplied by <paramref name="opacity"/>.</summary>
    public static RayColorValue From(EngineColor color, float opacity) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * opacity));

    public static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);

    public static Vector4 Rgba(EngineColor color) => new(color.R, color.G, color.B, color.A);

    /// <summary>Each channel times <paramref name="factor"/> (alpha kept), for lighter or darker looks.</summary>
    public static EngineColor Shade(EngineColor color, float factor) =>
        new(Math.Clamp(color.R * factor, 0f, 1f), Math.Clamp(color.G * factor, 0f, 1f), Math.Clamp(color.B * factor, 0f, 1f), color.A);

    /// <summary>Relative brightness, 0 to 1.</summary>
    public static float Luminance(EngineColor color) => 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B;

    static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
