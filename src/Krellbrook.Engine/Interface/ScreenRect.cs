using System.Numerics;

namespace Krellbrook.Engine.Interface;

/// <summary>A rectangle in screen pixels: origin at the top left of the window, y growing downwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when <paramref name="point"/> lies inside; the left and top edges count, the right and bottom ones don't.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>The overlap of both rectangles; empty (zero size) when they don't overlap.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return new(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    /// <summary>The same rectangle moved by <paramref name="delta"/>.</summary>
    public ScreenRect Offset(Vector2 delta) => this with { X = X + delta.X, Y = Y + delta.Y };
}
