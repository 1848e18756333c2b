using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>A picture (or a plain coloured rectangle without a sprite) in its object's rectangle, optionally drawn only in part.</summary>
public sealed class ImageWidget : Behaviour
{
    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public SpriteAsset? Sprite;

    /// <summary>Tint multiplied into the sprite's own colours.</summary>
    public Color Color = Color.White;

    public FillKind FillKind;
    public FillOrigin FillOrigin;

    /// <summary>Radial fills turn clockwise from their origin when set.</summary>
    public bool Clockwise = true;

    /// <summary>A shown image with this set stops pointer presses from reaching widgets below it (a panel's backdrop, say).</summary>
    public bool BlocksPointer;

    [Stored("FillAmount")] float _fillAmount = 1f;

    /// <summary>The part drawn when <see cref="FillKind"/> is not None; always kept within 0..1.</summary>
    public float FillAmount
    {
        // Scene data may store a fill outside the range; reading clamps it too.
        get => Clamp01(_fillAmount);
        set => _fillAmount = Clamp01(value);
    }

    static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
