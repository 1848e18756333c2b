using System.Runtime.CompilerServices;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Interface;

/// <summary>A line or block of text drawn in its object's rectangle; drawn only while switched on.</summary>
public sealed class TextWidget : Behaviour
{
    [Stored(nameof(Text))]
    string _text = "";

    // Words set by SetText are kept as characters; their string is made only when Text is read.
    char[] _words = [];
    int _wordCount;
    bool _wordsNewer;

    /// <summary>The words shown.</summary>
    public string Text
    {
        get
        {
            if (_wordsNewer)
            {
                _text = new string(_words, 0, _wordCount);
                _wordsNewer = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _wordsNewer = false;
        }
    }

    /// <summary>The words shown, as characters: reading them makes no string.</summary>
    public ReadOnlySpan<char> Shown => _wordsNewer ? _words.AsSpan(0, _wordCount) : _text.AsSpan();

    public Color Color = Color.White;

    /// <summary>Letter height in layout units of the canvas.</summary>
    public int FontSize = 24;

    public TextAlignment Alignment = TextAlignment.Centre;
    public bool Bold;

    /// <summary>Long lines break at the rectangle's width instead of running past it.</summary>
    public bool Wrap = true;

    /// <summary>
    /// Shows the formatted <paramref name="text"/>. It is formatted into a pooled buffer and kept as characters,
    /// so a clock set every frame costs nothing, though its words change every second; a string of them is
    /// made only when <see cref="Text"/> is read.
    /// </summary>
    public void SetText(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref DefaultInterpolatedStringHandler text)
    {
        var words = text.Text;
        if (!words.SequenceEqual(Shown))
        {
            if (_words.Length < words.Length)
                _words = new char[Math.Max(words.Length, 2 * _words.Length)];
            words.CopyTo(_words);
            _wordCount = words.Length;
            _wordsNewer = true;
        }
        text.Clear();
    }
}
