using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The lights pass: the sun, the ambient light, the fog and the lamps nearest the eye, handed to the lighting shader for the frame.</summary>
public sealed class SceneLights(LitShader shader)
{
    readonly LightSource?[] _lamps = new LightSource?[LitShader.MaxLamps];
    readonly float[] _lampDistances = new float[LitShader.MaxLamps];

    /// <summary>The brightest directional light that is on, if any.</summary>
    public static LightSource? FindSun(RenderingSystem rendering)
    {
        LightSource? sun = null;
        var lights = rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.IsActiveAndEnabled && light.Kind == LightKind.Directional && (sun is null || light.Intensity > sun.Intensity))
                sun = light;
        }
        return sun;
    }

    /// <summary>Where the sun's light travels; a slanting default without a sun.</summary>
    public static Vector3 SunDirection(LightSource? sun) =>
        sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : Vectors.SafeNormal(sun.Transform.Forward, -Vector3.UnitY);

    public static Vector3 SunColor(LightSource? sun) => sun is null ? Vector3.Zero : RayColor.Rgb(sun.Color) * Math.Max(0f, sun.Intensity);

    /// <summary>Sets the frame's lights; <paramref name="shadow"/> is the shadow pass when its map was drawn this frame.</summary>
    public void Set(RenderingSystem rendering, in FrameView view, ShadowPass? shadow)
    {
        var atmosphere = rendering.Atmosphere;
        var sun = FindSun(rendering);
        PickLamps(rendering.Lights, view.Eye);
        shader.SetFrame(view.Eye, SunDirection(sun), SunColor(sun), RayColor.Rgb(atmosphere.AmbientColor), atmosphere.Fog,
            RayColor.Rgb(atmosphere.FogColor), atmosphere.FogDensity, rendering.Quality.PixelFog);
        if (shadow is not null)
            shader.SetShadow(shadow.Map.Texture, shadow.Map.LightMatrix, smooth: LitShader.ShadowKindOf(rendering.Quality.ShadowMapSize) == 2);
        for (var i = 0; i < _lamps.Length; i++)
        {
            if (_lamps[i] is not { } lamp)
            {
                shader.ClearLamp(i);
                continue;
            }
            var coneCos = lamp.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(lamp.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f) : -2f;
            shader.SetLamp(i, lamp.Transform.Position, Math.Max(0.01f, lamp.Range), Vectors.SafeNormal(lamp.Transform.Forward, Vector3.UnitZ), coneCos,
                RayColor.Rgb(lamp.Color) * Math.Max(0f, lamp.Intensity));
        }
    }

    /// <summary>The nearest lamps to the eye light the scene; farther ones are left out.</summary>
    void PickLamps(IReadOnlyList<LightSource> lights, Vector3 eye)
    {
        Array.Clear(_lamps);
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Kind == LightKind.Directional)
                continue;
            var distance = Vector3.DistanceSquared(light.Transform.Position, eye);
            for (var slot = 0; slot < _lamps.Length; slot++)
            {
                if (_lamps[slot] is null || distance < _lampDistances[slot])
                {
                    for (var move = _lamps.Length - 1; move > slot; move--)
                    {
                        _lamps[move] = _lamps[move - 1];
                        _lampDistances[move] = _lampDistances[move - 1];
                    }
                    _lamps[slot] = light;
                    _lampDistances[slot] = distance;
                    break;
                }
            }
        }
    }
}
