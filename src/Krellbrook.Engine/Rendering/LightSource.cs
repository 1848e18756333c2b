namespace Krellbrook.Engine.Rendering;

/// <summary>A light that shines while switched on and its object shown.</summary>
public sealed class LightSource : Behaviour
{
    public LightKind Kind;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Metres a point or spot light reaches.</summary>
    public float Range = 10f;

    /// <summary>Full opening of a spot light's cone, in degrees.</summary>
    public float SpotAngle = 30f;

    public bool CastsShadows;
}
