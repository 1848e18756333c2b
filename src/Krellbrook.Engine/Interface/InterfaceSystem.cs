using System.Numerics;
using System.Runtime.CompilerServices;
using Krellbrook.Engine.Input;

namespace Krellbrook.Engine.Interface;

/// <summary>
/// Keeps the canvases of the loaded scenes in draw order, lays out their widgets, and finds and clicks what
/// lies under a pointer, so that the window and tests click the same way.
/// </summary>
/// <remarks>
/// A pointer goes to the topmost widget under it that takes pointers: an interactable button, dropdown or
/// slider, an on-screen control, or a scroll widget; a shown image with <see cref="ImageWidget.BlocksPointer"/>
/// above all of them swallows it. Buttons that are not interactable are passed over.
/// </remarks>
public sealed class InterfaceSystem : IEngineSystem
{
    readonly List<WidgetCanvas> _canvases = [];
    readonly List<GridWidget> _grids = [];
    readonly List<(Vector2 Point, Vector2 ScreenSize)> _queuedClicks = new(8);
    DropdownWidget? _openDropdown;

    /// <summary>Every canvas of the loaded scenes in draw order (shown or not): ascending sort order, then creation order.</summary>
    public IReadOnlyList<WidgetCanvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The dropdown whose list is open, if it is still shown.</summary>
    public DropdownWidget? OpenDropdown =>
        _openDropdown is { IsOpen: true, IsActiveAndEnabled: true } open && !open.IsDestroyed ? open : null;

    /// <summary>Visits the shown objects of every shown canvas in draw order, with their rectangles for a window of <paramref name="screenSize"/>.</summary>
    public void Walk<TVisitor>(Vector2 screenSize, ref TVisitor visitor) where TVisitor : IWidgetVisitor
    {
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
            WalkCanvas(_canvases[i], screenSize, ref visitor);
    }

    /// <summary>Visits the shown objects of one canvas in draw order (nothing when the canvas is not shown).</summary>
    public static void WalkCanvas<TVisitor>(WidgetCanvas canvas, Vector2 screenSize, ref TVisitor visitor) where TVisitor : IWidgetVisitor
    {
        if (!canvas.IsShown || canvas.IsDestroyed)
            return;
        var screen = new ScreenRect(0f, 0f, screenSize.X, screenSize.Y);
        var scale = canvas.ScaleFor(screenSize);
        if (!visitor.Visit(canvas.Object, screen, screen, scale))
            return;
        var children = canvas.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            WalkTree(children[i], screen, scale, screen, ref visitor);
    }

    static void WalkTree<TVisitor>(Transform transform, ScreenRect parentRect, float scale, ScreenRect clip, ref TVisitor visitor)
        where TVisitor : IWidgetVisitor
    {
        var obj = transform.Object;
        // A nested canvas is a tree of its own, drawn in its own turn.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<WidgetCanvas>() is not null)
            return;
        var rect = Layout.Place(obj, transform.Parent, parentRect, scale);
        if (!visitor.Visit(obj, rect, clip, scale))
            return;
        var childClip = obj.GetComponent<ScrollWidget>() is not null ? clip.Intersect(rect) : clip;
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            WalkTree(children[i], rect, scale, childClip, ref visitor);
    }

    /// <summary>
    /// True when nothing drawn before the canvases can show in a window of <paramref name="screenSize"/>: a shown
    /// image paints every pixel of it opaquely, or see-through ones stacked over it let less than one level in
    /// 255 through (two dimming backdrops). Each is a plain colour (no sprite, or a sprite without a picture drawn
    /// as a rectangle), whole (no fill), not a button, control or gauge, whose rectangle and clip both hold the window.
    /// </summary>
    public bool CoversScreen(Vector2 screenSize)
    {
        var cover = new CoverVisitor(new ScreenRect(0f, 0f, screenSize.X, screenSize.Y));
        Walk(screenSize, ref cover);
        return cover.Covered;
    }

    /// <summary>The topmost widget under <paramref name="point"/> that takes pointers, or null (nothing there, or a blocking image on top).</summary>
    public Behaviour? HitTest(Vector2 point, Vector2 screenSize)
    {
        var hit = new HitVisitor(point);
        Walk(screenSize, ref hit);
        return hit.Top;
    }

    /// <summary>The topmost interactable button under <paramref name="point"/>, if nothing else that takes pointers lies above it.</summary>
    public ButtonWidget? HitTestButton(Vector2 point, Vector2 screenSize) => HitTest(point, screenSize) as ButtonWidget;

    /// <summary>The on-screen control under <paramref name="point"/>, if nothing else that takes pointers lies above it.</summary>
    public TouchControl? HitTestControl(Vector2 point, Vector2 screenSize) => HitTest(point, screenSize) as TouchControl;

    /// <summary>
    /// Clicks at <paramref name="point"/>: an open dropdown's list takes the click first (an option is chosen,
    /// anywhere else closes it); otherwise the topmost widget is clicked: a button runs, a dropdown opens,
    /// a slider jumps to the point. Returns the widget that took the click, or null.
    /// </summary>
    public Behaviour? Click(Vector2 point, Vector2 screenSize)
    {
        if (OpenDropdown is { } open)
        {
            var own = Layout.RectOf(open.Transform, screenSize, out _);
            for (var i = 0; i < open.Options.Count; i++)
            {
                if (DropdownWidget.OptionRect(own, i).Contains(point))
                {
                    open.Choose(i);
                    return open;
                }
            }
            open.IsOpen = false;
            _openDropdown = null;
            return open;
        }
        var target = HitTest(point, screenSize);
        switch (target)
        {
            case ButtonWidget button:
                button.Click();
                break;
            case DropdownWidget dropdown:
                dropdown.IsOpen = true;
                _openDropdown = dropdown;
                break;
            case SliderWidget slider:
                slider.SetFromPoint(Layout.RectOf(slider.Transform, screenSize, out _), point);
                break;
        }
        return target;
    }

    /// <summary>Clicks at <paramref name="point"/> at the start of the next frame (from the window's input handling).</summary>
    public void QueueClick(Vector2 point, Vector2 screenSize) => _queuedClicks.Add((point, screenSize));

    /// <summary>Lays out every grid now, as the end of a frame would.</summary>
    public void RefreshLayout()
    {
        for (var i = 0; i < _grids.Count; i++)
            if (_grids[i].IsActiveAndEnabled)
                _grids[i].Arrange();
    }

    void IEngineSystem.BeginFrame(GameHost host)
    {
        var count = _queuedClicks.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var (point, screenSize) = _queuedClicks[i];
            try
            {
                Click(point, screenSize);
            }
            catch (Exception e)
            {
                host.Log.Error($"A click at {point} failed: {e}");
            }
        }
        _queuedClicks.RemoveRange(0, count);
    }

    void IEngineSystem.LateFrame(GameHost host) => RefreshLayout();

    // Called for each component a scene wakes or tears down, often in the first frames: optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentAdded(Component component)
    {
        if (component is WidgetCanvas canvas)
            _canvases.Add(canvas);
        else if (component is GridWidget grid)
            _grids.Add(grid);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IEngineSystem.ComponentRemoved(Component component)
    {
        if (component is WidgetCanvas canvas)
            _canvases.RemoveSame(canvas);
        else if (component is GridWidget grid)
            _grids.RemoveSame(grid);
        else if (ReferenceEquals(component, _openDropdown))
            _openDropdown = null;
    }

    void SortCanvases()
    {
        // Insertion sort: few canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(canvas, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }

        static bool Before(WidgetCanvas a, WidgetCanvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;
    }

    /// <summary>Follows how much of what is under the canvases still shows through plain images over the whole window; stops walking once none does.</summary>
    struct CoverVisitor(ScreenRect screen) : IWidgetVisitor
    {
        // Under this, the whole range of what is beneath moves a pixel by less than one level in 255.
        const float Unseen = 1f / 255f;

        float _through = 1f;

        public readonly bool Covered => _through < Unseen;

        public bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
        {
            if (Covered)
                return false;
            if (Holds(rect) && Holds(clip))
                _through *= 1f - Alpha(obj);
            return !Covered;
        }

        readonly bool Holds(ScreenRect rect) => rect.X <= screen.X && rect.Y <= screen.Y && rect.Right >= screen.Right && rect.Bottom >= screen.Bottom;

        // The most alpha a plain image of the object lays over every pixel: 0 when it has none.
        static float Alpha(SceneObject obj)
        {
            var alpha = 0f;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    // These change an image's colour or draw it in part.
                    case ButtonWidget or SliderWidget or TouchControl:
                        return 0f;
                    case ImageWidget { IsActiveAndEnabled: true } image:
                        alpha = Math.Max(alpha, PlainAlpha(image));
                        break;
                }
            }
            return alpha;
        }

        static float PlainAlpha(ImageWidget image)
        {
            if (image.FillKind != FillKind.None)
                return 0f;
            var sprite = image.Sprite;
            if (sprite is not null && (sprite.Picture is not null || sprite.Shape != Rendering.SpriteShape.Rectangle))
                return 0f;
            return Math.Clamp(image.Color.A * (sprite?.Color.A ?? 1f), 0f, 1f);
        }
    }

    /// <summary>Remembers the last widget under the point that takes pointers, in draw order.</summary>
    struct HitVisitor(Vector2 point) : IWidgetVisitor
    {
        public Behaviour? Top;

        public bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
        {
            if (rect.Contains(point) && clip.Contains(point) && Catches(obj, out var target))
                Top = target;
            return true;
        }

        /// <summary>Whether the object takes the pointer, and what takes it (null: a blocking image).</summary>
        static bool Catches(SceneObject obj, out Behaviour? target)
        {
            target = null;
            ScrollWidget? scroll = null;
            var blocks = false;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case ButtonWidget { IsActiveAndEnabled: true } button:
                        if (!button.Interactable)
                            return false;
                        target = button;
                        return true;
                    case DropdownWidget { IsActiveAndEnabled: true, Interactable: true } dropdown:
                        target = dropdown;
                        return true;
                    case SliderWidget { IsActiveAndEnabled: true, Interactable: true } slider:
                        target = slider;
                        return true;
                    case TouchControl { IsActiveAndEnabled: true } control:
                        target = control;
                        return true;
                    case ScrollWidget { IsActiveAndEnabled: true } scrolled:
                        scroll = scrolled;
                        break;
                    case ImageWidget { IsActiveAndEnabled: true, BlocksPointer: true }:
                        blocks = true;
                        break;
                }
            }
            target = scroll;
            return scroll is not null || blocks;
        }
    }
}
