using Krellbrook.Desktop.Interface;

namespace Krellbrook.Desktop.Tests.Support;

/// <summary>A font whose every character is <see cref="Width"/> pixels wide, so line breaks can be worked out by hand.</summary>
public struct Monospace(float width = 10f) : IGlyphMetrics
{
    public readonly float Width => width;

    public readonly float Advance(int codepoint) => width;
}
