namespace Krellbrook.Desktop.Interface;

/// <summary>How far the pen moves for each character of one font at one size, spacing included.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
}
