using Krellbrook.Desktop.Input;

namespace Krellbrook.Desktop.Tests.Input;

public sealed class LostTapsTests
{
    /// <summary>
    /// Frames separated by '|': in each, 'p' and 'r' are raw presses and releases in the order read, '!'
    /// that raylib reported a press that frame. <paramref name="lost"/> is the clicks handed back each frame.
    /// </summary>
    [Theory]
    // An instant tap: raylib never sees it; it comes back whole once the grace is over.
    [InlineData("pr|||", "0|0|1|0")]
    // A press raylib reports a frame after its raw event, then its release: a normal click, nothing lost.
    [InlineData("p|!|r||", "0|0|0|0|0")]
    // raylib reports the press before its raw events are read.
    [InlineData("!|pr|||", "0|0|0|0|0")]
    // Two taps in one batch are two clicks.
    [InlineData("prpr|||", "0|0|2|0")]
    // A press still held is never a lost tap, however long raylib takes.
    [InlineData("p||||", "0|0|0|0|0")]
    // A tap raylib missed, then a click it saw: one click handed back, the seen one left to raylib.
    [InlineData("pr|p!|r||", "0|0|1|0|0")]
    public void A_raw_press_raylib_never_reported_comes_back_as_one_click_after_its_release(string frames, string lost)
    {
        var taps = new LostTaps();
        var handed = frames.Split('|').Select((events, i) =>
            taps.Frame(i + 1, events.Where(static c => c is 'p' or 'r').Select(static c => c == 'p').ToArray(), events.Contains('!')));

        Assert.Equal(lost, string.Join('|', handed));
    }

    [Fact]
    public void Clearing_forgets_the_taps_waiting()
    {
        var taps = new LostTaps();
        taps.Frame(1, [true, false], seenPress: false);
        taps.Clear();

        Assert.Equal(0, taps.Frame(2, [], seenPress: false) + taps.Frame(3, [], seenPress: false));
    }
}
