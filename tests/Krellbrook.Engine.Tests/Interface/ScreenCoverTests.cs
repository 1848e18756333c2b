/*
 * Checks when the interface reports that its widgets hide the whole window, which CoversScreen
 * answers for a window size passed in. The tests build a widget tree on the fixture's host, using
 * Widgets for canvases and buttons and adding the images by hand, and ask once the tree stands.
 * One table starts from a single covering image and applies one change to it; the other stacks
 * see-through images on several canvases and looks at what still shines through. No frame is run
 * before asking, so the answer has to come from the tree as it is at that moment.
 */
using System.Numerics;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Interface;

public sealed class ScreenCoverTests : IDisposable
{
    static readonly Vector2 Wide = new(1920, 1080);
    /// <summary>
    /// xUnit constructs the class anew for every case, so widgets left by one case can't cover the
    /// window in another.
    /// </summary>
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>A canvas with a menu button under a window-filling plain image, which each case then changes.</summary>
    public static TheoryData<string, bool, Action<ImageWidget>> Cases => new()
    {
        { "opaque colour over the window", true, _ => { } },
        { "opaque rectangle sprite without a picture", true, i => i.Sprite = new SpriteAsset("panel", new Color(0.1f, 0.2f, 0.3f)) },
        { "dimming backdrop", false, i => i.Color = new Color(0f, 0f, 0f, 0.9f) },
        { "sprite with some transparency", false, i => i.Sprite = new SpriteAsset("backdrop", new Color(0.04f, 0.07f, 0.09f, 0.95f)) },
        { "sprite with a picture", false, i => i.Sprite = new SpriteAsset("photo", Color.White) { Picture = "photo.png" } },
        { "rounded sprite", false, i => i.Sprite = new SpriteAsset("card", Color.White, SpriteShape.RoundedRectangle) },
        { "99 % of the width", false, i => i.GetComponent<WidgetRect>()!.AnchorMax = new Vector2(0.99f, 1f) },
        { "a pixel short of the height", false, i => i.GetComponent<WidgetRect>()!.Size = new Vector2(0f, -1f) },
        { "drawn in part", false, i => { i.FillKind = FillKind.Horizontal; i.FillAmount = 1f; } },
        { "image switched off", false, i => i.Enabled = false },
        { "object hidden", false, i => i.Object.SetActive(false) },
        { "canvas hidden", false, i => i.Transform.Parent!.Object.SetActive(false) },
        { "canvas switched off", false, i => i.Transform.Parent!.Object.GetComponent<WidgetCanvas>()!.Enabled = false },
        { "a button's image", false, i => i.Object.AddComponent<ButtonWidget>() },
        { "a gauge", false, i => i.Object.AddComponent<SliderWidget>() },
        { "an on-screen control", false, i => i.Object.AddComponent<TouchButton>() },
        { "inside a scroll viewport smaller than the window", false, i => Nest(i, scrolled: true) },
        { "filling a full-window parent", true, i => Nest(i, scrolled: false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_shown_opaque_plain_image_over_the_whole_window_covers_it(string name, bool covers, Action<ImageWidget> change)
    {
        // Several cases climb from the image to this canvas through the parent transform, so the
        // cover has to be its direct child when the change runs.
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        Widgets.Button(_e.Host, "Play", canvas, new(100, 100), new(200, 80));
        var cover = _e.Host.CreateObject("Cover", canvas.Transform);
        cover.AddComponent<WidgetRect>().Fill();
        var image = cover.AddComponent<ImageWidget>();
        // Without an alpha argument the colour is opaque. The first case changes nothing and
        // relies on this.
        image.Color = new Color(0.14f, 0.2f, 0.29f);

        change(image);

        // The bool is compared by hand so that the case name can be the failure message.
        Assert.True(covers == _e.Interface.CoversScreen(Wide), name);
        // A second size on the same tree shows that the answer follows the size given. At 99 % the
        // image is 1900.8 of 1920 wide and 1267.2 of 1280, short both times.
        Assert.True(covers == _e.Interface.CoversScreen(new Vector2(1280, 720)), name);
    }

    [Fact]
    public void A_window_without_an_opaque_panel_is_not_covered_and_any_shown_canvas_can_cover_it()
    {
        var low = Widgets.Canvas(_e.Host, "Low");
        // The button spans 1280 by 720 of a 1920 by 1080 window, and a button's image doesn't
        // count anyway.
        Widgets.Button(_e.Host, "Play", low, new(0, 0), new(1280, 720));
        Assert.False(_e.Interface.CoversScreen(Wide));

        // Despite its name this canvas sorts below the other, -3 against 0. An opaque panel counts
        // even when widgets are drawn over it.
        var top = Widgets.Canvas(_e.Host, "Top", sortOrder: -3);
        var panel = _e.Host.CreateObject("Panel", top.Transform);
        panel.AddComponent<WidgetRect>().Fill();
        panel.AddComponent<ImageWidget>().Color = Color.Black;
        Assert.True(_e.Interface.CoversScreen(Wide));
    }

    /// <summary>Window-filling backdrops of these alphas, each on a canvas of its own, and whether they hide what is under them.</summary>
    public static TheoryData<float[], bool> Stacks => new()
    {
        { [0.95f], false },
        { [0.95f, 0.95f], true },
        { [0.9f, 0.9f], false },
        { [0.9f, 0.9f, 0.9f], true },
        { [0.95f, 0f, 0.95f], true },
        { [0.5f, 1f], true },
    };

    /// <summary>
    /// What shows through is the product of (1 - alpha) over the stack, held against 1/255, about
    /// 0.0039. Two of 0.95 leave 0.05 * 0.05 = 0.0025 and cover; two of 0.9 leave 0.01 and don't,
    /// while a third brings it to 0.001. A clear layer of alpha 0 multiplies by 1 and changes
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stacks))]
    public void See_through_backdrops_hide_the_window_once_less_than_a_level_in_255_shows_through_them(float[] alphas, bool covers)
    {
        for (var i = 0; i < alphas.Length; i++)
        {
            var canvas = Widgets.Canvas(_e.Host, $"Panel {i}", sortOrder: i);
            var backdrop = _e.Host.CreateObject("Backdrop", canvas.Transform);
            backdrop.AddComponent<WidgetRect>().Fill();
            // The alpha is the image's colour's times its sprite's, as drawn.
            backdrop.AddComponent<ImageWidget>().Sprite = new SpriteAsset("backdrop", new Color(0.04f, 0.07f, 0.09f, alphas[i]));
        }

        Assert.Equal(covers, _e.Interface.CoversScreen(Wide));
    }

    /// <summary>
    /// The one full backdrop leaves 0.05. If either of the other two counted, the rest would fall
    /// to 0.0025 and the window would be covered, so the single assertion tests both exclusions.
    /// </summary>
    [Fact]
    public void A_backdrop_short_of_the_window_or_under_a_button_does_not_count_towards_the_stack()
    {
        var low = Widgets.Canvas(_e.Host, "Low");
        var full = _e.Host.CreateObject("Backdrop", low.Transform);
        full.AddComponent<WidgetRect>().Fill();
        full.AddComponent<ImageWidget>().Color = new Color(0f, 0f, 0f, 0.95f);
        var top = Widgets.Canvas(_e.Host, "Top", sortOrder: 1);
        var shorter = _e.Host.CreateObject("Short", top.Transform);
        var part = shorter.AddComponent<WidgetRect>();
        part.Fill();
        // Narrows the filled rectangle after Fill, to 1900.8 of the 1920 pixels.
        part.AnchorMax = new Vector2(0.99f, 1f);
        shorter.AddComponent<ImageWidget>().Color = new Color(0f, 0f, 0f, 0.95f);
        var button = _e.Host.CreateObject("Button", top.Transform);
        button.AddComponent<WidgetRect>().Fill();
        button.AddComponent<ImageWidget>().Color = new Color(0f, 0f, 0f, 0.95f);
        button.AddComponent<ButtonWidget>();

        Assert.False(_e.Interface.CoversScreen(Wide));
    }

    /// <summary>Moves the image under a full-window parent, a scroll viewport short of the window when <paramref name="scrolled"/>.</summary>
    static void Nest(ImageWidget image, bool scrolled)
    {
        var cover = image.Object;
        // Read before the image is moved, because afterwards its parent is the new object and no
        // longer the canvas.
        var canvas = cover.Transform.Parent!.Object;
        var parent = cover.Host.CreateObject("Parent", canvas.Transform);
        var rect = parent.AddComponent<WidgetRect>();
        if (scrolled)
        {
            // 1000 by 600 is less than both window sizes asked about, so the viewport cuts the
            // image short in either.
            rect.Pin(new Vector2(0.5f, 0.5f), new Vector2(1000, 600), Vector2.Zero);
            parent.AddComponent<ScrollWidget>();
        }
        else
        {
            rect.Fill();
        }
        cover.Transform.SetParent(parent.Transform);
        // At 4000 by 4000 the image itself is larger than the window in both variants. What
        // decides is the parent: a scroll viewport clips it, a plain rectangle doesn't.
        cover.GetComponent<WidgetRect>()!.Pin(new Vector2(0.5f, 0.5f), new Vector2(4000, 4000), Vector2.Zero);
    }
}
