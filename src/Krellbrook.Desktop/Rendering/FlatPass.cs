/*
 * Draws sprites and texts that stand in the world as textured quads through rlgl's batch. Draw
 * turns depth writes off, walks the entries in the order given and sends each to DrawSprite or
 * DrawText, which drop what the view's cone or far plane excludes. Sprite captions and texts both
 * end in DrawWorldText, which lays out lines and adds one quad per glyph. The line buffer is
 * shared by all texts, so they are drawn one at a time.
 */
using System.Numerics;
using System.Text;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The flat pass: sprites and texts placed in the world, hidden by the solids in front but layered among
/// themselves by their order alone, since sprites in one plane (a wheel's disc and its sectors) would
/// otherwise fight over the same depths.
/// </summary>
public sealed unsafe class FlatPass(TextureLibrary textures, FontSet fonts)
{
    /// <summary>
    /// Overwritten by each text; its length is also the limit, so lines past the sixteenth are not
    /// drawn.
    /// </summary>
    readonly TextLine[] _lines = new TextLine[16];

    /// <summary>
    /// The caller must pass the entries already sorted, back to front: nothing here reorders them,
    /// and visuals of other types are skipped.
    /// </summary>
    public void Draw(in FrameView view, ReadOnlySpan<VisualLists.Entry> flat)
    {
        if (flat.IsEmpty)
            return;
        // Quads queued earlier are sent first, or they would be drawn under this pass's depth mask
        // and leave no depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var entry in flat)
        {
            if (entry.Visual is SpriteVisual sprite)
                DrawSprite(view, sprite);
            else if (entry.Visual is TextVisual text)
                DrawText(view, text);
        }
        // The queue must go out before the mask returns, or these quads would write depth after
        // all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawSprite(in FrameView view, SpriteVisual visual)
    {
        var transform = visual.Transform;
        var lossy = transform.LossyScale;
        // A negative scale keeps its sign here and so mirrors the quad, while Length ignores it: a
        // 3 by 4 sprite at scale 1 is culled with radius 2.5.
        var half = new Vector2(visual.Size.X * lossy.X, visual.Size.Y * lossy.Y) * 0.5f;
        var centre = transform.Position;
        if (!view.Visible(centre, half.Length()))
            return;
        var sprite = visual.Sprite;
        var color = (sprite?.Color ?? EngineColor.White) * visual.Color;
        // A missing picture falls back to the sprite's shape, and a missing sprite to a rectangle
        // in the visual's own colour.
        var texture = textures.TryPicture(sprite?.Picture, out var picture) ? picture : textures.Shape(sprite?.Shape ?? SpriteShape.Rectangle);
        var (u0, u1) = visual.FlipX ? (1f, 0f) : (0f, 1f);
        var (v0, v1) = visual.FlipY ? (1f, 0f) : (0f, 1f);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = RayColor.From(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quads.Add(centre, transform.Right * half.X, transform.Up * half.Y, new UvRect(u0, v0, u1, v1));
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (!string.IsNullOrEmpty(sprite?.Caption))
        {
            // Judged from the tint alone, not the picture's pixels; exactly 0.6 still gets white.
            var ink = RayColor.Luminance(color) > 0.6f ? EngineColor.Black : EngineColor.White;
            // Just in front of the sprite, towards a camera behind it.
            DrawWorldText(sprite.Caption, centre - transform.Forward * 0.01f, transform.Right, transform.Up, half.Y * 0.6f, TextAlignment.Centre, ink);
        }
    }

    void DrawText(in FrameView view, TextVisual visual)
    {
        var transform = visual.Transform;
        var height = visual.LetterHeight * MathF.Abs(transform.LossyScale.Y);
        // Written as !(height > 0f) so that NaN is rejected too. The radius is a rough bound from
        // the character count: ten letters of 0.5 m give 5 m.
        if (string.IsNullOrEmpty(visual.Text) || !(height > 0f) || !view.Visible(transform.Position, height * Math.Max(4, visual.Text.Length)))
            return;
        var lossyX = transform.LossyScale.X;
        // The height has lost its sign, so only a negative X scale mirrors text.
        var right = transform.Right * (lossyX < 0f ? -1f : 1f);
        DrawWorldText(visual.Text, transform.Position, right, transform.Up, height, visual.Anchor, visual.Color);
    }

    /// <summary>Text as quads in the plane spanned by <paramref name="right"/> and <paramref name="up"/>, letters <paramref name="letterHeight"/> metres tall.</summary>
    void DrawWorldText(string text, Vector3 origin, Vector3 right, Vector3 up, float letterHeight, TextAlignment anchor, EngineColor color)
    {
        var face = fonts.Pick(80f, bold: true);
        var font = face.Font;
        var metrics = FontSet.MetricsOf(face, letterHeight);
        var utf8 = fonts.Encode(text);
        var count = Math.Min(_lines.Length, TextLayout.Break(utf8, float.MaxValue, wrap: false, ref metrics, _lines));
        var lineHeight = letterHeight * 1.15f;
        // An empty block at zero makes the anchor align to a point, so x and top are offsets from
        // origin.
        var block = new ScreenRect(0f, 0f, 0f, 0f);
        var top = TextLayout.BlockY(block, count * lineHeight, anchor);
        var scale = metrics.Scale;
        var padding = font.GlyphPadding;
        var tint = RayColor.From(color);
        var texture = font.Texture;
        var inverseWidth = 1f / texture.Width;
        var inverseHeight = 1f / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var l = 0; l < count; l++)
        {
            var line = _lines[l];
            var x = TextLayout.LineX(block, line.Width, anchor);
            var y = top + l * lineHeight;
            var i = line.Start;
            var end = line.Start + line.Length;
            while (i < end)
            {
                Rune.DecodeFromUtf8(utf8[i..end], out var rune, out var size);
                // Malformed bytes still consume at least one, so the loop ends.
                i += size;
                var index = face.IndexOf(rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ')
                {
                    // Quad and texture rectangle grow by the same padding, so glyphs are not
                    // stretched: 20 texels with padding 4 span 28 in both.
                    var left = x + (glyph.OffsetX - padding) * scale;
                    var glyphTop = y + (glyph.OffsetY - padding) * scale;
                    var width = (rec.Width + 2f * padding) * scale;
                    var height = (rec.Height + 2f * padding) * scale;
                    var uv = new UvRect((rec.X - padding) * inverseWidth, (rec.Y - padding) * inverseHeight,
                        (rec.X + rec.Width + padding) * inverseWidth, (rec.Y + rec.Height + padding) * inverseHeight);
                    // Layout y runs downwards, hence the subtraction along up.
                    Quads.Add(origin + right * left - up * glyphTop, origin + right * left - up * (glyphTop + height),
                        origin + right * (left + width) - up * (glyphTop + height), origin + right * (left + width) - up * glyphTop, uv);
                }
                x += metrics.Advance(rune.Value);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
