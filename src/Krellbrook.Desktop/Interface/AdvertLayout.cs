using System.Numerics;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Desktop.Interface;

/// <summary>Where the house adverts sit on a window of a given size, for drawing and for clicking alike.</summary>
public static class AdvertLayout
{
    /// <summary>The window size the advert sizes are given for.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    /// <summary>Pixels per advert unit: the adverts shrink with a small window and grow with a large one, always fitting.</summary>
    public static float Scale(Vector2 screen) =>
        screen.X > 0f && screen.Y > 0f ? Math.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y) : 1f;

    /// <summary>A banner's rectangle: a full-width strip of 56 units, or a 300 × 250 medium rectangle, at its position.</summary>
    public static ScreenRect Banner(BannerSize size, BannerPosition position, Vector2 screen)
    {
        var scale = Scale(screen);
        var width = size == BannerSize.MediumRectangle ? 300f * scale : screen.X;
        var height = size == BannerSize.MediumRectangle ? 250f * scale : MathF.Max(32f, 56f * scale);
        var x = position switch
        {
            BannerPosition.TopLeft or BannerPosition.BottomLeft => 0f,
            BannerPosition.TopRight or BannerPosition.BottomRight => screen.X - width,
            _ => (screen.X - width) * 0.5f,
        };
        var y = position switch
        {
            BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight => 0f,
            BannerPosition.Center => (screen.Y - height) * 0.5f,
            _ => screen.Y - height,
        };
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>The card of a full-screen advert: 720 × 440 units in the middle of the window.</summary>
    public static ScreenRect Card(Vector2 screen)
    {
        var scale = Scale(screen);
        var width = 720f * scale;
        var height = 440f * scale;
        return new ScreenRect((screen.X - width) * 0.5f, (screen.Y - height) * 0.5f, width, height);
    }

    /// <summary>The close button of a full-screen advert: a 56-unit square in the window's top right corner.</summary>
    public static ScreenRect CloseButton(Vector2 screen)
    {
        var scale = Scale(screen);
        var side = 56f * scale;
        var margin = 20f * scale;
        return new ScreenRect(screen.X - side - margin, margin, side, side);
    }

    /// <summary>The card's own button (its call to action), along the card's bottom.</summary>
    public static ScreenRect CardButton(Vector2 screen)
    {
        var card = Card(screen);
        var scale = Scale(screen);
        var width = 320f * scale;
        var height = 64f * scale;
        return new ScreenRect(card.X + (card.Width - width) * 0.5f, card.Bottom - height - 32f * scale, width, height);
    }
}
