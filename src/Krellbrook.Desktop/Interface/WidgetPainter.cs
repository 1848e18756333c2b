/*
 * Draws the interface directly, in the order the canvases are walked, so later widgets cover
 * earlier ones. Paint stores the window size and pointer, then the walk calls Visit for each
 * object, which sets the clip and hands the enabled components to the draw methods. An open
 * dropdown is only noted on the way and its list is drawn after the walk. The methods share the
 * scissor state, which changes through SetClip alone, and scratch arrays that each use overwrites,
 * so one painter must not draw from two threads or nest its text calls. DrawTextBlock can also be
 * called on its own by other painters.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Interface;

/// <summary>
/// Draws the canvases through <see cref="InterfaceSystem.Walk{TVisitor}"/>: images with their fills,
/// texts, sliders, dropdowns (an open list on top of everything), buttons and on-screen controls with
/// their pressed, hovered and disabled looks, each clipped to its scroll viewport.
/// </summary>
public sealed unsafe class WidgetPainter
{
    /// <summary>Line height over letter height.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The least a text that overflows its rectangle is shrunk to, as a share of its size.</summary>
    public const float MinFit = 0.6f;

    static readonly EngineColor Track = new(0.12f, 0.12f, 0.14f, 0.8f);
    static readonly EngineColor Accent = new(0.98f, 0.72f, 0.18f);
    static readonly EngineColor Ink = new(0.1f, 0.1f, 0.12f);
    static readonly EngineColor Paper = new(0.97f, 0.97f, 0.95f, 0.97f);
    static readonly EngineColor Chosen = new(1f, 0.9f, 0.6f);
    static readonly EngineColor Hovered = new(0.82f, 0.9f, 1f);

    readonly FontSet _fonts;
    readonly TextureLibrary _textures;
    /// <summary>
    /// Holds the lines of the text being drawn. TextLayout.Break can return a count above 64 while
    /// writing only 64, so readers must cap the count.
    /// </summary>
    readonly TextLine[] _lines = new TextLine[64];
    /// <summary>
    /// RadialFan throws when it is given fewer than MaxFanPoints places.
    /// </summary>
    readonly Vector2[] _fan = new Vector2[FillGeometry.MaxFanPoints];
    /// <summary>
    /// Room for a hub, up to ten corners and the first corner again to close the shape.
    /// </summary>
    readonly Vector2[] _polygon = new Vector2[12];
    /// <summary>
    /// SetClip compares clips with this size, so it must be set before anything is clipped.
    /// </summary>
    Vector2 _screen;
    /// <summary>
    /// Holds the scissor in force, unrounded, and has a meaning only while _clipping is true.
    /// </summary>
    ScreenRect _scissor;
    bool _clipping;
    PointerView _pointer;
    /// <summary>
    /// Set by DrawDropdown during the walk, together with the rectangle and scale below, and read
    /// once the walk is over.
    /// </summary>
    DropdownWidget? _open;
    ScreenRect _openRect;
    float _openScale;

    /// <summary>Records what is drawn over the view, for the benchmark's replay.</summary>
    public DrawRecorder? Recorder { get; set; }

    public WidgetPainter(FontSet fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Draws every shown canvas for a window of <paramref name="screen"/> pixels.</summary>
    public void Paint(InterfaceSystem ui, Vector2 screen, in PointerView pointer)
    {
        _screen = screen;
        _pointer = pointer;
        // Cleared on each frame, so a dropdown that the walk no longer reaches leaves no list
        // behind.
        _open = null;
        // rlgl collects vertices and draws them later, so what is already waiting must go out
        // before the culling changes. The flush after the walk does the same for the interface's
        // own triangles.
        Rlgl.DrawRenderBatchActive();
        // With culling on, triangles wound the other way would vanish; the fans from FillGeometry
        // go clockwise on screen while raylib expects counter-clockwise.
        Rlgl.DisableBackfaceCulling();
        var visitor = new Visitor(this);
        ui.Walk(screen, ref visitor);
        // The last widget may have left its scroll viewport as the clip. Lifting it lets the list
        // reach past that viewport and leaves no scissor on for later drawing.
        SetClip(FullScreen);
        // The list shows only if the walk met the dropdown and the interface still names that same
        // one as open.
        if (_open is { } open && ui.OpenDropdown == open)
            DrawOptions(open, _openRect, _openScale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    ScreenRect FullScreen => new(0f, 0f, _screen.X, _screen.Y);

    /// <summary>
    /// Draws a shape and a line of text into the window's unseen back buffer, which the first frame clears: the driver
    /// builds its code for the interface's draws then, before the window shows, not in the title's first frame.
    /// </summary>
    public void Warm(Vector2 screen)
    {
        _screen = screen;
        var rect = new ScreenRect(0f, 0f, 96f, 48f);
        DrawShape(SpriteShape.RoundedRectangle, rect, Paper, Accent, 1f);
        DrawTextBlock("Aa", rect, 20f, bold: true, TextAlignment.Centre, Ink, wrap: false);
        DrawTextBlock("Aa", rect, 20f, bold: false, TextAlignment.Centre, Ink, wrap: false);
        // The clear acts at once but the shapes are still batched; without this flush they would
        // be drawn later, over the cleared buffer.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>
    /// Draws one object's components inside its clip. The result is false only for an empty clip,
    /// where nothing can show; an object that merely lies outside its clip is skipped with true.
    /// </summary>
    bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
    {
        if (clip.Width <= 0f || clip.Height <= 0f)
            return false;
        var visible = rect.Intersect(clip);
        if (visible.Width <= 0f || visible.Height <= 0f)
            return true;
        // Must come before any drawing, as the scissor may still be that of the object visited
        // before.
        SetClip(clip);
        var components = obj.Components;
        ButtonWidget? button = null;
        SliderWidget? gauge = null;
        var imaged = false;
        // This first pass only gathers what the drawing depends on, so the order of the components
        // doesn't matter: an image must know of a slider that comes after it. When there are two
        // enabled buttons or sliders, the later one counts.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ButtonWidget b when b.IsActiveAndEnabled:
                    button = b;
                    break;
                case SliderWidget s when s.IsActiveAndEnabled:
                    gauge = s;
                    break;
                case ImageWidget { IsActiveAndEnabled: true }:
                    imaged = true;
                    break;
            }
        }
        // The second pass draws in component order, so a later component covers an earlier one.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // This case must stay above the plain image case, which would otherwise match
                // first and hide the slider's value.
                case ImageWidget { IsActiveAndEnabled: true } image when gauge is not null:
                    DrawGauge(gauge, image, rect);
                    break;
                case ImageWidget { IsActiveAndEnabled: true } image:
                    DrawImage(obj, image, rect, scale, button);
                    break;
                // With an image on the object the gauge has already shown the value, so the thin
                // track and knob are left out.
                case SliderWidget { IsActiveAndEnabled: true } slider when !imaged:
                    DrawSlider(slider, rect);
                    break;
                case DropdownWidget { IsActiveAndEnabled: true } dropdown:
                    DrawDropdown(dropdown, rect, scale, imaged);
                    break;
            }
        }
        // The fallback look for a button with no picture: it needs both no enabled image on the
        // object and no image named by the button itself.
        if (button is not null && !imaged && button.Image is null)
            DrawShape(SpriteShape.RoundedRectangle, rect, Tinted(new EngineColor(0.85f, 0.85f, 0.88f), button, rect), EngineColor.Clear, scale);
        // Texts have their own pass so that they lie over images and controls wherever they stand
        // in the component list.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is TextWidget { IsActiveAndEnabled: true } text)
                DrawTextBlock(text.Shown, rect, text.FontSize * scale, text.Bold, text.Alignment, text.Color, text.Wrap);
        return true;
    }

    void DrawImage(SceneObject obj, ImageWidget image, ScreenRect rect, float scale, ButtonWidget? button)
    {
        var sprite = image.Sprite;
        // Without a sprite the factor is white, which leaves the image's own colour as it is.
        var color = image.Color * (sprite?.Color ?? EngineColor.White);
        // Only the image the button names takes its look; other images on the same object keep
        // their colours.
        if (button is not null && ReferenceEquals(button.Image, image))
            color = Tinted(color, button, rect);
        var control = obj.GetComponent<TouchControl>();
        if (control is { IsPressed: true })
            color = RayColor.Shade(color, 0.72f);
        // 0.003 is less than one step of an 8-bit alpha (about 0.004), so nothing would be seen.
        // The return also skips the spokes and the caption.
        if (color.A <= 0.003f)
            return;
        // When the library has no texture for the picture, the sprite's shape stands in, or a
        // plain rectangle when there is no sprite.
        if (_textures.TryPicture(sprite?.Picture, out var picture))
            DrawPicture(picture, image, rect, color);
        else
            DrawFilledShape(sprite?.Shape ?? SpriteShape.Rectangle, image, rect, color, sprite?.Accent ?? EngineColor.Clear, scale);
        if (control is TouchWheel wheel)
            DrawSpokes(wheel, rect, color);
        if (!string.IsNullOrEmpty(sprite?.Caption))
        {
            // Dark letters need a background that is both light and fairly opaque; on a
            // see-through one the view behind decides, so white is used. The colour tested already
            // includes the button's tint.
            var ink = RayColor.Luminance(color) > 0.6f && color.A > 0.5f ? Ink : EngineColor.White;
            // At scale 1 a widget 50 pixels high gets 16 pixel letters, and from 87.5 pixels on
            // the size stays at 28.
            DrawTextBlock(sprite.Caption, rect, Math.Min(rect.Height * 0.32f, 28f * scale), bold: true, TextAlignment.Centre, ink, wrap: true);
        }
    }

    /// <summary>The button's look: dimmed when it can't be clicked, darker while held, lighter under the pointer.</summary>
    EngineColor Tinted(EngineColor color, ButtonWidget button, ScreenRect rect)
    {
        // Tested first, so a disabled button shows neither the held nor the hovered look.
        if (!button.Interactable)
            return color * button.DisabledTint;
        // There is no position test here: the button stays dark while held even if the pointer has
        // slid off it.
        if (_pointer.IsDown && ReferenceEquals(_pointer.Pressed, button))
            return RayColor.Shade(color, 0.78f);
        // Hover needs the pointer up, so dragging across other buttons does not light them.
        if (!_pointer.IsDown && rect.Contains(_pointer.Position))
            return RayColor.Shade(color, 1.12f);
        return color;
    }

    void DrawFilledShape(SpriteShape shape, ImageWidget image, ScreenRect rect, EngineColor color, EngineColor accent, float scale)
    {
        switch (image.FillKind)
        {
            case FillKind.Horizontal:
            case FillKind.Vertical:
                // A strip fill draws the whole shape and cuts it with the scissor, so corners keep
                // their form instead of being squeezed. A 200 pixel bar filled to 0.25 is still
                // drawn 200 wide, but only 50 pixels show.
                var part = image.FillKind == FillKind.Horizontal
                    ? FillGeometry.Horizontal(rect, image.FillAmount, image.FillOrigin)
                    : FillGeometry.Vertical(rect, image.FillAmount, image.FillOrigin);
                // raylib holds one scissor rectangle, not a stack, so the present one is kept
                // here, narrowed by hand and put back afterwards. Without the intersection a fill
                // could show outside its scroll viewport.
                var outer = _clipping ? _scissor : FullScreen;
                var clip = outer.Intersect(part);
                // SetClip rounds outwards to whole pixels, so a sliver this thin would otherwise
                // show as a full pixel.
                if (clip.Width < 0.5f || clip.Height < 0.5f)
                    return;
                SetClip(clip);
                DrawShape(shape, rect, color, accent, scale);
                SetClip(outer);
                return;
            // The accent is not passed on, so a radial fill has no edge.
            case FillKind.Radial:
                DrawRadial(shape, image, rect, color);
                return;
            default:
                DrawShape(shape, rect, color, accent, scale);
                return;
        }
    }

    void DrawRadial(SpriteShape shape, ImageWidget image, ScreenRect rect, EngineColor color)
    {
        if (image.FillAmount <= 0f)
            return;
        var tint = RayColor.From(color);
        var centre = rect.Centre;
        var radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        FillGeometry.RadialAngles(image.FillOrigin, image.Clockwise, image.FillAmount, out var start, out var end);
        // About one segment for every 6 degrees and never fewer than 8: a full turn gets 60, a
        // quarter 15, and 30 degrees gets 8 rather than 5.
        var segments = Math.Max(8, (int)((end - start) / 6f));
        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleSector(centre, radius, start, end, segments, tint);
                return;
            case SpriteShape.Ring:
                Raylib.DrawRing(centre, radius * ShapeOutline.RingInner, radius, start, end, segments, tint);
                return;
            default:
                // Shapes other than circle and ring fill as a wedge of their whole rectangle,
                // reaching its outline rather than a radius.
                var count = FillGeometry.RadialFan(rect, image.FillOrigin, image.Clockwise, image.FillAmount, _fan);
                fixed (Vector2* points = _fan)
                    Raylib.DrawTriangleFan(points, count, tint);
                return;
        }
    }

    /// <summary>
    /// Draws an unfilled-in-part shape whole. The accent is an edge for rounded rectangles, circles
    /// and rings, the lower colour of a gradient for plain rectangles, and unused for triangles and
    /// stars.
    /// </summary>
    void DrawShape(SpriteShape shape, ScreenRect rect, EngineColor color, EngineColor accent, float scale)
    {
        var tint = RayColor.From(color);
        var edge = RayColor.From(accent);
        var outline = accent.A > 0.003f;
        var thick = Math.Max(1.5f, 3f * scale);
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var centre = rect.Centre;
        // The shorter side decides, so a circle in a 200 by 80 rectangle has a radius of 40 and
        // sits in the middle.
        var radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        Recorder?.Shape(shape, rec, tint, outline ? edge : default, thick, ShapeOutline.Roundness, ShapeOutline.RingInner);
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rec, ShapeOutline.Roundness, 10, tint);
                if (outline)
                    Raylib.DrawRectangleRoundedLinesEx(rec, ShapeOutline.Roundness, 10, thick, edge);
                return;
            case SpriteShape.Circle:
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, 48, tint);
                // The edge lies inside the radius, so an accent does not make the circle larger.
                if (outline)
                    Raylib.DrawRing(centre, radius - thick, radius, 0f, 360f, 48, edge);
                return;
            case SpriteShape.Ring:
                Raylib.DrawRing(centre, radius * ShapeOutline.RingInner, radius, 0f, 360f, 48, tint);
                if (outline)
                    Raylib.DrawRing(centre, radius - thick, radius, 0f, 360f, 48, edge);
                return;
            case SpriteShape.Triangle:
            case SpriteShape.Star:
                DrawPolygon(shape, rect, tint);
                return;
            default:
                // The gradient call takes whole numbers, hence the rounding; it runs from the tint
                // at the top to the accent at the bottom.
                if (outline)
                    Raylib.DrawRectangleGradientV((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height), tint, edge);
                else
                    Raylib.DrawRectangleRec(rec, tint);
                return;
        }
    }

    void DrawPolygon(SpriteShape shape, ScreenRect rect, Raylib_cs.Color tint)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        // The corners come as offsets from the centre in half sizes, so (1, 1) lands on the
        // rectangle's bottom right corner and the shape stretches with the rectangle.
        var count = ShapeOutline.Polygon(shape, corners);
        var half = new Vector2(rect.Width, rect.Height) * 0.5f;
        var centre = rect.Centre;
        // The hub from which the triangles spread lies a little below the centre: in a 90 pixel
        // high rectangle, 4.5 pixels for a star and 14.85 for a triangle.
        _polygon[0] = centre + (shape == SpriteShape.Star ? new Vector2(0f, 0.1f) * half : new Vector2(0f, 0.33f) * half);
        for (var i = 0; i < count; i++)
            _polygon[i + 1] = centre + corners[i] * half;
        // Repeating the first corner closes the last gap. Three corners thus make five points and
        // three triangles, which is why count + 2 is passed below.
        _polygon[count + 1] = _polygon[1];
        fixed (Vector2* points = _polygon)
            Raylib.DrawTriangleFan(points, count + 2, tint);
    }

    /// <summary>
    /// Draws a texture over the rectangle. A partial fill cuts the picture and never squeezes it,
    /// because the texture area is always worked out from the part's place in the full rectangle.
    /// </summary>
    void DrawPicture(Texture2D texture, ImageWidget image, ScreenRect rect, EngineColor color)
    {
        var tint = RayColor.From(color);
        var part = image.FillKind switch
        {
            FillKind.Horizontal => FillGeometry.Horizontal(rect, image.FillAmount, image.FillOrigin),
            FillKind.Vertical => FillGeometry.Vertical(rect, image.FillAmount, image.FillOrigin),
            _ => rect,
        };
        if (image.FillKind == FillKind.Radial)
        {
            var count = FillGeometry.RadialFan(rect, image.FillOrigin, image.Clockwise, image.FillAmount, _fan);
            Recorder?.Sprite(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), tint);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            // Splits the fan into triangles that share the centre: five points give three. An
            // empty fill has a count of 0 and the loop does not run.
            for (var i = 1; i + 1 < count; i++)
            {
                UiVertex(rect, _fan[0]);
                UiVertex(rect, _fan[i]);
                UiVertex(rect, _fan[i + 1]);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }
        // Besides skipping an empty strip, this keeps the divisions below from a zero: a rectangle
        // without width or height gives a part without it too.
        if (part.Width <= 0f || part.Height <= 0f)
            return;
        // For a quarter fill from the right in a 200 pixel rectangle, the part starts 150 pixels
        // in; with a 64 pixel wide texture the source starts at 48 and is 16 wide.
        var source = new Rectangle(
            (part.X - rect.X) / rect.Width * texture.Width,
            (part.Y - rect.Y) / rect.Height * texture.Height,
            part.Width / rect.Width * texture.Width,
            part.Height / rect.Height * texture.Height);
        Recorder?.Sprite(texture, source, new Rectangle(part.X, part.Y, part.Width, part.Height), tint);
        Raylib.DrawTexturePro(texture, source, new Rectangle(part.X, part.Y, part.Width, part.Height), Vector2.Zero, 0f, tint);
    }

    static void UiVertex(ScreenRect rect, Vector2 point)
    {
        // The coordinate must be set before its vertex, since rlgl stores the current one with
        // each vertex it receives.
        Rlgl.TexCoord2f((point.X - rect.X) / rect.Width, (point.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    /// <summary>A steering wheel's spokes, turned with it, so its turn shows whatever its picture.</summary>
    void DrawSpokes(TouchWheel wheel, ScreenRect rect, EngineColor color)
    {
        var centre = rect.Centre;
        var radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        // Darker and a little more opaque than the wheel, so that the spokes stand out on a
        // see-through one.
        var spoke = RayColor.From(RayColor.Shade(color, 0.55f).WithAlpha(Math.Min(1f, color.A + 0.2f)));
        var thick = Math.Max(3f, radius * 0.14f);
        // A wheel that is not held and at rest turns with the keyboard's steering.
        var turn = wheel.IsPressed || wheel.Angle != 0f ? wheel.Angle : _pointer.KeySteering * wheel.MaxAngle;
        // Screen angles grow clockwise, as the wheel's own angle does.
        Span<float> angles = [0f, 90f, 180f];
        // At rest the spokes point right, down and left; a turn of 90 degrees moves them to down,
        // left and up.
        foreach (var angle in angles)
        {
            var radians = (angle + turn) * MathF.PI / 180f;
            var tip = centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius * ShapeOutline.RingInner;
            Raylib.DrawLineEx(centre, tip, thick, spoke);
        }
        Raylib.DrawCircleV(centre, radius * 0.22f, spoke);
        // Taking off 90 degrees puts the mark at the top when the wheel is straight. It sits
        // midway between the ring's inner and outer radius, and its own radius is 40% of the
        // band's width, so it stays within the band unless the 3 pixel minimum applies.
        var mark = (turn - 90f) * MathF.PI / 180f;
        var markAt = centre + new Vector2(MathF.Cos(mark), MathF.Sin(mark)) * radius * (1f + ShapeOutline.RingInner) * 0.5f;
        Raylib.DrawCircleV(markAt, Math.Max(3f, radius * (1f - ShapeOutline.RingInner) * 0.4f), RayColor.From(Accent));
    }

    /// <summary>
    /// A slider that carries an image is a bar in the image's colour, filled to the slider's value over a
    /// dark track of the whole rectangle (the car's health), with no thin track or knob drawn over it.
    /// </summary>
    void DrawGauge(SliderWidget slider, ImageWidget image, ScreenRect rect)
    {
        // Only the colour of the image and its sprite is used; the sprite's picture is not drawn.
        var color = image.Color * (image.Sprite?.Color ?? EngineColor.White);
        var whole = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        Recorder?.Shape(SpriteShape.RoundedRectangle, whole, RayColor.From(Track), default, 0f, 0.5f, 0f);
        Raylib.DrawRectangleRounded(whole, 0.5f, 8, RayColor.From(Track));
        var filled = whole with { Width = whole.Width * slider.NormalizedValue };
        if (filled.Width > 0.5f)
        {
            Recorder?.Shape(SpriteShape.RoundedRectangle, filled, RayColor.From(color), default, 0f, 0.5f, 0f);
            Raylib.DrawRectangleRounded(filled, 0.5f, 8, RayColor.From(color));
        }
    }

    /// <summary>
    /// Draws a slider that has no image: a thin track in the middle of the rectangle, the filled
    /// part over it, and a knob if it can be moved.
    /// </summary>
    void DrawSlider(SliderWidget slider, ScreenRect rect)
    {
        var dim = slider.Interactable ? 1f : 0.5f;
        var height = Math.Max(4f, rect.Height * 0.32f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - height) * 0.5f, rect.Width, height);
        Raylib.DrawRectangleRounded(track, 1f, 8, RayColor.From(Track, dim));
        var filled = track with { Width = track.Width * slider.NormalizedValue };
        if (filled.Width > 0.5f)
            Raylib.DrawRectangleRounded(filled, 1f, 8, RayColor.From(Accent, dim));
        // A slider that can't be moved has no knob and reads as a dimmed progress bar.
        if (!slider.Interactable)
            return;
        // The knob's centre is at the end of the fill, so at either end half of it reaches past
        // the track.
        var knob = new Vector2(track.X + filled.Width, rect.Y + rect.Height * 0.5f);
        // For a 40 pixel high rectangle the track is 12.8 high and the radius 17.9. Half the
        // height is the limit only below 11.2 pixels, where the track is at its 4 pixel minimum.
        var radius = Math.Min(rect.Height * 0.5f, height * 1.4f);
        Raylib.DrawCircleV(knob, radius, RayColor.From(Ink));
        // The smaller white disc leaves the dark one visible as a rim of at least 1.5 pixels.
        Raylib.DrawCircleV(knob, radius - Math.Max(1.5f, radius * 0.18f), RayColor.From(EngineColor.White));
    }

    void DrawDropdown(DropdownWidget dropdown, ScreenRect rect, float scale, bool imaged)
    {
        var dim = dropdown.Interactable ? 1f : 0.55f;
        var rec = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        // An image on the same object serves as the box; the text and arrow are still drawn.
        if (!imaged)
        {
            Raylib.DrawRectangleRounded(rec, 0.3f, 8, RayColor.From(Paper, dim));
            Raylib.DrawRectangleRoundedLinesEx(rec, 0.3f, 8, Math.Max(1f, 2f * scale), RayColor.From(new EngineColor(0.35f, 0.35f, 0.4f), dim));
        }
        var pad = rect.Height * 0.3f;
        var arrow = rect.Height * 0.5f;
        // Ends just where the arrow begins: with a height of 40 the pad is 12 and the arrow 20, so
        // the text gets the width less 44. A very narrow box gives 0, not a negative width.
        var textRect = new ScreenRect(rect.X + pad, rect.Y, Math.Max(0f, rect.Width - pad * 2f - arrow), rect.Height);
        DrawTextBlock(dropdown.SelectedText, textRect, rect.Height * 0.48f, bold: false, TextAlignment.Left, Ink.WithAlpha(dim), wrap: false);
        var tip = new Vector2(rect.Right - pad - arrow * 0.5f, rect.Y + rect.Height * 0.5f);
        var w = arrow * 0.5f;
        var h = arrow * 0.3f;
        var ink = RayColor.From(Ink, dim);
        // The arrow points up while the list is open and down while it is closed.
        if (dropdown.IsOpen)
            Raylib.DrawTriangle(tip + new Vector2(0f, -h), tip + new Vector2(-w, h), tip + new Vector2(w, h), ink);
        else
            Raylib.DrawTriangle(tip + new Vector2(-w, -h), tip + new Vector2(0f, h), tip + new Vector2(w, -h), ink);
        if (dropdown.IsOpen)
        {
            // The list can't be drawn here, as widgets visited later would cover it and this
            // object's clip would cut it.
            _open = dropdown;
            _openRect = rect;
            _openScale = scale;
        }
    }

    void DrawOptions(DropdownWidget dropdown, ScreenRect rect, float scale)
    {
        var options = dropdown.Options;
        if (options.Count == 0)
            return;
        // The list hangs directly below the box with one row of the box's height for each option:
        // five options under a 40 pixel box take 200. This must agree with the rows OptionRect
        // returns.
        var whole = new Rectangle(rect.X, rect.Bottom, rect.Width, rect.Height * options.Count);
        Raylib.DrawRectangleRec(new Rectangle(whole.X + 4f * scale, whole.Y + 4f * scale, whole.Width, whole.Height), RayColor.From(new EngineColor(0f, 0f, 0f, 0.25f)));
        for (var i = 0; i < options.Count; i++)
        {
            var row = DropdownWidget.OptionRect(rect, i);
            // The chosen row keeps its colour under the pointer; hover comes next, and the other
            // rows alternate between two shades.
            var fill = i == dropdown.Value ? Chosen : row.Contains(_pointer.Position) ? Hovered : i % 2 == 0 ? Paper : new EngineColor(0.92f, 0.92f, 0.9f);
            // Forced opaque because Paper is slightly see-through and the widgets beneath would
            // show between the letters.
            Raylib.DrawRectangleRec(new Rectangle(row.X, row.Y, row.Width, row.Height), RayColor.From(fill.WithAlpha(1f)));
            var pad = rect.Height * 0.3f;
            DrawTextBlock(options[i], new ScreenRect(row.X + pad, row.Y, Math.Max(0f, row.Width - 2f * pad), row.Height), rect.Height * 0.46f, i == dropdown.Value, TextAlignment.Left, Ink, wrap: false);
        }
        Raylib.DrawRectangleLinesEx(whole, Math.Max(1f, 2f * scale), RayColor.From(new EngineColor(0.35f, 0.35f, 0.4f)));
    }

    /// <summary>
    /// Draws a text in a rectangle: lines broken at the width when <paramref name="wrap"/> is set, placed by
    /// the alignment, and shrunk (to at most <see cref="MinFit"/>) when it would run out of the rectangle.
    /// </summary>
    public void DrawTextBlock(ReadOnlySpan<char> text, ScreenRect rect, float pixelSize, bool bold, TextAlignment alignment, EngineColor color, bool wrap)
    {
        // Written as a negated comparison so that a NaN size is turned away along with sizes below
        // one pixel.
        if (text.IsEmpty || color.A <= 0.003f || !(pixelSize >= 1f))
            return;
        // The bytes live in the font set's one shared buffer, and DrawLine reads them from there
        // by position. No other text may be encoded before the loop below ends.
        var utf8 = _fonts.Encode(text);
        var size = pixelSize;
        var face = _fonts.Pick(size, bold);
        var metrics = FontSet.MetricsOf(face, size);
        var count = TextLayout.Break(utf8, rect.Width, wrap, ref metrics, _lines);
        var fit = Fit(rect, size, count);
        // The lines are broken anew because smaller letters may fit more words to a line, and a
        // smaller face may now be nearer. This happens once only, so a text far too long can still
        // overflow.
        if (fit < 0.999f)
        {
            size = pixelSize * fit;
            face = _fonts.Pick(size, bold);
            metrics = FontSet.MetricsOf(face, size);
            count = TextLayout.Break(utf8, rect.Width, wrap, ref metrics, _lines);
        }
        // Lines past the array's 64 were counted but not stored, so they are neither placed nor
        // drawn.
        count = Math.Min(count, _lines.Length);
        var lineHeight = size * LineSpacing;
        // Half of the extra line spacing goes above the letters: at size 20 a line takes 24 pixels
        // and its letters start 2 below its top.
        var top = TextLayout.BlockY(rect, count * lineHeight, alignment) + (lineHeight - size) * 0.5f;
        var tint = RayColor.From(color);
        for (var i = 0; i < count; i++)
        {
            var line = _lines[i];
            var x = TextLayout.LineX(rect, line.Width, alignment);
            // Whole-pixel positions keep the letters from being smeared across neighbouring
            // pixels.
            _fonts.DrawLine(face, line.Start, line.Length, new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), size, tint);
        }
    }

    /// <summary>How much to shrink a laid-out text so that it fits its rectangle.</summary>
    float Fit(ScreenRect rect, float size, int count)
    {
        var widest = TextLayout.Widest(_lines.AsSpan(0, Math.Min(count, _lines.Length)));
        var fit = 1f;
        // An excess of up to 1% is let pass. A line of 120 pixels in a width of 100 gives 0.83.
        if (widest > rect.Width * 1.01f && rect.Width > 0f)
            fit = Math.Min(fit, rect.Width / widest);
        var height = count * size * LineSpacing;
        // The square root shrinks less than the height alone asks for, since smaller wrapped text
        // also needs fewer lines. Four lines at size 20 take 96 pixels; in a height of 60 the
        // limit is 69, and the root of 69 / 96 gives 0.85 where the plain ratio is 0.72.
        if (height > rect.Height * 1.15f && rect.Height > 0f)
            fit = Math.Min(fit, MathF.Sqrt(rect.Height * 1.15f / height));
        return Math.Max(MinFit, fit);
    }

    /// <summary>
    /// Keeps raylib's scissor, the recorder and the two clip fields in step, so any change of clip
    /// in this class has to go through here.
    /// </summary>
    void SetClip(ScreenRect clip)
    {
        // A clip that covers the window cuts nothing, so the scissor is switched off instead of
        // set.
        var full = clip.X <= 0f && clip.Y <= 0f && clip.Right >= _screen.X && clip.Bottom >= _screen.Y;
        if (full)
        {
            if (_clipping)
            {
                Recorder?.Clip(null);
                Raylib.EndScissorMode();
                _clipping = false;
            }
            return;
        }
        // Starting a scissor makes raylib draw its pending batch, so widgets that share a viewport
        // skip the repeat.
        if (_clipping && clip == _scissor)
            return;
        // Rounds outwards so that no partly covered pixel is lost: a clip from 10.4 to 20.2 starts
        // at 10 and is 11 wide.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        Recorder?.Clip(new Rectangle(x, y, (int)MathF.Ceiling(clip.Right) - x, (int)MathF.Ceiling(clip.Bottom) - y));
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(clip.Right) - x, (int)MathF.Ceiling(clip.Bottom) - y);
        _scissor = clip;
        _clipping = true;
    }

    /// <summary>
    /// Passes the walk's calls to the painter's private Visit, so the painter itself need not
    /// expose the visitor interface. As a struct given by reference to a generic method it needs no
    /// allocation.
    /// </summary>
    struct Visitor(WidgetPainter painter) : IWidgetVisitor
    {
        public readonly bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale) => painter.Visit(obj, rect, clip, scale);
    }
}
