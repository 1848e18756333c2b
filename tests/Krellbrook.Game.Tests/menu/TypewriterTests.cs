/*
 * Steps the Typetext component through 10 ms frames on a headless host and checks how much of its
 * text the widget shows. Start puts the widget and the typer on one object and runs one frame, so
 * a non-empty text already shows its first letter when a test goes on. Where the end of the typing
 * matters, the tests also read the host's count of running routines.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>The typewriter text's timing by frames and game time.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TypewriterTests : IDisposable
{
    const float Frame = 0.01f;
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    (TextWidget Text, Typetext Typer) Start(string text, float pause, Krellbrook.Engine.SceneObject? panel = null)
    {
        var obj = _t.Create("Tip", panel?.Transform);
        var widget = obj.AddComponent(new TextWidget { Text = text });
        // The typer gets no message here: it takes the widget's text, which must be set before the
        // first frame.
        var typer = obj.AddComponent(new Typetext { letterPause = pause });
        _t.Frames(1, Frame);
        return (widget, typer);
    }

    [Fact]
    public void Three_letters_with_a_pause_of_50_ms_follow_one_frame_and_the_pause_apart()
    {
        var (text, typer) = Start("abc", 0.05f);
        Assert.Equal("a", text.Text);
        Assert.Equal("abc", typer.message);
        // One frame, then 0.05 s: the next letter comes in the frame that reaches 0.06 s after the first.
        _t.Frames(5, Frame);
        Assert.Equal("a", text.Text);
        _t.Frames(1, Frame);
        Assert.Equal("ab", text.Text);
        _t.Frames(6, Frame);
        Assert.Equal("abc", text.Text);
        // All three letters show, yet the routine still waits out the pause after the last one.
        Assert.Equal(1, _t.Host.RunningRoutineCount);
        _t.Frames(6, Frame);
        Assert.Equal(0, _t.Host.RunningRoutineCount);
        Assert.Equal("abc", text.Text);
    }

    [Fact]
    public void With_no_pause_one_more_character_shows_each_frame()
    {
        var (text, _) = Start("krell", 0f);
        for (var n = 1; n <= 5; n++)
        {
            // Start has already shown one letter, so the check comes before the frame: "k" at n =
            // 1, "kr" at n = 2.
            Assert.Equal("krell"[..n], text.Text);
            _t.Frames(1, Frame);
        }
        Assert.Equal("krell", text.Text);
    }

    [Fact]
    public void An_empty_text_stays_empty_and_the_routine_ends_at_once()
    {
        var (text, _) = Start("", 0.05f);
        Assert.Equal("", text.Text);
        Assert.Equal(0, _t.Host.RunningRoutineCount);
    }

    [Fact]
    public void Characters_follow_whatever_another_writer_left_in_the_widget()
    {
        var (text, _) = Start("xyz", 0f);
        // The widget held "x"; the next two frames append "y" and "z" to whatever stands there
        // now.
        text.Text = "TIP: x";
        _t.Frames(2, Frame);
        Assert.Equal("TIP: xyz", text.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hidden_midway_and_shown_again_the_text_types_on_to_its_end(bool hidePanel)
    {
        var panel = _t.Create("Panel");
        var (text, typer) = Start("TIP: GO", 0f, panel);
        _t.Frames(1, Frame);
        Assert.Equal("TI", text.Text);
        var hidden = hidePanel ? panel : typer.Object;
        hidden.SetActive(false);
        // Five letters are left, so 20 frames would finish the text if hiding did not halt the
        // typing.
        _t.Frames(20, Frame);
        Assert.Equal("TI", text.Text);

        hidden.SetActive(true);
        _t.Frames(10, Frame);
        Assert.Equal("TIP: GO", text.Text);
        Assert.Equal(0, _t.Host.RunningRoutineCount);

        // Shown again once typed, nothing more is added.
        hidden.SetActive(false);
        hidden.SetActive(true);
        _t.Frames(3, Frame);
        Assert.Equal("TIP: GO", text.Text);
    }
}
