using System.Numerics;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// The root of a widget tree drawn over the 3-D view. Its widgets are laid out for
/// <see cref="ReferenceSize"/> and scaled to the window, so a layout made for 1280 × 720 fits any window.
/// </summary>
/// <remarks>
/// Canvases are drawn in ascending <see cref="SortOrder"/> (equal orders by creation order) and the
/// widgets of one canvas in hierarchy order, a parent before its children, so what comes later is on top.
/// A canvas below another canvas's object starts a tree of its own.
/// </remarks>
public sealed class WidgetCanvas : Behaviour
{
    /// <summary>Draw order among canvases; higher is on top.</summary>
    public int SortOrder;

    /// <summary>The window size the layout was made for, in layout units.</summary>
    public Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>How the scale follows the window: 0 by width only, 1 by height only, in between a geometric blend.</summary>
    public float MatchHeight = 0.5f;

    /// <summary>Screen pixels per layout unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (!(ReferenceSize.X > 0f && ReferenceSize.Y > 0f) || !(screenSize.X > 0f && screenSize.Y > 0f))
            return 1f;
        var byWidth = MathF.Log(screenSize.X / ReferenceSize.X);
        var byHeight = MathF.Log(screenSize.Y / ReferenceSize.Y);
        var match = Math.Clamp(MatchHeight, 0f, 1f);
        return MathF.Exp(byWidth + (byHeight - byWidth) * match);
    }

    /// <summary>True while the canvas is switched on and its object shown: only then is it drawn and clicked.</summary>
    public bool IsShown => IsActiveAndEnabled;
}
