namespace Krellbrook.Engine.Rendering;

/// <summary>The outline a window draws for a sprite that has no picture file.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Triangle,
    Star,
}
