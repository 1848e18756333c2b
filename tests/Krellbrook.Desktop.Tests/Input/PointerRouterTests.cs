/*
 * Drives the pointer router with presses, moves, releases and wheel notches at screen points, then
 * checks what reaches the widgets, the input axes or a full-screen advert. Router and tests share
 * the input service's state, so what the router records is read back through the axes. Sliders,
 * scroll views and the advert answer within the call itself, while button clicks and axis values
 * are read after a frame has run.
 */
using System.Numerics;
using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Desktop.Tests.Input;

public sealed class PointerRouterTests : IDisposable
{
    /// <summary>
    /// Canvas units equal pixels at this size, so the numbers given to Widget can be used directly
    /// as pointer positions; the last test shows the scaling at a larger window.
    /// </summary>
    static readonly Vector2 Screen = new(1280f, 720f);

    readonly HeadlessHost _test = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly InterfaceSystem _ui;
    readonly InputService _input;
    readonly PointerRouter _router;
    readonly Transform _canvas;

    public PointerRouterTests()
    {
        _ui = _test.Host.GetSystem<InterfaceSystem>()!;
        _input = _test.Host.GetSystem<InputService>()!;
        _router = new PointerRouter(_ui, _input.State);
        var canvas = _test.Create("Canvas");
        canvas.AddComponent<WidgetCanvas>();
        _canvas = canvas.Transform;
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// With anchors and pivot at zero, the offset is the widget's top-left corner measured from the
    /// canvas's top-left, y growing downwards. A button at (20, 20) therefore covers x 20 to 120
    /// and y 20 to 70.
    /// </summary>
    SceneObject Widget(string name, float x, float y, float width, float height)
    {
        var obj = _test.Create(name, _canvas);
        var rect = obj.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Offset = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return obj;
    }

    (ButtonWidget Button, List<string> Clicks) Button(string name, float x, float y)
    {
        var button = Widget(name, x, y, 100f, 50f).AddComponent<ButtonWidget>();
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add(name);
        return (button, clicks);
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_at_the_next_frame()
    {
        var (_, clicks) = Button("pause", 20f, 20f);

        _router.Press(new Vector2(60f, 40f), Screen);
        // Two pixels across and one down from the press, still on the button: a slightly moving
        // pointer must not lose the click.
        _router.Release(new Vector2(62f, 41f), Screen);
        Assert.Empty(clicks);
        _test.Frames(1);

        Assert.Equal(["pause"], clicks);
    }

    [Fact]
    public void A_press_that_slides_onto_another_button_clicks_neither()
    {
        var (_, first) = Button("first", 0f, 0f);
        var (_, second) = Button("second", 105f, 0f);

        // The first button ends at x 100 and the second starts at 105, so 95 and 110 lie on
        // different buttons although the pointer moves just 15 pixels.
        _router.Press(new Vector2(95f, 20f), Screen);
        _router.Release(new Vector2(110f, 20f), Screen);
        _test.Frames(1);

        Assert.Empty(first);
        Assert.Empty(second);
    }

    [Fact]
    public void A_drag_on_empty_screen_is_mouse_motion_for_one_frame_and_clicks_nothing()
    {
        var (_, clicks) = Button("pause", 20f, 20f);

        _router.Press(new Vector2(600f, 400f), Screen);
        _router.Move(new Vector2(640f, 390f), new Vector2(40f, -10f), Screen);
        _router.Release(new Vector2(640f, 390f), Screen);
        _test.Frames(1);

        // X keeps its sign and Y is turned round: the drag goes 10 pixels up the screen, which is
        // -10 there and +10 on the axis.
        Assert.Equal(40f * InputState.DragUnitsPerPixel, _input.Axis(AxisNames.MouseX), 4);
        Assert.Equal(10f * InputState.DragUnitsPerPixel, _input.Axis(AxisNames.MouseY), 4);
        // No motion came in since the last frame, so the axis must fall back to zero instead of
        // repeating the old drag.
        _test.Frames(1);
        Assert.Equal(0f, _input.Axis(AxisNames.MouseX));
        Assert.Empty(clicks);
    }

    [Fact]
    public void An_on_screen_pedal_is_held_while_the_pointer_is_down_on_it()
    {
        var pedal = Widget("race", 1100f, 500f, 120f, 170f).AddComponent<TouchButton>();
        pedal.Axis = AxisNames.Vertical;

        // The pedal spans x 1100 to 1220 and y 500 to 670, so this point is on it. Vertical stays
        // at 1 until the release has been followed by a frame.
        _router.Press(new Vector2(1150f, 600f), Screen);
        _test.Frames(1);
        Assert.True(pedal.IsPressed);
        Assert.Equal(1f, _input.Axis(AxisNames.Vertical));

        _router.Release(new Vector2(1150f, 600f), Screen);
        _test.Frames(1);
        Assert.False(pedal.IsPressed);
        Assert.Equal(0f, _input.Axis(AxisNames.Vertical));
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_drag_about_its_middle()
    {
        var wheel = Widget("steering", 30f, 476f, 220f, 220f).AddComponent<TouchWheel>();
        // The wheel's corner plus half its size: 30 + 110 and 476 + 110.
        var centre = new Vector2(140f, 586f);

        // From straight above the middle to straight right of it: a quarter turn clockwise, full right.
        _router.Press(centre + new Vector2(0f, -100f), Screen);
        // Halfway round, at 45 degrees: 71 is about 100 / √2, which keeps the pointer 100 pixels
        // from the middle. The two moves add up to 90 degrees.
        _router.Move(centre + new Vector2(71f, -71f), new Vector2(71f, 29f), Screen);
        _router.Move(centre + new Vector2(100f, 0f), new Vector2(29f, 71f), Screen);
        _test.Frames(1);

        Assert.Equal(90f, wheel.Angle, 1);
        Assert.Equal(1f, _input.Axis(AxisNames.Horizontal), 3);
        // Cancel lets go of the wheel at once, with no release and no frame in between.
        _router.Cancel();
        Assert.False(wheel.IsPressed);
    }

    [Fact]
    public void A_slider_follows_the_drag_and_a_scroll_view_scrolls_with_the_wheel()
    {
        var slider = Widget("Music", 100f, 100f, 200f, 40f).AddComponent<SliderWidget>();
        var viewport = Widget("Viewport", 400f, 100f, 300f, 200f);
        var scroll = viewport.AddComponent<ScrollWidget>();
        var content = _test.Create("Content", viewport.Transform);
        var rect = content.AddComponent<WidgetRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        // Content 800 high in a viewport 200 high leaves 600 to scroll.
        rect.Size = new Vector2(300f, 800f);
        scroll.Content = content.Transform;

        _router.Press(new Vector2(150f, 120f), Screen);
        // The slider runs from x 100 to 300, so 150 gives 50 / 200 = 0.25 and 250 gives 150 / 200
        // = 0.75.
        Assert.Equal(0.25f, slider.Value, 3);
        _router.Move(new Vector2(250f, 120f), new Vector2(100f, 0f), Screen);
        Assert.Equal(0.75f, slider.Value, 3);
        _router.Release(new Vector2(250f, 120f), Screen);

        // One notch towards the player scrolls the view down by its pixels over the 600 it can move.
        _router.Wheel(new Vector2(500f, 200f), -1f, Screen);
        Assert.Equal(PointerRouter.ScrollPixelsPerNotch / 600f, scroll.VerticalPosition, 3);
        // This point is outside the viewport, so the notches go to the mouse wheel axis instead of
        // the scroll view.
        _router.Wheel(new Vector2(1000f, 600f), 2f, Screen);
        _test.Frames(1);
        Assert.Equal(2f * InputState.ScrollUnitsPerNotch, _input.Axis(AxisNames.MouseScrollWheel), 4);
    }

    [Fact]
    public void A_full_screen_advert_takes_every_press_and_its_close_button_closes_it_once_shown()
    {
        // Placed under the point pressed below, so an empty click list shows that the advert took
        // the press.
        var (_, clicks) = Button("pause", 1160f, 20f);
        var time = new SteppedTimeProvider();
        var settings = new HouseAdSettings { Cards = new FixedHouseAdCards(FixedHouseAdCards.Sample) };
        using var adverts = new HouseAdManager(action => action(), new FixedNetworkStatus(true), settings, time);
        var closed = 0;
        adverts.InterstitialClosed += () => closed++;
        time.Advance(TimeSpan.FromSeconds(1));
        adverts.ShowAd(AdFormat.Interstitial);
        _router.Adverts = adverts;
        Assert.True(adverts.IsShowingFullScreen);

        _router.Press(new Vector2(1200f, 40f), Screen);
        _router.Release(new Vector2(1200f, 40f), Screen);
        _test.Frames(1);
        Assert.Empty(clicks);
        Assert.True(adverts.IsShowingFullScreen);
        // Where the close button will be, before it shows.
        _router.Press(AdvertLayout.CloseButton(Screen).Centre, Screen);
        Assert.True(adverts.IsShowingFullScreen);

        // The same point as before; the clock alone has moved, by exactly the delay, so the button
        // must work from that moment. The press closes the advert without waiting for a release.
        time.Advance(settings.CloseDelay);
        _router.Press(AdvertLayout.CloseButton(Screen).Centre, Screen);
        Assert.False(adverts.IsShowingFullScreen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_widget_without_a_layout_of_its_own_fills_its_parent()
    {
        var panel = Widget("Panel", 200f, 100f, 400f, 300f);
        var label = _test.Create("Label", panel.Transform);
        var inner = _test.Create("Inner", label.Transform);

        // Neither Label nor Inner is given a WidgetRect, so the panel's rectangle passes down
        // through both levels.
        Assert.Equal(new ScreenRect(200f, 100f, 400f, 300f), WidgetRects.Of(inner.Transform, Screen));
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), WidgetRects.Of(_canvas, Screen));
        Assert.True(WidgetRects.TryFind<WidgetRect>(_ui, "Panel", new Vector2(1920f, 1080f), out _, out var scaled));
        // 1920 / 1280 = 1.5, applied to position and size alike.
        Assert.Equal(new ScreenRect(300f, 150f, 600f, 450f), scaled);
    }
}
