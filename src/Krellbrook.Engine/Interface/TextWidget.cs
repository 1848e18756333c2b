using System.Runtime.CompilerServices;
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

    /// <summary>
    /// Shows the formatted <paramref name="text"/>. It is formatted into a pooled buffer and a string is made
    /// only when it differs from the one shown, so a text set again every frame to the same words costs nothing.
    /// </summary>
    public void SetText(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref DefaultInterpolatedStringHandler text)
    {
        if (text.Text.SequenceEqual(Text))
            text.Clear();
        else
            Text = text.ToStringAndClear();
    }
}
