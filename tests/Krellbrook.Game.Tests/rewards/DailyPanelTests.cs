/*
 * Runs the DailyRewardsInterface panel over a real DailyRewards component and checks its buttons,
 * texts, tiles and payouts. Menu creates the tagged menu objects and the bare canvas, Panel adds
 * the component and wires its parts, and Open creates DailyRewards first, then the panel, and runs
 * three frames. A past claim is written with SaveClaim, as a rule before Open, so that the first
 * check finds it. Tests then click the buttons and read the widgets and settings back. The fields
 * hold the current menu and panel, and are replaced when a test builds them a second time.
 */
using System.Text.Json;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The daily panel and its integration component over the module's daily rewards (world clock off).</summary>
[Collection(GameStateCollection.Name)]
public sealed class DailyPanelTests : IDisposable
{
    /// <summary>
    /// The clock is set to this moment in the constructor and saved claims are counted back from
    /// it, so the waiting times in the tests come out exact.
    /// </summary>
    static readonly DateTime Morning = new(2026, 1, 5, 10, 0, 0, DateTimeKind.Local);
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    SceneObject _canvas = null!;
    SceneObject _claimGo = null!;
    SceneObject _closeGo = null!;
    SceneObject _message = null!;
    SceneObject _mainMenu = null!;
    TextWidget _timeReward = null!;
    TextWidget _menuScore = null!;
    ScrollWidget _scroll = null!;
    DailyRewardsInterface? _panel;

    public DailyPanelTests()
    {
        _t.Doubles.Clock.LocalNow = Morning;
        Menu();
    }

    /// <summary>The menu's tagged objects and the panel's canvas with its parts, in the active scene.</summary>
    void Menu()
    {
        _mainMenu = _t.Create("MainMenu");
        // The panel is given no reference to the menu's main panel, its time text or its score
        // text; it finds them by their tags.
        _mainMenu.Tag = DailyRewardsInterface.MainMenuPanelTag;
        _timeReward = Tagged(DailyRewardsInterface.TimeRewardTag);
        _menuScore = Tagged(DailyRewardsInterface.MenuScoreTag);
        _canvas = _t.Create("DailyCanvas");
        _claimGo = _t.Create("Claim", _canvas.Transform);
        _closeGo = _t.Create("Close", _canvas.Transform);
        _message = _t.Create("Message", _canvas.Transform);
        _scroll = _t.Create("Scroll", _canvas.Transform).AddComponent<ScrollWidget>();
        _scroll.Content = _t.Create("Tiles", _scroll.Transform).Transform;
    }

    public void Dispose() => _t.Dispose();

    int Cash => _t.Settings.GetInt(SettingKeys.Cash);

    TextWidget Tagged(string tag)
    {
        var obj = _t.Create(tag);
        obj.Tag = tag;
        return obj.AddComponent<TextWidget>();
    }

    /// <summary>A day tile: a background image, a day text and the tile component. The panel tells claimable from its tiles.</summary>
    static Template Tile()
    {
        // Makes a value such as {"ref": 2}, which points to another part of the template by its
        // Id. Clone detaches the element from the parsed document, so it does not depend on that
        // document's lifetime.
        static KeyValuePair<string, JsonElement> Ref(string field, int id) =>
            new(field, JsonDocument.Parse($$"""{"ref": {{id}}}""").RootElement.Clone());
        // Ids must be unique in the template and match the references: the tile's background is
        // component 2 on the root, its day text component 5 on the child.
        var root = new ObjectData
        {
            Id = 1,
            Name = "Tile",
            Components =
            [
                new ComponentData { Type = nameof(ImageWidget), Id = 2 },
                new ComponentData { Type = nameof(DailyRewardUI), Id = 3, Fields = [Ref("imageRewardBackground", 2), Ref("textDay", 5)] },
            ],
            Children = [new ObjectData { Id = 4, Name = "Day", Components = [new ComponentData { Type = nameof(TextWidget), Id = 5 }] }],
        };
        return new Template("DayTile", root, "test");
    }

    DailyRewardsInterface Open(List<Reward> rewards, bool keepOpen = true)
    {
        EngineComponents.Install(_t.Host);
        // The device clock is used, so no request is made. This component comes before the panel
        // that reads its rewards.
        _t.Create("Daily").AddComponent(new DailyRewards { useWorldClockApi = false, rewards = rewards, keepOpen = keepOpen });
        Panel();
        // Frames of zero length let both components start without moving the reward clock, which
        // advances by frame time; a countdown thus still shows its exact starting value.
        _t.Frames(3, 0f);
        return _panel!;
    }

    DailyRewardsInterface Panel()
    {
        var panel = _t.Create("DailyPanel");
        _canvas.Transform.SetParent(panel.Transform);
        var close = _closeGo.AddComponent<ButtonWidget>();
        _panel = panel.AddComponent(new DailyRewardsInterface
        {
            canvas = _canvas.AddComponent<WidgetCanvas>(),
            buttonClaimGo = _claimGo,
            buttonClaim = _claimGo.AddComponent<ButtonWidget>(),
            buttonCloseGo = _closeGo,
            buttonClose = close,
            panelReward = _message,
            textReward = _message.AddComponent<TextWidget>(),
            buttonCloseReward = _t.Create("CloseMessage", _message.Transform).AddComponent<ButtonWidget>(),
            imageReward = _t.Create("Picture", _message.Transform).AddComponent<ImageWidget>(),
            textTimeDue = _t.Create("Due", _canvas.Transform).AddComponent<TextWidget>(),
            dailyRewardPrefab = Tile(),
            dailyRewardsGroup = _scroll.Content!.Object.AddComponent<GridWidget>(),
            scrollRect = _scroll,
        });
        // Hidden once its parts are wired, so a visible message later means that the panel opened
        // it.
        _message.SetActive(false);
        return _panel;
    }

    /// <summary>
    /// Seven entries: 100 coins for day 1, the reward under test for day 2, then five from the kit.
    /// </summary>
    static List<Reward> Seven(Reward second) => [new() { unit = "coins", reward = 100 }, second, .. RewardsTestKit.Coins(5)];

    void SaveClaim(TimeSpan ago, int reward)
    {
        // The round-trip format with the invariant culture is the one in which the claim time is
        // stored, whatever the machine's culture.
        _t.Settings.SetString(DailyRewards.LAST_REWARD_TIME, (Morning - ago).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        _t.Settings.SetInt(DailyRewards.LAST_REWARD, reward);
    }

    [Fact]
    public void A_claimable_reward_opens_the_panel_with_the_claim_button_and_the_menu_says_so()
    {
        // With no saved claim, day 1 is on offer at once.
        var panel = Open(RewardsTestKit.Coins(7));

        Assert.True(_canvas.ActiveSelf);
        Assert.True(_claimGo.ActiveSelf);
        Assert.False(_closeGo.ActiveSelf);
        Assert.True(panel.readyToClaim);
        Assert.Equal("You can claim your reward!", panel.textTimeDue!.Text);
        Assert.Equal("CLAIM REWARD!!!", _timeReward.Text);
    }

    [Fact]
    public void The_claim_pays_into_cash_shows_the_message_and_starts_the_countdown()
    {
        var panel = Open(RewardsTestKit.Coins(7));

        Assert.True(panel.buttonClaim!.Click());
        _t.Frames(1, 0f);

        Assert.Equal(100, Cash);
        Assert.True(_message.ActiveSelf);
        Assert.Equal("You got 100 coins!", panel.textReward!.Text);
        Assert.Equal("0", _menuScore.Text);
        Assert.False(_claimGo.ActiveSelf);
        Assert.True(_closeGo.ActiveSelf);
        // The replacement turns the expected text into "Come back in 00:00:00 for your next
        // reward": with exactly 24 hours to wait, the hours show as 00.
        Assert.Equal("Come back in 24:00:00 for your next reward".Replace("24", "00", StringComparison.Ordinal), panel.textTimeDue!.Text);
    }

    [Fact]
    public void The_countdown_shows_hours_minutes_and_seconds_to_the_next_claim()
    {
        // The claim was 21:54:51 ago, which leaves 02:05:09 of the 24 hours.
        SaveClaim(TimeSpan.FromHours(24) - new TimeSpan(2, 5, 9), 1);

        var panel = Open(RewardsTestKit.Coins(7));

        Assert.False(panel.readyToClaim);
        Assert.Equal("Come back in 02:05:09 for your next reward", panel.textTimeDue!.Text);
        Assert.Equal("02:05:09", _timeReward.Text);
        Assert.Same(_mainMenu, panel.MainMenuPanel);
    }

    [Fact]
    public void The_countdown_turns_ready_when_it_runs_out()
    {
        SaveClaim(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(3), 1);
        var panel = Open(RewardsTestKit.Coins(7));
        Assert.False(panel.readyToClaim);

        // Three seconds are left, and four frames of one second carry the reward clock past the
        // end without a new panel or a click.
        _t.Frames(4, 1f);

        Assert.True(panel.readyToClaim);
        Assert.True(_claimGo.ActiveSelf);
        Assert.Equal("CLAIM REWARD!!!", _timeReward.Text);
    }

    [Fact]
    public void A_reward_without_an_amount_names_its_unit_and_pays_nothing()
    {
        var panel = Open([new Reward { unit = "Golden Horn" }]);

        // With no amount set the message drops the number and shows the unit alone.
        panel.buttonClaim!.Click();

        Assert.Equal("You got Golden Horn!", panel.textReward!.Text);
        Assert.Equal(0, Cash);
    }

    /// <summary>
    /// The first factor is the reward itself, the second the extra payments. With the car not yet
    /// owned, 500 is paid 1 + 6 times, 3500 in all; with it owned, 1 + 7 times, 4000 in all. An
    /// amount of 0 stays 0, but the car is still given.
    /// </summary>
    public static TheoryData<string, int, int, int, string> CarRewards => new()
    {
        // unit, amount, owned before, cash gained, key
        { "Hunter Truck", 500, 0, 500 + 6 * 500, "car7" },
        { "Hunter Truck", 500, 2, 500 + 7 * 500, "car7" },
        { "Sandhopper", 500, 0, 500 + 6 * 500, "car2" },
        { "Sandhopper", 0, 0, 0, "car2" },
    };

    [Theory]
    [MemberData(nameof(CarRewards))]
    public void A_car_reward_gives_the_car_and_pays_once_more_for_every_other_entry_of_the_list(string unit, int amount, int owned, int gained, string key)
    {
        _t.Settings.SetInt(key, owned);
        var panel = Open(Seven(new Reward { unit = unit, reward = amount }));
        SaveClaim(TimeSpan.FromHours(30), 1);
        panel.OnResetClick();
        // A claim 30 hours old lies between the 24 hours that open the next day and the 48 that
        // reset the streak, so a saved day 1 puts day 2, the reward under test, on offer. It is
        // saved again after the reset click, so that UpdateUI works from it.
        SaveClaim(TimeSpan.FromHours(30), 1);
        panel.UpdateUI();

        panel.buttonClaim!.Click();

        Assert.Equal(gained, Cash);
        // The setting reads 2 once the car is owned, including when it was 2 before.
        Assert.Equal(2, _t.Settings.GetInt(key));
    }

    /// <summary>
    /// Either condition is enough; the panel stays shut just when it is not kept open and nothing
    /// can be claimed.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void The_panel_opens_when_it_keeps_open_or_a_reward_can_be_claimed(bool keepOpen, bool claimable, bool opens)
    {
        // Without a saved claim day 1 is on offer, so the unclaimable case needs a claim less than
        // 24 hours old.
        if (!claimable)
            SaveClaim(TimeSpan.FromHours(2), 1);

        Open(RewardsTestKit.Coins(7), keepOpen);

        Assert.Equal(opens, _canvas.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Closing_the_message_keeps_the_panel_only_when_it_keeps_open(bool keepOpen, bool stays)
    {
        var panel = Open(RewardsTestKit.Coins(7), keepOpen);
        panel.buttonClaim!.Click();

        // The claim has used up the offer, so what remains to hold the panel open is keepOpen.
        panel.buttonCloseReward!.Click();

        Assert.False(_message.ActiveSelf);
        Assert.Equal(stays, _canvas.ActiveSelf);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_shows_the_menu_s_main_panel()
    {
        SaveClaim(TimeSpan.FromHours(2), 1);
        var panel = Open(RewardsTestKit.Coins(7));
        // Hidden first, so that finding it active afterwards proves the close button showed it.
        _mainMenu.SetActive(false);

        panel.buttonClose!.Click();

        Assert.False(_canvas.ActiveSelf);
        Assert.True(_mainMenu.ActiveSelf);
    }

    [Fact]
    public void After_the_last_entry_every_tile_shows_claimed_and_the_list_scrolls_to_the_last_tile()
    {
        // Day 7 of 7, claimed two hours ago: too recent for the list to start over, so nothing is
        // on offer and the whole list counts as claimed.
        SaveClaim(TimeSpan.FromHours(2), 7);

        var panel = Open(RewardsTestKit.Coins(7));

        Assert.Equal(7, panel.dailyRewardsUI.Count);
        Assert.All(panel.dailyRewardsUI, tile => Assert.Equal(DailyRewardState.CLAIMED, tile.state));
        Assert.Equal(["Day 1", "Day 7"], new[] { panel.dailyRewardsUI[0].textDay!.Text, panel.dailyRewardsUI[6].textDay!.Text });
        Assert.True(_closeGo.ActiveSelf);
        // The position is the target tile's zero-based index divided by the number of tiles; the
        // last of seven gives 6 / 7.
        Assert.Equal(6f / 7f, _scroll.VerticalPosition, 0.001f);
    }

    [Fact]
    public void Tiles_show_their_state_by_the_streak()
    {
        // The streak is alive at 30 hours with day 2 claimed last, so day 3 is on offer and days 4
        // and 5 must wait.
        SaveClaim(TimeSpan.FromHours(30), 2);

        var panel = Open(RewardsTestKit.Coins(5));

        Assert.Equal(
            [DailyRewardState.CLAIMED, DailyRewardState.CLAIMED, DailyRewardState.UNCLAIMED_AVAILABLE, DailyRewardState.UNCLAIMED_UNAVAILABLE, DailyRewardState.UNCLAIMED_UNAVAILABLE],
            panel.dailyRewardsUI.Select(t => t.state));
        Assert.Equal(Color.White, panel.dailyRewardsUI[0].imageRewardBackground!.Color);
        // Day 3 has index 2, so the list of five scrolls to 2 / 5.
        Assert.Equal(2f / 5f, _scroll.VerticalPosition, 0.001f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_integration_component_logs_a_claim_only_while_enabled(bool enabled)
    {
        var integration = _t.Create("Integration").AddComponent<IntegrationDailyRewards>();
        integration.Enabled = enabled;
        var panel = Open(Seven(new Reward { unit = "Hunter Truck", reward = 500 }));

        panel.buttonClaim!.Click();

        var lines = _t.Infos();
        // The component logs the unit and the amount as two lines in a row. Day 1 is claimed here,
        // so "coins" must be followed by "100"; if the unit is not logged, the index is -1 and the
        // check yields false.
        var at = Array.IndexOf(lines, "coins");
        Assert.Equal(enabled, at >= 0 && lines[at + 1] == "100");
    }

    [Fact]
    public void A_world_clock_failure_leaves_the_panel_hidden_saying_it_needs_the_clock_and_the_countdown_at_zero()
    {
        EngineComponents.Install(_t.Host);
        // The world clock stays on here, and its address names a free local port, so the request
        // fails without leaving the machine.
        _t.Create("Daily").AddComponent(new DailyRewards { worldClockUrl = $"http://127.0.0.1:{WorldClockServer.FreePort()}/{ContentServerContract.WorldClockPath}", rewards = RewardsTestKit.Coins(3) });
        var panel = _t.Create("DailyPanel").AddComponent(new DailyRewardsInterface
        {
            canvas = _canvas.AddComponent<WidgetCanvas>(),
            textTimeDue = _t.Create("Due").AddComponent<TextWidget>(),
        });

        // The failure arrives at no fixed frame, so frames run until the flag is set; two more let
        // the panel react to it.
        _t.FramesUntil(() => DailyRewardsCore<DailyRewards>.instance(_t.Host).isErrorConnect);
        _t.Frames(2, 0f);

        Assert.False(_canvas.ActiveSelf);
        Assert.Equal("Daily rewards need the world clock: check your internet", panel.textTimeDue!.Text);
        Assert.Equal("00:00:00", _timeReward.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reopened_after_a_claim_the_panel_shows_the_claimed_day_and_its_close_button_at_once(bool menuLoadedAgain)
    {
        var panel = Open(Seven(new Reward { unit = "coins", reward = 200 }));
        Assert.True(panel.buttonClaim!.Click());
        panel.buttonCloseReward!.Click();
        panel.buttonClose!.Click();
        // Half a minute off the 24 hours brings the countdown to 23:59 and some seconds, which is
        // why just the start of the text is compared below.
        _t.Seconds(30f, 1f);
        if (menuLoadedAgain)
        {
            // DailyRewards outlives the scene load, so only the menu and the panel are built anew.
            // The new panel must take the claimed state from that component, having seen no claim
            // itself.
            _t.LoadEmptyScene("Menu");
            Menu();
            panel = Panel();
            _t.Frames(2, 0f);
        }

        // The menu's button opens the panel again.
        _canvas.SetActive(true);
        // Activating the canvas is all the button does; the tiles, buttons and text must be right
        // after a single frame.
        _t.Frames(1, 0f);

        Assert.False(_claimGo.ActiveSelf);
        Assert.True(_closeGo.ActiveSelf);
        Assert.False(panel.readyToClaim);
        Assert.Equal([DailyRewardState.CLAIMED, DailyRewardState.UNCLAIMED_UNAVAILABLE], panel.dailyRewardsUI.Take(2).Select(t => t.state));
        Assert.Equal(panel.dailyRewardsUI[1].colorUnclaimed, panel.dailyRewardsUI[1].imageRewardBackground!.Color);
        Assert.StartsWith("Come back in 23:59:", panel.textTimeDue!.Text, StringComparison.Ordinal);
        Assert.True(panel.buttonClose!.Click());
        Assert.False(_canvas.ActiveSelf);
        Assert.True(_mainMenu.ActiveSelf);
        // Day 1 was paid once; reopening and closing added nothing.
        Assert.Equal(100, Cash);
    }
}
