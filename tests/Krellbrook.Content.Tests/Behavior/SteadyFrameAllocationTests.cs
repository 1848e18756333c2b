using Krellbrook.Content.Tests.Support;
using Krellbrook.Game.Content;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;
using Thornvale;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// The built scenes run headless to their steady state allocate nothing a frame: the menu with the daily
/// calendar claimed, so that its panels and the menu count down to the next reward, while the garage turns and
/// the prize wheel runs its idle light show; and levels with their mines blinking, coins spinning and obstacles.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void A_steady_menu_frame_with_the_countdowns_running_allocates_nothing()
    {
        using var t = Host();
        t.Enter(ContentLibrary.MenuScene);
        t.Frames(120, Frame);
        // Claimed an hour ago: the calendar says when the next one comes, on its panel and on the menu.
        var daily = t.Host.FindFirst<DailyRewardsInterface>()!;
        var rewards = DailyRewardsCore<DailyRewards>.instance(t.Host);
        // The host has no world clock: the module is given its date as a reply would give it.
        rewards.now = new DateTime(2027, 1, 1, 12, 0, 0);
        rewards.isErrorConnect = false;
        rewards.isInitialized = true;
        rewards.lastRewardTime = rewards.now.AddHours(-1);
        daily.readyToClaim = false;
        var wheel = t.Host.FindFirst<FortuneWheel>()!;

        Allocations.Settle(() => t.Host.RunFrame(Frame), 240);
        // The countdowns' words change once a second: the clocks are set as characters, with no text made.
        var before = daily.textTimeDue!.Text;
        var allocated = Allocations.Of(() => t.Host.RunFrame(Frame), 300, warmUp: 0);
        var after = daily.textTimeDue.Text;

        Assert.True(wheel.IsActiveAndEnabled);
        Assert.Contains("Come back in", after, StringComparison.Ordinal);
        Assert.NotEqual(before, after);
        Assert.True(allocated == 0, $"{allocated} B over 300 frames ({allocated / 300.0:0.0} B a frame)");
    }

    [Theory]
    [InlineData("mode1", 1)]
    [InlineData("mode1", 25)]
    [InlineData("mode4", 25)]
    [InlineData("mode6", 25)]
    public void A_steady_level_frame_allocates_nothing(string mode, int level)
    {
        using var t = Host();
        GameManager.Level_Number = level;
        GameManager.modename = mode;
        t.Enter(mode);
        // Past the loading panel, and past the car's coming to rest at the start, which freezes its body once.
        t.Frames(600, Frame);
        var car = t.Host.FindFirst<OffroadCarController>()!;
        for (var i = 0; i < 600 && car.m_rigidbody is { IsKinematic: false }; i++)
            t.Host.RunFrame(Frame);

        var allocated = Allocations.Of(() => t.Host.RunFrame(Frame), 600, warmUp: 240);

        Assert.True(allocated == 0, $"{mode} level {level}: {allocated} B over 600 frames ({allocated / 600.0:0.0} B a frame)");
    }

    static HeadlessHost Host()
    {
        var t = HeadlessHost.Builder().WithContent().Build();
        t.Doubles.Network.IsInternetReachable = true;
        t.Host.AddSystem(new ScriptedAdMediation());
        return t;
    }
}
