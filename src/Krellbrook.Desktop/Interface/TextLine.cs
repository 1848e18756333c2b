namespace Krellbrook.Desktop.Interface;

/// <summary>One line of a laid-out text: a range of its UTF-8 bytes and the line's width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
