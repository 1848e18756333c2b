/*
 * Checks how a completed rewarded advert turns pending flags into rewards. A feature asks by
 * setting a static flag, the advert service shows the advert, and the scripted SDK then completes,
 * closes or fails it; of these only completion pays, and it pays whatever is pending. Ask, Pending
 * and Granted know the five rewards by the same strings, so a new reward has to be added to all
 * three and to Rewards. The flags are static, which is why the class belongs to
 * GameStateCollection.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class RewardedGrantTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();

    public void Dispose() => _t.Dispose();

    int Cash => _t.Settings.GetInt(SettingKeys.Cash);

    ScriptedAdManager Sdk => _t.Ads.Manager!;

    /// <summary>A wheel in the loaded scene, registered as the grant's wheel, with its spin button.</summary>
    FortuneWheel Wheel()
    {
        var wheel = _t.Create("wheel").AddComponent<FortuneWheel>();
        wheel.spinButton = _t.Create("spin", wheel.Transform).AddComponent<ButtonWidget>();
        FortuneWheel.intsance = wheel;
        return wheel;
    }

    /// <summary>
    /// Sets the flag that marks a reward as pending. The unlock also needs a target: mode2 and
    /// level 5 together give the key "mode2level5" that Granted reads.
    /// </summary>
    static void Ask(string reward)
    {
        switch (reward)
        {
            case "double": GamePlay.double_reward = true; break;
            case "coins": GameManager.free_reward = true; break;
            case "skip": GamePlay.level_skip = true; break;
            case "unlock":
                GameManager.modename = "mode2";
                GameManager.LevelNumberAds = 5;
                GameManager.UnlockLevelAds = true;
                break;
            case "wheel": FortuneWheel.Fortuewheel = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(reward), reward, null);
        }
    }

    static bool Pending(string reward) => reward switch
    {
        "double" => GamePlay.double_reward,
        "coins" => GameManager.free_reward,
        "skip" => GamePlay.level_skip,
        "unlock" => GameManager.UnlockLevelAds,
        "wheel" => FortuneWheel.Fortuewheel,
        _ => throw new ArgumentOutOfRangeException(nameof(reward), reward, null),
    };

    /// <summary>
    /// Looks at the effect of a grant, not at its pending flag. Coins match only a balance of
    /// exactly 1000, so a test using this must start with no cash. The unlock needs both the
    /// refresh flag and a stored 2, and the wheel counts as granted once its spin button is
    /// inactive.
    /// </summary>
    bool Granted(string reward, FortuneWheel? wheel) => reward switch
    {
        "double" => GamePlay.DoubleRewardBool,
        "coins" => Cash == 1000,
        "skip" => GamePlay.levelskip,
        "unlock" => GameManager.UnlockLevelManager && _t.Settings.GetInt("mode2level5") == 2,
        "wheel" => wheel is not null && !wheel.spinButton!.Object.ActiveSelf,
        _ => throw new ArgumentOutOfRangeException(nameof(reward), reward, null),
    };

    public static TheoryData<string> Rewards => new() { "double", "coins", "skip", "unlock", "wheel" };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_completed_advert_grants_a_pending_reward_and_clears_its_flag(string reward)
    {
        var service = _t.StartAdvertService();
        var wheel = Wheel();
        Ask(reward);
        service.ShowRewarded();

        Sdk.CompleteRewarded();

        Assert.False(Pending(reward));
        Assert.True(Granted(reward, wheel));
        // A completion that paid everything regardless of the flags would pass the two checks
        // above, so the four other rewards are checked too.
        foreach (var other in Rewards)
            if (other != reward)
                Assert.False(Granted(other, wheel), $"{other} was granted without being asked for");
    }

    [Theory]
    [InlineData("Maingame")]
    [InlineData("mode2")]
    [InlineData("mode6")]
    [InlineData("EmptyLoadingScene")]
    public void One_completed_advert_grants_every_pending_reward_in_whatever_scene_is_loaded(string scene)
    {
        var service = _t.StartAdvertService();
        // The scene is loaded before the wheel is made, because a load destroys the wheel of the
        // scene before it.
        _t.LoadEmptyScene(scene);
        var wheel = Wheel();
        foreach (var reward in Rewards)
            Ask(reward);
        service.ShowRewarded();

        Sdk.CompleteRewarded();

        foreach (var reward in Rewards)
        {
            Assert.False(Pending(reward), $"{reward} is still pending");
            Assert.True(Granted(reward, wheel), $"{reward} was not granted");
        }
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("failed to load")]
    [InlineData("offline")]
    public void A_reward_that_was_not_earned_stays_pending_for_the_next_completed_advert(string failure)
    {
        var service = _t.StartAdvertService();
        foreach (var reward in Rewards)
            Ask(reward);
        var wheel = Wheel();

        // Being offline has to be in place before the advert is asked for, while the other two
        // failures are SDK events that follow the request.
        if (failure == "offline")
            _t.Online = false;
        service.ShowRewarded();
        if (failure == "closed early")
            Sdk.CloseRewarded();
        else if (failure == "failed to load")
            Sdk.FailRewarded();
        // Gives a payment put off to the next frame the chance to show up before the checks.
        _t.Frames(1);

        Assert.Equal(0, Cash);
        foreach (var reward in Rewards)
            Assert.True(Pending(reward), $"{reward} was dropped");

        // A later advert, asked for by any feature and watched anywhere, pays everything.
        _t.Online = true;
        _t.LoadEmptyScene("mode4");
        // Loading mode4 removed the first wheel, so a new one is registered for the spin to be
        // granted on.
        wheel = Wheel();
        service.ShowRewarded();
        Sdk.CompleteRewarded();
        foreach (var reward in Rewards)
            Assert.True(Granted(reward, wheel), $"{reward} was not granted later");
    }

    [Fact]
    public void Free_coins_are_paid_once_per_completed_advert()
    {
        var service = _t.StartAdvertService();
        _t.Settings.SetInt(SettingKeys.Cash, 250);
        Ask("coins");
        service.ShowRewarded();

        // The first completion adds 1000 and clears the flag, so the second finds nothing pending:
        // 250 + 1000 = 1250, not 2250.
        Sdk.CompleteRewarded();
        Sdk.CompleteRewarded();

        Assert.Equal(1250, Cash);
    }

    [Fact]
    public void A_wheel_spin_granted_after_the_wheel_has_gone_only_clears_the_flag()
    {
        var service = _t.StartAdvertService();
        _t.LoadEmptyScene("Maingame");
        Wheel();
        Ask("wheel");
        service.ShowRewarded();
        _t.LoadEmptyScene("mode1");
        // Confirms the setup: after the load there is no live wheel to act on. The completion
        // below must still clear the flag and log no error, or the spin would stay pending.
        Assert.False(FortuneWheel.intsance.IsAlive());

        Sdk.CompleteRewarded();
        _t.Frames(1);

        Assert.False(FortuneWheel.Fortuewheel);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void A_live_wheel_without_a_spin_button_still_has_its_flag_granted()
    {
        _t.StartAdvertService();
        Wheel().spinButton = null;
        Ask("wheel");

        // The advert completes here without a ShowRewarded call, so the grant depends on the
        // pending flag and the completion event alone.
        Sdk.CompleteRewarded();

        Assert.False(FortuneWheel.Fortuewheel);
        Assert.Empty(_t.Errors());
    }

    [Fact]
    public void A_level_unlock_with_no_mode_chosen_writes_no_key_but_still_asks_for_the_refresh()
    {
        _t.StartAdvertService();
        GameManager.LevelNumberAds = 5;
        GameManager.UnlockLevelAds = true;

        Sdk.CompleteRewarded();

        Assert.False(GameManager.UnlockLevelAds);
        Assert.True(GameManager.UnlockLevelManager);
        // With no mode to put in front, joining the key parts would give just "level5", so that
        // key is checked as well as the one a chosen mode2 would give.
        Assert.False(_t.Settings.HasKey("level5"));
        Assert.False(_t.Settings.HasKey("mode2level5"));
    }

    [Fact]
    public void A_closed_event_after_completion_grants_nothing_more()
    {
        var service = _t.StartAdvertService();
        Ask("coins");
        Ask("skip");
        service.ShowRewarded();

        Sdk.CompleteRewarded();
        // Resets the skip result by hand, so that only the close event could turn it true again.
        // Cash needs no reset, because a second payment would show as 2000.
        GamePlay.levelskip = false;
        Sdk.CloseRewarded();

        Assert.Equal(1000, Cash);
        Assert.False(GamePlay.levelskip);
    }
}
