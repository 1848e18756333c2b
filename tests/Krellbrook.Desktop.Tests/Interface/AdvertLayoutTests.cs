/*
 * Checks the placing of adverts on several window sizes: banners must stay on the screen, and the
 * close button must stay reachable and apart from the advert's card. The layout functions are
 * worked out from the screen size alone, so no host or scene is needed.
 */
using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Desktop.Tests.Interface;

public class AdvertLayoutTests
{
    /// <summary>
    /// Two 16:9 windows, a narrower 4:3 one and a very wide one, so scaling by width and by height
    /// both get tested.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Banners_stay_on_the_screen_at_their_position(int width, int height)
    {
        var screen = new Vector2(width, height);
        foreach (var size in Enum.GetValues<BannerSize>())
        {
            foreach (var position in Enum.GetValues<BannerPosition>())
            {
                var rect = AdvertLayout.Banner(size, position, screen);
                // The upper bound takes off the banner's own width, which keeps its far edge on
                // the screen too. The 0.01 allows for float rounding.
                Assert.InRange(rect.X, -0.01f, width - rect.Width + 0.01f);
                Assert.InRange(rect.Y, -0.01f, height - rect.Height + 0.01f);
            }
        }
        var strip = AdvertLayout.Banner(BannerSize.AdaptiveFullWidth, BannerPosition.Bottom, screen);
        Assert.Equal(new ScreenRect(0f, height - strip.Height, width, strip.Height), strip);
        var square = AdvertLayout.Banner(BannerSize.MediumRectangle, BannerPosition.BottomLeft, screen);
        Assert.Equal((0f, (float)height), (square.X, square.Bottom));
        // The rectangle may be scaled to the window but must keep its 300 to 250 shape.
        Assert.Equal(300f / 250f, square.Width / square.Height, 3);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_close_button_sits_in_the_top_right_corner_clear_of_the_card(int width, int height)
    {
        var screen = new Vector2(width, height);
        var close = AdvertLayout.CloseButton(screen);
        var card = AdvertLayout.Card(screen);

        Assert.True(close.Right < width && close.Y > 0f);
        Assert.True(close.X > width * 0.8f && close.Bottom < height * 0.2f);
        // No overlap in one direction is enough to keep the two apart; touching edges pass.
        Assert.True(card.Intersect(close).Width == 0f || card.Intersect(close).Height == 0f);
        Assert.True(card.Contains(AdvertLayout.CardButton(screen).Centre));
        // The smaller of the two ratios sets the least size: at 800 by 600 that is 0.625, so at
        // least 25 pixels.
        Assert.True(close.Width >= 40f * Math.Min(width / 1280f, height / 720f));
    }
}
