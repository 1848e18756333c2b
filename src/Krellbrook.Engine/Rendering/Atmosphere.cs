namespace Krellbrook.Engine.Rendering;

/// <summary>The look of the loaded scene as a whole: its sky, fog and ambient light. Reset when a scene is unloaded.</summary>
public sealed class Atmosphere
{
    /// <summary>The sky drawn behind everything; null for the camera's background colour.</summary>
    public MaterialAsset? SkyMaterial;

    public bool Fog;
    public Color FogColor = new(0.7f, 0.75f, 0.8f);

    /// <summary>Exponential fog density per metre (0.01 halves visibility every 69 m or so).</summary>
    public float FogDensity = 0.01f;

    /// <summary>Light that reaches everything from all sides.</summary>
    public Color AmbientColor = new(0.4f, 0.4f, 0.4f);

    /// <summary>Back to a scene without sky or fog.</summary>
    public void Reset()
    {
        SkyMaterial = null;
        Fog = false;
        FogColor = new(0.7f, 0.75f, 0.8f);
        FogDensity = 0.01f;
        AmbientColor = new(0.4f, 0.4f, 0.4f);
    }
}
