/*
 * Tests how widgets clean up, keep and announce the values assigned to them: fill amounts, texts,
 * sliders and dropdowns. The widgets sit on bare objects of a host that no test steps, so a value
 * has to be right as soon as its setter returns. Notifications are gathered in lists, whose order
 * and length show which assignments counted as changes. Limits are applied before the comparison
 * with the old value, which is why an out-of-range assignment can be silent.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Interface;

public sealed class WidgetValueTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// NaN needs care of its own, since Math.Clamp hands it back unchanged; here it has to become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        var image = _e.Create("Gauge").AddComponent<ImageWidget>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_draining_fill_lands_on_exactly_0()
    {
        var image = _e.Create("Gauge").AddComponent<ImageWidget>();
        image.FillAmount = 1f;
        // 700 frames at 0.1 a second drain about 1.17, more than the full 1. The fill runs out
        // near frame 600 and the remaining frames push against 0, so no rounding residue may be
        // left for the exact comparison.
        for (var frame = 0; frame < 700; frame++)
            image.FillAmount -= 0.1f * (1f / 60f);
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void A_formatted_text_keeps_the_shown_string_while_its_words_stay_and_takes_new_words_at_once()
    {
        var text = _e.Create("Clock").AddComponent<TextWidget>();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        // The invariant culture keeps the decimal point in 1.5 whatever the machine's language is.
        text.SetText(invariant, $"Come back in {7:D2}:{5:D2} for {1.5f}");
        var shown = text.Text;
        Assert.Equal("Come back in 07:05 for 1.5", shown);

        text.SetText(invariant, $"Come back in {7:D2}:{5:D2} for {1.5f}");
        // Same compares references: equal words must give back the very string object, so a text
        // refreshed every frame needs no new string while its words stay.
        Assert.Same(shown, text.Text);

        text.SetText(invariant, $"Come back in {7:D2}:{4:D2} for {1.5f}");
        Assert.Equal("Come back in 07:04 for 1.5", text.Text);
        text.SetText(invariant, $"");
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Words_set_as_characters_show_at_once_and_a_text_assigned_later_replaces_them()
    {
        var text = _e.Create("Clock").AddComponent<TextWidget>();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        text.Text = "Free spin";
        text.SetText(invariant, $"{59:D2}");
        // Shown is read before Text has been, so it can't depend on a string having been built
        // first.
        Assert.Equal("59", text.Shown.ToString());
        // Longer words than any before, then shorter ones again.
        text.SetText(invariant, $"Next Free Spin in {23:D2}:{59:D2}:{58:D2}");
        text.SetText(invariant, $"{57:D2}");
        // Two characters follow 26, so a tail left over from the longer words would show up here.
        Assert.Equal("57", text.Shown.ToString());
        Assert.Equal("57", text.Text);

        text.Text = "Spin now";
        Assert.Equal("Spin now", text.Shown.ToString());
        Assert.Equal("Spin now", text.Text);
        // The same words as the assigned text keep the assigned string.
        text.SetText(invariant, $"Spin {"now"}");
        Assert.Equal("Spin now", text.Text);
    }

    /// <summary>
    /// With whole numbers a half goes up, 42.5 to 43, where Math.Round by default would give the
    /// even 42. A range given backwards still limits: 25 in 20 to 10 ends at 20. NaN falls to the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -5f, 0f)]
    [InlineData(0f, 100f, false, 42.5f, 42.5f)]
    [InlineData(0f, 100f, true, 42.5f, 43f)]
    [InlineData(0f, 100f, true, 42.4f, 42f)]
    [InlineData(10f, 20f, false, 0f, 10f)]
    [InlineData(20f, 10f, false, 25f, 20f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_value_is_kept_within_its_range(float min, float max, bool whole, float set, float expected)
    {
        var slider = _e.Create("Slider").AddComponent<SliderWidget>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (min, max, whole);
        // Set after the range, so that it is limited by the range under test and not by the
        // slider's defaults.
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Health_taken_below_the_minimum_stops_there_and_refills()
    {
        var health = _e.Create("Health").AddComponent<SliderWidget>();
        health.MaxValue = 100f;
        health.Value = 98f;
        // 98 - 100 = -2 is stored as 0. The refill then counts from a clean 100: 100 - 2 - 10 =
        // 88.
        health.Value -= 100f;
        Assert.Equal(0f, health.Value);
        health.Value = 100f;
        health.Value -= 2f;
        health.Value -= 10f;
        Assert.Equal(88f, health.Value);
    }

    [Fact]
    public void A_narrowed_range_holds_the_value_inside_it()
    {
        var slider = _e.Create("Slider").AddComponent<SliderWidget>();
        slider.MaxValue = 100f;
        slider.Value = 80f;
        // Value isn't assigned again after this, so narrowing the range has to pull 80 down to 50
        // by itself.
        slider.MaxValue = 50f;
        Assert.Equal(50f, slider.Value);
    }

    [Fact]
    public void Slider_tells_listeners_only_of_changes()
    {
        var slider = _e.Create("Slider").AddComponent<SliderWidget>();
        slider.MaxValue = 100f;
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        // 100 is heard. 150 is limited to 100, which is no change. The silent 20 makes the next 20
        // no change either, and 30 is heard, so the list is 100, 30.
        slider.Value = 100f;
        slider.Value = 150f;
        slider.SetValueWithoutNotify(20f);
        slider.Value = 20f;
        slider.Value = 30f;

        Assert.Equal([100f, 30f], heard);
        Assert.Equal(30f, slider.Value);
    }

    [Fact]
    public void Dropdown_tells_listeners_only_when_the_value_changes()
    {
        var dropdown = _e.Create("Quality").AddComponent<DropdownWidget>();
        dropdown.Options = ["Very Low", "Low", "Medium"];
        var heard = new List<int>();
        dropdown.ValueChanged += heard.Add;

        // 0 is already the value and stays silent, 2 is heard once, and 1 was set silently just
        // before it is assigned. 7 is limited to the last index, 2, which differs from 1 and is
        // heard as 2.
        dropdown.Value = 0;
        dropdown.Value = 2;
        dropdown.Value = 2;
        dropdown.SetValueWithoutNotify(1);
        dropdown.Value = 1;
        dropdown.Value = 7;

        Assert.Equal([2, 2], heard);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Medium", dropdown.SelectedText);
    }

    [Fact]
    public void A_listener_removed_while_listeners_run_is_not_called_again()
    {
        var dropdown = _e.Create("Quality").AddComponent<DropdownWidget>();
        dropdown.Options = ["a", "b", "c"];
        var heard = new List<string>();
        // Declared before First because First refers to it, and filled in later, before the first
        // change.
        Action<int>? second = null;
        void First(int value)
        {
            heard.Add($"first {value}");
            dropdown.ValueChanged -= second;
        }
        second = value => heard.Add($"second {value}");
        dropdown.ValueChanged += First;
        dropdown.ValueChanged += second;

        // First unsubscribes the second listener ahead of its turn. A plain C# event call would
        // still reach it, since the invocation list in use doesn't change, so the dropdown has to
        // notice removals while it notifies. On the second change the removal does nothing.
        dropdown.Value = 1;
        dropdown.Value = 2;

        Assert.Equal(["first 1", "first 2"], heard);
    }

    [Fact]
    public void Dropdown_bindings_get_the_option_text_or_its_index_and_a_failing_one_is_logged()
    {
        var obj = _e.Create("Menu");
        var target = obj.AddComponent<ClickTarget>();
        var dropdown = obj.AddComponent<DropdownWidget>();
        dropdown.Options = ["Very Low", "Low", "Medium", "High"];
        // The throwing binding stands in the middle, so the call recorded for QualityIndex proves
        // that a failure doesn't end the round. The listener must hear the change as well.
        dropdown.Bindings =
        [
            new WidgetBinding(target, nameof(ClickTarget.Change_Quality)),
            new WidgetBinding(target, nameof(ClickTarget.Throws)),
            new WidgetBinding(target, nameof(ClickTarget.QualityIndex)),
        ];
        var heard = new List<int>();
        dropdown.ValueChanged += heard.Add;

        dropdown.Value = 3;

        Assert.Equal(["Change_Quality(High)", "QualityIndex(3)"], target.Calls);
        Assert.Equal([3], heard);
        Assert.Contains(_e.Errors(), e => e.Contains("bound method failed"));
    }

    [Fact]
    public void A_player_choice_closes_the_list_and_notifies()
    {
        var dropdown = _e.Create("Quality").AddComponent<DropdownWidget>();
        dropdown.Options = ["a", "b"];
        var heard = new List<int>();
        dropdown.ValueChanged += heard.Add;
        dropdown.IsOpen = true;

        // The dropdown starts at 0, so choosing 1 is a change; one call has to both close the list
        // and notify.
        dropdown.Choose(1);

        Assert.False(dropdown.IsOpen);
        Assert.Equal([1], heard);
    }
}
