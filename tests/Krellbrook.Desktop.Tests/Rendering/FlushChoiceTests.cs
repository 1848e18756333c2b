using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class FlushChoiceTests
{
    /// <summary>Drives <paramref name="choice"/> for <paramref name="frames"/> frames, each lasting what <paramref name="cost"/> says of its way; the ways chosen, in order.</summary>
    static List<bool> Drive(FlushChoice choice, int frames, Func<bool, int, double> cost)
    {
        var chosen = new List<bool>();
        var last = double.NaN;
        for (var frame = 0; frame < frames; frame++)
        {
            choice.Next(last);
            chosen.Add(choice.Flushing);
            last = cost(choice.Flushing, frame);
        }
        return chosen;
    }

    [Theory]
    [InlineData(10.0, 20.0, true)]
    [InlineData(20.0, 10.0, false)]
    [InlineData(15.0, 15.0, true)]
    public void Keeps_the_faster_way_after_trying_both_in_turn(double withMs, double withoutMs, bool kept)
    {
        var choice = new FlushChoice();
        var trial = 2 * FlushChoice.TrialFrames;

        var chosen = Drive(choice, trial + FlushChoice.HoldFrames, (flushing, _) => flushing ? withMs : withoutMs);

        // The trial alternates, so both ways meet the same stretch of play.
        Assert.Equal(FlushChoice.TrialFrames, chosen.Take(trial).Count(f => f));
        for (var frame = 0; frame + 1 < trial; frame++)
            Assert.NotEqual(chosen[frame], chosen[frame + 1]);
        Assert.All(chosen.Skip(trial + 1), flushing => Assert.Equal(kept, flushing));
    }

    [Fact]
    public void Tries_again_after_the_hold_and_follows_a_machine_that_got_busy()
    {
        var choice = new FlushChoice();
        var trial = 2 * FlushChoice.TrialFrames;
        var cycle = trial + 1 + FlushChoice.HoldFrames;
        // Flushing pays at first; from the second trial on the cores are busy and it costs.
        var chosen = Drive(choice, 2 * cycle, (flushing, frame) => frame < cycle ? (flushing ? 12.0 : 16.0) : (flushing ? 40.0 : 30.0));

        Assert.True(chosen[trial + 10]);
        Assert.Contains(false, chosen.Skip(cycle - 2).Take(trial + 2));
        Assert.False(chosen[^1]);
    }

    [Fact]
    public void Frames_that_say_nothing_of_either_way_are_left_out()
    {
        var choice = new FlushChoice();
        var trial = 2 * FlushChoice.TrialFrames;
        // Every other measured frame is a hitch (a switch, a collection) or unknown; the rest favour not flushing.
        var chosen = Drive(choice, 4 * trial + 10, (flushing, frame) => (frame % 4) switch
        {
            1 => 5_000.0,
            3 => double.NaN,
            _ => flushing ? 20.0 : 10.0,
        });

        Assert.False(chosen[^1]);
    }
}
