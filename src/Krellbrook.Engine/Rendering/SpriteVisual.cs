using System.Numerics;

namespace Krellbrook.Engine.Rendering;

/// <summary>A flat picture in the world, facing along the object's -z (towards a camera behind it), such as a wheel's rim light.</summary>
public sealed class SpriteVisual : Visual
{
    public SpriteAsset? Sprite;

    /// <summary>Tint multiplied into the sprite's colours.</summary>
    public Color Color = Color.White;

    /// <summary>Width and height in metres, scaled by the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    public bool FlipX;
    public bool FlipY;
}
