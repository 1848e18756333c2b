namespace Krellbrook.Engine.Rendering;

public enum LightKind
{
    /// <summary>Sunlight: parallel rays along the object's forward axis.</summary>
    Directional,

    /// <summary>A lamp shining every way from the object, fading out at its range.</summary>
    Point,

    /// <summary>A lamp shining in a cone along the object's forward axis (head lamps).</summary>
    Spot,
}
