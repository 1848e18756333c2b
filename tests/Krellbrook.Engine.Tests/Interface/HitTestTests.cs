/*
 * Settles which widget a screen point reaches, and what a click there does. Scenes are built from
 * canvases, boxes and buttons, then queried through `_e.Interface`: `HitTestButton` and
 * `HitTestControl` look for one kind of widget, `HitTest` for whatever takes the pointer, and
 * `Click` also acts on the result. The answer follows the draw order from the top down, through
 * sort order, hierarchy and sibling order, cut off by viewports and hidden objects. The last test
 * walks the widgets with a visitor to pin down that draw order itself.
 */
using System.Numerics;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Interface;

public sealed class HitTestTests : IDisposable
{
    /// <summary>
    /// At this size the canvas scale is 1, so positions and sizes in the scenes can be compared
    /// directly with screen points.
    /// </summary>
    static readonly Vector2 Screen = new(1280, 720);
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_later_of_two_overlapping_buttons_in_a_canvas_is_on_top()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var under = Widgets.Button(_e.Host, "Under", canvas, new(0, 0), new(200, 200));
        var over = Widgets.Button(_e.Host, "Over", canvas, new(100, 100), new(200, 200));

        // The squares overlap from 100 to 200 on both axes, so 150 is in both, 50 only in the
        // lower one, and 350 lies beyond the end of the upper one at 300.
        Assert.Same(over, _e.Interface.HitTestButton(new(150, 150), Screen));
        Assert.Same(under, _e.Interface.HitTestButton(new(50, 50), Screen));
        Assert.Null(_e.Interface.HitTestButton(new(350, 350), Screen));
    }

    [Fact]
    public void A_child_is_drawn_over_its_parent_and_a_higher_sort_order_over_both()
    {
        var top = Widgets.Canvas(_e.Host, "Top", sortOrder: 5);
        var low = Widgets.Canvas(_e.Host, "Low", sortOrder: 0);
        var parent = Widgets.Button(_e.Host, "Parent", low, new(0, 0), new(400, 400));
        var child = Widgets.Button(_e.Host, "Child", parent.Object, new(0, 0), new(100, 100));
        var popup = Widgets.Button(_e.Host, "Popup", top, new(50, 50), new(100, 100));

        Assert.Same(child, _e.Interface.HitTestButton(new(20, 20), Screen));
        // The popup spans 50 to 150, so (120, 120) is inside it but past the child's edge at 100.
        // The earlier point (20, 20) is before the popup begins.
        Assert.Same(popup, _e.Interface.HitTestButton(new(120, 120), Screen));
        Assert.Same(parent, _e.Interface.HitTestButton(new(300, 300), Screen));

        // The change must take effect without rebuilding the canvas. With -1 below 0 the popup now
        // lies under the parent, and `Canvases` lists the canvases from the bottom up.
        top.GetComponent<WidgetCanvas>()!.SortOrder = -1;
        Assert.Same(parent, _e.Interface.HitTestButton(new(120, 120), Screen));
        Assert.Equal(["Top", "Low"], _e.Interface.Canvases.Select(c => c.Object.Name));
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_shown_is_passed_over()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var under = Widgets.Button(_e.Host, "Under", canvas, new(0, 0), new(200, 200));
        var over = Widgets.Button(_e.Host, "Over", canvas, new(0, 0), new(200, 200));

        over.Interactable = false;
        Assert.Same(under, _e.Interface.HitTestButton(new(10, 10), Screen));
        // Each flag is restored before the next is changed, so that every assertion depends on one
        // condition alone.
        over.Interactable = true;
        over.Enabled = false;
        Assert.Same(under, _e.Interface.HitTestButton(new(10, 10), Screen));
        over.Enabled = true;
        over.Object.SetActive(false);
        Assert.Same(under, _e.Interface.HitTestButton(new(10, 10), Screen));
    }

    [Fact]
    public void A_blocking_backdrop_swallows_the_pointer_and_a_hidden_canvas_takes_nothing()
    {
        var menu = Widgets.Canvas(_e.Host, "Menu");
        var button = Widgets.Button(_e.Host, "Play", menu, new(0, 0), new(200, 200));
        var loading = Widgets.Canvas(_e.Host, "Loading", sortOrder: 10);
        // The image sits on the canvas object itself, so it covers the whole screen. Its canvas
        // has the higher sort order, so it meets the pointer before the button does.
        var backdrop = loading.AddComponent<ImageWidget>();
        backdrop.BlocksPointer = true;

        // Null means that nothing was clicked. The search ends at the backdrop and does not go on
        // to the button below.
        Assert.Null(_e.Interface.Click(new(10, 10), Screen));
        backdrop.BlocksPointer = false;
        Assert.Same(button, _e.Interface.HitTest(new(10, 10), Screen));
        backdrop.BlocksPointer = true;
        loading.SetActive(false);
        Assert.Same(button, _e.Interface.HitTest(new(10, 10), Screen));
        loading.SetActive(true);
        // Here the object stays active and only the canvas component is off, which must silence
        // the canvas as much as hiding it does.
        loading.GetComponent<WidgetCanvas>()!.Enabled = false;
        Assert.Same(button, _e.Interface.HitTest(new(10, 10), Screen));
    }

    [Fact]
    public void A_button_scrolled_out_of_its_viewport_cannot_be_hit()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var viewport = Widgets.Box(_e.Host, "Viewport", canvas, new(0, 0), new(200, 100));
        var scroll = viewport.AddComponent<ScrollWidget>();
        var content = Widgets.Box(_e.Host, "Content", viewport, new(0, 0), new(200, 400));
        scroll.Content = content.Transform;
        // The button occupies y 300 to 400 of the content, while the viewport shows just the first
        // 100.
        var last = Widgets.Button(_e.Host, "Last", content, new(0, 300), new(200, 100));

        Assert.Null(_e.Interface.HitTestButton(new(10, 50), Screen));
        // With no button under the point, the scroll area itself takes the pointer, which lets a
        // drag begin on empty content.
        Assert.Same(scroll, _e.Interface.HitTest(new(10, 50), Screen));
        // This point is within the button's unscrolled rectangle but outside the viewport, so the
        // rectangle alone is not enough and the clip must be applied too.
        Assert.Null(_e.Interface.HitTestButton(new(10, 350), Screen));

        // Position 1 is the end of the content: it moves up by its overflow, 400 - 100 = 300,
        // which brings the button from y 300 to 0.
        scroll.VerticalPosition = 1f;
        Assert.Equal(new ScreenRect(0, 0, 200, 100), last.Object.GetComponent<WidgetRect>()!.RectOnScreen(Screen));
        Assert.Same(last, _e.Interface.HitTestButton(new(10, 50), Screen));
    }

    [Fact]
    public void Queued_clicks_run_at_the_start_of_the_next_frame()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var button = Widgets.Button(_e.Host, "Go", canvas, new(0, 0), new(100, 100));
        var clicks = 0;
        button.Clicked += () => clicks++;

        _e.Interface.QueueClick(new(10, 10), Screen);
        // Queueing alone must not run listeners, so a click that arrives between frames waits for
        // the frame.
        Assert.Equal(0, clicks);
        _e.Frames(1);
        Assert.Equal(1, clicks);
        // A second frame shows that the queue was emptied and the click is not repeated.
        _e.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_open_dropdown_list_takes_the_next_click()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var box = Widgets.Box(_e.Host, "Quality", canvas, new(0, 0), new(200, 40));
        var dropdown = box.AddComponent<DropdownWidget>();
        dropdown.Options = ["Very Low", "Low", "Medium"];
        var under = Widgets.Button(_e.Host, "Under", canvas, new(0, 40), new(200, 200));

        Assert.Same(dropdown, _e.Interface.Click(new(10, 10), Screen));
        Assert.True(dropdown.IsOpen);
        // The open list continues below the box in rows as high as the box, 40. Row 0 spans y 40
        // to 80 and row 1 spans 80 to 120, so y 90 picks index 1. The list wins although the
        // button below was created later.
        Assert.Same(dropdown, _e.Interface.Click(new(10, 40 + 40 + 10), Screen));
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsOpen);
        // The same point now reaches the button, because a closed list no longer covers it.
        Assert.Same(under, _e.Interface.Click(new(10, 90), Screen));

        _e.Interface.Click(new(10, 10), Screen);
        // A click far away closes the list and is used up by it: the dropdown is returned, and the
        // value stays as it was.
        Assert.Same(dropdown, _e.Interface.Click(new(900, 600), Screen));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
    }

    [Fact]
    public void A_slider_clicked_jumps_to_the_pointer_unless_the_game_drives_it()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var slider = Widgets.Box(_e.Host, "Volume", canvas, new(100, 0), new(200, 20)).AddComponent<SliderWidget>();
        slider.MaxValue = 10f;

        // The pointer is 50 into a width of 200, a quarter of the way, and a quarter of the range
        // 0 to 10 is 2.5.
        _e.Interface.Click(new(150, 10), Screen);
        Assert.Equal(2.5f, slider.Value);

        slider.Interactable = false;
        Assert.Null(_e.Interface.Click(new(250, 10), Screen));
        Assert.Equal(2.5f, slider.Value);
    }

    [Fact]
    public void On_screen_controls_are_found_like_buttons()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var pedal = Widgets.Box(_e.Host, "Race", canvas, new(1100, 500), new(150, 200)).AddComponent<TouchButton>();

        Assert.Same(pedal, _e.Interface.HitTestControl(new(1150, 600), Screen));
        pedal.Enabled = false;
        Assert.Null(_e.Interface.HitTestControl(new(1150, 600), Screen));
    }

    /// <summary>
    /// The explicit empty constructor makes `new NameVisitor()` run the field initializer. A
    /// `default` value would skip it and leave `Names` null.
    /// </summary>
    struct NameVisitor() : IWidgetVisitor
    {
        public List<string> Names = [];

        public bool Visit(SceneObject obj, ScreenRect rect, ScreenRect clip, float scale)
        {
            Names.Add($"{obj.Name}@{scale}");
            // Returning false keeps the walk out of the children of this object, but the object
            // itself has been recorded already.
            return obj.Name != "Closed";
        }
    }

    [Fact]
    public void A_walk_visits_shown_objects_in_draw_order_with_each_canvas_in_its_own_turn()
    {
        var popup = Widgets.Canvas(_e.Host, "Popup", sortOrder: 1);
        popup.GetComponent<WidgetCanvas>()!.ReferenceSize = new(640, 360);
        var hud = Widgets.Canvas(_e.Host, "Hud");
        var panel = Widgets.Box(_e.Host, "Panel", hud, Vector2.Zero, Vector2.One);
        Widgets.Box(_e.Host, "Label", panel, Vector2.Zero, Vector2.One);
        Widgets.Box(_e.Host, "Hidden", panel, Vector2.Zero, Vector2.One).SetActive(false);
        var closed = Widgets.Box(_e.Host, "Closed", hud, Vector2.Zero, Vector2.One);
        Widgets.Box(_e.Host, "Skipped", closed, Vector2.Zero, Vector2.One);
        // A canvas inside another one is lifted out of its parent's turn. With order 2 it comes
        // after the popup with order 1, and it uses its own scale.
        var nested = _e.Create("Nested", panel.Transform);
        nested.AddComponent<WidgetCanvas>().SortOrder = 2;
        Widgets.Box(_e.Host, "Inner", nested, Vector2.Zero, Vector2.One);

        var visitor = new NameVisitor();
        _e.Interface.Walk(Screen, ref visitor);

        // "Hidden" is missing because it is inactive, and "Skipped" because the visitor refused
        // its parent. The popup was created first, so its late place comes from the sort order.
        Assert.Equal(["Hud@1", "Panel@1", "Label@1", "Closed@1", "Popup@2", "Nested@1", "Inner@1"], visitor.Names);
    }
}
