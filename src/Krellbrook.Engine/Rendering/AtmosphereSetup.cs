namespace Krellbrook.Engine.Rendering;

/// <summary>
/// Scene data for the scene's <see cref="Atmosphere"/>: its values are applied when the component comes
/// into the scene; the game then changes the atmosphere itself through <see cref="RenderingSystem.Atmosphere"/>.
/// </summary>
public sealed class AtmosphereSetup : Component
{
    public MaterialAsset? SkyMaterial;
    public bool Fog;
    public Color FogColor = new(0.7f, 0.75f, 0.8f);
    public float FogDensity = 0.01f;
    public Color AmbientColor = new(0.4f, 0.4f, 0.4f);

    /// <summary>Writes these values into <paramref name="atmosphere"/>.</summary>
    public void ApplyTo(Atmosphere atmosphere)
    {
        atmosphere.SkyMaterial = SkyMaterial;
        atmosphere.Fog = Fog;
        atmosphere.FogColor = FogColor;
        atmosphere.FogDensity = FogDensity;
        atmosphere.AmbientColor = AmbientColor;
    }
}
