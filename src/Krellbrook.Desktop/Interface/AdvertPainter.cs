/*
 * Paints the advert screen anew on each call to Paint and keeps no advert state between calls. The
 * manager supplies snapshots of what is showing, AdvertLayout turns the screen size into
 * rectangles and a scale, and the two draw methods put shapes and text on top of one another in
 * call order. Banners come first, so a full-screen card and its dark backdrop cover them. Text
 * goes through the shared WidgetPainter, whose Recorder is also given a banner's strip and row
 * button. Nothing here reacts to a click: the pointer only changes the colour of the close button.
 */
using System.Globalization;
using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Interface;

/// <summary>Draws the house adverts from the manager's screen model: banners, then a full-screen card with its close button on top of everything.</summary>
public sealed class AdvertPainter
{
    /// <summary>
    /// At an alpha of 0.82 the view behind the card still shows through faintly.
    /// </summary>
    static readonly EngineColor Backdrop = new(0.02f, 0.03f, 0.05f, 0.82f);
    static readonly EngineColor CardColor = new(0.14f, 0.32f, 0.22f);
    static readonly EngineColor BannerColor = new(0.1f, 0.22f, 0.16f, 0.96f);
    static readonly EngineColor Gold = new(0.98f, 0.78f, 0.2f);
    static readonly EngineColor Ink = new(0.08f, 0.08f, 0.1f);

    readonly WidgetPainter _text;
    /// <summary>
    /// Passed to the manager and read straight after in each Paint, so one list serves every frame.
    /// </summary>
    readonly List<BannerSnapshot> _banners = new(4);
    /// <summary>
    /// The index is the number of seconds, 0 to 60.
    /// </summary>
    readonly string[] _countdowns = new string[61];

    public AdvertPainter(WidgetPainter text)
    {
        _text = text;
        // The texts are built once here so that drawing a countdown formats no string; entry 5
        // reads "Reward in 5 s" in any culture.
        for (var i = 0; i < _countdowns.Length; i++)
            _countdowns[i] = string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s");
    }

    /// <summary>Draws what <paramref name="manager"/> has on the screen.</summary>
    public void Paint(HouseAdManager manager, Vector2 screen, Vector2 pointer)
    {
        manager.GetShownBanners(_banners);
        foreach (var banner in _banners)
            DrawBanner(banner, screen);
        if (manager.TryGetFullScreen(out var advert))
            DrawFullScreen(advert, screen, pointer);
    }

    void DrawBanner(BannerSnapshot banner, Vector2 screen)
    {
        var rect = AdvertLayout.Banner(banner.Size, banner.Position, screen);
        var scale = AdvertLayout.Scale(screen);
        // The strip and its button, as the replay draws them (the gold edge left out).
        _text.Recorder?.Shape(Engine.Rendering.SpriteShape.Rectangle, Rec(rect), RayColor.From(BannerColor), default, 0f, 0f, 0f);
        Raylib.DrawRectangleRec(Rec(rect), RayColor.From(BannerColor));
        Raylib.DrawRectangleLinesEx(Rec(rect), Math.Max(1f, 2f * scale), RayColor.From(Gold));
        var pad = 12f * scale;
        var ad = banner.Ad;
        // At scale 1 the pad is 12, so the tag lies 6 pixels in and 4.8 down, and ends 36 pixels
        // from the strip's left edge.
        var tag = new ScreenRect(rect.X + pad * 0.5f, rect.Y + pad * 0.4f, 30f * scale, 16f * scale);
        Raylib.DrawRectangleRec(Rec(tag), RayColor.From(Gold));
        _text.DrawTextBlock("AD", tag, 12f * scale, bold: true, TextAlignment.Centre, Ink, wrap: false);
        if (banner.Size == BannerSize.MediumRectangle)
        {
            // The top inset of 2.2 pads clears the tag: at scale 1 the tag ends 20.8 pixels down
            // and this area starts at 26.4. One pad stays free at the bottom.
            var inner = new ScreenRect(rect.X + pad, rect.Y + pad * 2.2f, rect.Width - 2f * pad, rect.Height - pad * 3.2f);
            // The shares of the inner height keep the three parts apart: title 0 to 25%, text 27
            // to 75%, button 80 to 100%.
            _text.DrawTextBlock(ad.Title, inner with { Height = inner.Height * 0.25f }, 24f * scale, bold: true, TextAlignment.Left, Gold, wrap: true);
            _text.DrawTextBlock(ad.Text, inner with { Y = inner.Y + inner.Height * 0.27f, Height = inner.Height * 0.48f }, 17f * scale, bold: false, TextAlignment.TopLeft, EngineColor.White, wrap: true);
            var button = new ScreenRect(inner.X, inner.Bottom - inner.Height * 0.2f, inner.Width, inner.Height * 0.2f);
            Raylib.DrawRectangleRounded(Rec(button), 0.4f, 8, RayColor.From(Gold));
            _text.DrawTextBlock(ad.Button, button, 18f * scale, bold: true, TextAlignment.Centre, Ink, wrap: false);
            return;
        }
        // The 30% cap keeps room for text on a narrow strip; at scale 1 it takes over below about
        // 733 pixels of width.
        var buttonWidth = Math.Min(220f * scale, rect.Width * 0.3f);
        var buttonRect = new ScreenRect(rect.Right - buttonWidth - pad, rect.Y + rect.Height * 0.18f, buttonWidth, rect.Height * 0.64f);
        // Starts 44 scaled pixels in, past the tag, and ends 12 before the button, since 56 is 44
        // plus 12.
        var textRect = new ScreenRect(rect.X + 44f * scale, rect.Y, buttonRect.X - rect.X - 56f * scale, rect.Height);
        // The title sits at the bottom of the upper 55% and the text at the top of what follows,
        // so the two lines meet at that height whatever the strip's size.
        _text.DrawTextBlock(ad.Title, textRect with { Height = rect.Height * 0.55f }, 22f * scale, bold: true, TextAlignment.BottomLeft, Gold, wrap: false);
        _text.DrawTextBlock(ad.Text, textRect with { Y = rect.Y + rect.Height * 0.55f, Height = rect.Height * 0.4f }, 15f * scale, bold: false, TextAlignment.TopLeft, EngineColor.White, wrap: false);
        _text.Recorder?.Shape(Engine.Rendering.SpriteShape.RoundedRectangle, Rec(buttonRect), RayColor.From(Gold), default, 0f, 0.45f, 0f);
        Raylib.DrawRectangleRounded(Rec(buttonRect), 0.45f, 8, RayColor.From(Gold));
        _text.DrawTextBlock(ad.Button, buttonRect, 17f * scale, bold: true, TextAlignment.Centre, Ink, wrap: false);
    }

    void DrawFullScreen(FullScreenSnapshot advert, Vector2 screen, Vector2 pointer)
    {
        var scale = AdvertLayout.Scale(screen);
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, screen.X, screen.Y), RayColor.From(Backdrop));
        var card = AdvertLayout.Card(screen);
        Raylib.DrawRectangleRounded(Rec(card), 0.08f, 12, RayColor.From(CardColor));
        Raylib.DrawRectangleRoundedLinesEx(Rec(card), 0.08f, 12, Math.Max(2f, 4f * scale), RayColor.From(Gold));
        var pad = 36f * scale;
        var ad = advert.Ad;
        var label = advert.Format == AdFormat.Rewarded ? "REWARDED AD" : "AD";
        _text.DrawTextBlock(label, new ScreenRect(card.X + pad, card.Y + pad * 0.5f, card.Width - 2f * pad, 28f * scale), 18f * scale, bold: true, TextAlignment.Left, Gold, wrap: false);
        _text.DrawTextBlock(ad.Title, new ScreenRect(card.X + pad, card.Y + pad * 1.5f, card.Width - 2f * pad, 80f * scale), 46f * scale, bold: true, TextAlignment.Left, EngineColor.White, wrap: true);
        // At scale 1 the title box runs from 54 to 134 pixels below the card's top and this one
        // starts at 150, so a two-line title does not push the text down.
        _text.DrawTextBlock(ad.Text, new ScreenRect(card.X + pad, card.Y + pad * 1.5f + 96f * scale, card.Width - 2f * pad, 140f * scale), 26f * scale, bold: false, TextAlignment.TopLeft, EngineColor.White, wrap: true);
        var button = AdvertLayout.CardButton(screen);
        Raylib.DrawRectangleRounded(Rec(button), 0.45f, 10, RayColor.From(Gold));
        _text.DrawTextBlock(ad.Button, button, 26f * scale, bold: true, TextAlignment.Centre, Ink, wrap: false);
        if (advert.Format == AdFormat.Rewarded)
        {
            // Rounding up shows 5 for 4.2 seconds left and reaches 0 only when no time remains.
            // The clamp keeps the index inside the table, so 75 seconds shows as 60.
            var seconds = Math.Clamp((int)MathF.Ceiling(advert.RemainingSeconds), 0, _countdowns.Length - 1);
            // The 32 pixel box starts 40 above the button, which leaves a gap of 8 at scale 1.
            _text.DrawTextBlock(_countdowns[seconds], new ScreenRect(card.X + pad, button.Y - 40f * scale, card.Width - 2f * pad, 32f * scale), 20f * scale, bold: false, TextAlignment.Centre, Gold, wrap: false);
        }
        // An interstitial's close button shows after a moment, as the manager then takes the close.
        if (!advert.CanClose)
            return;
        var close = AdvertLayout.CloseButton(screen);
        var hover = close.Contains(pointer);
        Raylib.DrawCircleV(close.Centre, close.Width * 0.5f, RayColor.From(hover ? EngineColor.White : new EngineColor(0.9f, 0.9f, 0.9f)));
        // Each arm goes 22% of the width both across and down, about 31% along the diagonal, so
        // the cross stays inside the circle's 50% radius.
        var arm = close.Width * 0.22f;
        var thick = Math.Max(2f, close.Width * 0.09f);
        var c = close.Centre;
        Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, RayColor.From(Ink));
        Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, RayColor.From(Ink));
    }

    static Rectangle Rec(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
