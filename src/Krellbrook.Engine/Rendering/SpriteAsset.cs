namespace Krellbrook.Engine.Rendering;

/// <summary>
/// A 2-D picture for images and sprite visuals. Without a picture file the window draws it itself: a
/// <see cref="Shape"/> in <see cref="Color"/>, with <see cref="Caption"/> written over it.
/// </summary>
/// <remarks>Assets are compared by reference; the same name in two instances makes two sprites.</remarks>
public sealed class SpriteAsset
{
    public string Name = "";
    public Color Color = Color.White;
    public SpriteShape Shape = SpriteShape.Rectangle;

    /// <summary>A second colour for the shape's outline or a vertical gradient's bottom; transparent for none.</summary>
    public Color Accent = Color.Clear;

    /// <summary>Optional picture file, relative to the content folder; the window falls back to the shape when it can't load it.</summary>
    public string? Picture;

    /// <summary>Optional short text drawn over the shape (a car's name on its card, say).</summary>
    public string? Caption;

    public SpriteAsset()
    {
    }

    public SpriteAsset(string name, Color color, SpriteShape shape = SpriteShape.Rectangle)
    {
        Name = name;
        Color = color;
        Shape = shape;
    }

    public override string ToString() => Name;
}
