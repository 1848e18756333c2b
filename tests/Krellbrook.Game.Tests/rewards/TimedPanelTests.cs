/*
 * Tests the panel that shows a reward countdown and lets the player claim, together with the
 * rewards component behind it. Open creates that component, then Panel builds the widgets by hand,
 * and a few frames of zero length let both start. Tests pass time with longer frames, then click
 * or call the panel and read its widgets at once, since the panel answers within the call. The
 * scene-load test calls Panel a second time, without a new rewards component.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The timed panel and its integration component over the module's timed rewards (world clock off).</summary>
[Collection(GameStateCollection.Name)]
public sealed class TimedPanelTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    /// <summary>
    /// Panel fills these three, so a test must call Open or Panel before using them; a second call
    /// points them at the new objects.
    /// </summary>
    SceneObject _canvas = null!;
    SceneObject _choices = null!;
    SceneObject _message = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The default of 3605 s is 1 h 0 min 5 s, which puts a value in both the hours and the seconds
    /// of the text.
    /// </summary>
    TimedRewardsInterface Open(int entries, float maxTime = 3605f)
    {
        _t.Create("Timed").AddComponent(new TimedRewards { useWorldClockApi = false, maxTime = maxTime, rewards = RewardsTestKit.Coins(entries) });
        var panel = Panel();
        _t.Frames(3, 0f);
        return panel;
    }

    /// <summary>A timed panel with its canvas, choice list and message, in the active scene.</summary>
    TimedRewardsInterface Panel()
    {
        _canvas = _t.Create("TimedCanvas");
        _choices = _t.Create("Choices", _canvas.Transform);
        _message = _t.Create("Message", _canvas.Transform);
        // The panel sits on an object outside the canvas, so hiding the canvas does not deactivate
        // the panel itself.
        var panel = _t.Create("TimedPanel").AddComponent(new TimedRewardsInterface
        {
            canvas = _canvas,
            buttonClaim = _t.Create("Claim", _canvas.Transform).AddComponent<ButtonWidget>(),
            textInfo = _t.Create("Info", _canvas.Transform).AddComponent<TextWidget>(),
            panelReward = _message,
            textReward = _message.AddComponent<TextWidget>(),
            buttonCloseReward = _t.Create("Close", _message.Transform).AddComponent<ButtonWidget>(),
            imageRewardMessage = _t.Create("Picture", _message.Transform).AddComponent<ImageWidget>(),
            panelAvailableRewards = _choices,
        });
        // Hidden from the start, so a message seen later was opened by the panel.
        _message.SetActive(false);
        return panel;
    }

    [Fact]
    public void The_panel_opens_with_the_countdown_and_its_claim_button_waits_for_it()
    {
        var panel = Open(1);

        Assert.True(_canvas.ActiveSelf);
        // The list was created active, so it is the panel that closed it on opening.
        Assert.False(_choices.ActiveSelf);
        Assert.False(panel.buttonClaim!.Interactable);
        _t.Frames(1, 0f);
        Assert.Equal("01:00:05", panel.textInfo!.Text);

        // Exactly the full length in steps of one second.
        _t.Frames(3605, 1f);

        Assert.Equal("Reward Ready!", panel.textInfo.Text);
        Assert.True(panel.buttonClaim.Interactable);
    }

    [Fact]
    public void With_one_reward_the_claim_button_claims_it_at_once_and_restarts_the_countdown()
    {
        var panel = Open(1, maxTime: 2f);
        // 3 s against a length of 2 s, so the countdown is over before the click.
        _t.Frames(3, 1f);

        Assert.True(panel.buttonClaim!.Click());

        Assert.True(_message.ActiveSelf);
        Assert.Equal("You got 100 coins!", panel.textReward!.Text);
        Assert.False(panel.buttonClaim.Interactable);
        Assert.False(DailyRewardsCore<TimedRewards>.instance(_t.Host).canClaim);
        // No integration component is in this scene, and the claim by itself leaves the cash
        // unchanged.
        Assert.Equal(0, _t.Settings.GetInt(Krellbrook.Game.Services.SettingKeys.Cash));
    }

    /// <summary>
    /// The chosen number is an index from 0 and reward n is worth 100 × n, so index 1 is the second
    /// reward, 200 coins.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "You got 200 coins!")]
    [InlineData(3, 2, "You got 300 coins!")]
    public void With_several_rewards_the_claim_opens_the_list_and_the_chosen_one_is_claimed(int entries, int chosen, string message)
    {
        var panel = Open(entries, maxTime: 2f);
        _t.Frames(3, 1f);

        panel.buttonClaim!.Click();
        Assert.True(_choices.ActiveSelf);
        Assert.False(_message.ActiveSelf);

        // OnClickReward returns the action for one list entry; the second pair of brackets runs
        // it, as a click on that entry would.
        panel.OnClickReward(chosen)();

        Assert.False(_choices.ActiveSelf);
        Assert.Equal(message, panel.textReward!.Text);

        panel.buttonCloseReward!.Click();
        Assert.False(_message.ActiveSelf);
    }

    /// <summary>
    /// Only a list of exactly one reward is claimed directly; an empty one takes the same path as
    /// several.
    /// </summary>
    [Fact]
    public void With_no_rewards_the_claim_opens_an_empty_list()
    {
        var panel = Open(0, maxTime: 2f);
        _t.Frames(3, 1f);

        panel.buttonClaim!.Click();

        Assert.True(_choices.ActiveSelf);
        Assert.False(_message.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_integration_component_logs_a_timed_claim_only_while_enabled(bool enabled)
    {
        _t.Create("Integration").AddComponent<IntegrationTimedRewards>().Enabled = enabled;
        var panel = Open(2);

        // Calls the claim directly, without the button, which is still waiting for the countdown.
        panel.ClaimReward(1);

        var lines = _t.Infos();
        var at = Array.IndexOf(lines, "coins");
        // The component logs the unit and then the amount as separate lines. When disabled,
        // IndexOf gives -1 and the check stops before it reads the next line.
        Assert.Equal(enabled, at >= 0 && lines[at + 1] == "200");
    }

    [Fact]
    public void The_debug_reset_makes_the_claim_available_at_once()
    {
        var panel = Open(1);

        // No frame follows, so the reset must update the button and the text itself.
        panel.OnResetClick();

        Assert.True(panel.buttonClaim!.Interactable);
        Assert.Equal("Reward Ready!", panel.textInfo!.Text);
    }

    /// <summary>
    /// The countdown lasts 5 s. It ends in the first menu in row one (5.5 s), ends while no panel
    /// exists in row two (1 + 4.5 s), and is still running in row three.
    /// </summary>
    public static TheoryData<float, float, string, bool> Reloads => new()
    {
        // seconds in the first menu, seconds in the next scene before its panel starts, text, claimable
        { 5.5f, 0f, "Reward Ready!", true },
        { 1f, 4.5f, "Reward Ready!", true },
        { 1f, 0f, "00:00:03", false },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_panel_that_starts_after_a_scene_load_shows_whether_the_reward_can_be_claimed(float before, float away, string text, bool claimable)
    {
        Open(1, maxTime: 5f);
        _t.Seconds(before, 0.5f);
        _t.LoadEmptyScene("Level");
        _t.Seconds(away, 0.5f);

        // Only the panel is built again. It must take its text and button from the state the
        // countdown has already reached, because in the claimable rows the countdown ended before
        // this panel existed.
        var panel = Panel();
        _t.Frames(2, 0f);

        Assert.Equal(claimable, DailyRewardsCore<TimedRewards>.instance(_t.Host).canClaim);
        Assert.Equal(text, panel.textInfo!.Text);
        Assert.Equal(claimable, panel.buttonClaim!.Interactable);
        if (claimable)
        {
            // The menu's gift button opens the panel.
            _canvas.SetActive(true);
            Assert.True(panel.buttonClaim.Click());
            Assert.Equal("You got 100 coins!", panel.textReward!.Text);
            Assert.False(DailyRewardsCore<TimedRewards>.instance(_t.Host).canClaim);
        }
    }
}
