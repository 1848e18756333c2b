namespace Krellbrook.Engine.Interface;

/// <summary>Receives the shown objects of a canvas in draw order; see <see cref="InterfaceSystem.WalkCanvas{TVisitor}"/>.</summary>
public interface IWidgetVisitor
{
    /// <summary>
    /// One object of the tree with its rectangle, the rectangle that clips it (the screen, or the viewport of
    /// a scroll widget above it) and its canvas's pixels per layout unit (for font sizes); return false to
    /// skip its children.
    /// </summary>
    bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale);
}
