using Krellbrook.Engine.Rendering;

namespace Krellbrook.Engine.Interface;

/// <summary>A line or block of text drawn in its object's rectangle; drawn only while switched on.</summary>
public sealed class TextWidget : Behaviour
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Letter height in layout units of the canvas.</summary>
    public int FontSize = 24;

    public TextAlignment Alignment = TextAlignment.Centre;
    public bool Bold;

    /// <summary>Long lines break at the rectangle's width instead of running past it.</summary>
    public bool Wrap = true;
}
