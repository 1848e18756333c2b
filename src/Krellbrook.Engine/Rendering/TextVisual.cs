using Krellbrook.Engine.Interface;

namespace Krellbrook.Engine.Rendering;

/// <summary>Text standing in the world (a prize wheel's labels), facing along the object's -z.</summary>
public sealed class TextVisual : Visual
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Letter height in metres, scaled by the object's scale.</summary>
    public float LetterHeight = 0.25f;

    /// <summary>Which point of the text sits at the object.</summary>
    public TextAlignment Anchor = TextAlignment.Centre;
}
