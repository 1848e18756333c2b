/*
 * Builds by hand the object tree that the dailyReward component switches on and off, then checks
 * when the calendar is due, what a claim pays and saves, and which panels show. The constructor
 * leaves the component disabled; Run sets the clock and the saved values, enables it and runs one
 * frame, so it starts from the state a test asked for. Two settings carry the state between days:
 * LastLogIn holds the day of the month of the last claim, and RewardDay the zero-based index of
 * the next tile.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Rewards.DailyBonusUI;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The seven-day login calendar on the device clock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CalendarTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    readonly dailyReward _calendar;
    readonly SceneObject _canvas;
    readonly SceneObject _mainPanel;
    readonly SceneObject _menu;
    readonly SceneObject _congrats;
    readonly TextWidget _menuTimer;

    public CalendarTests()
    {
        var root = _t.Create("Calendar");
        _canvas = _t.Create("Canvas", root.Transform);
        _mainPanel = _t.Create("MainPanel", _canvas.Transform);
        _congrats = _t.Create("Congrats", _canvas.Transform);
        _menu = _t.Create("Menu");
        _menuTimer = _t.Create("MenuTimer", _menu.Transform).AddComponent<TextWidget>();
        var tiles = new SceneObject[7];
        var pictures = new ImageWidget[7];
        for (var i = 0; i < 7; i++)
        {
            tiles[i] = _t.Create("Tile" + i, _mainPanel.Transform);
            _t.Create("Normal", tiles[i].Transform);
            // The order of creation counts: "Normal" becomes child 0 and "Marked" child 1, which
            // is the index the Marked helper reads.
            _t.Create("Marked", tiles[i].Transform).SetActive(false);
            pictures[i] = _t.Create("Picture" + i, _congrats.Transform).AddComponent<ImageWidget>();
            pictures[i].Object.SetActive(false);
        }
        // Both start hidden, so a visible canvas or congratulation later is the component's own
        // doing.
        _canvas.SetActive(false);
        _congrats.SetActive(false);
        _calendar = root.AddComponent<dailyReward>();
        _calendar.reward_backgrounds = tiles;
        _calendar.congrats_image = pictures;
        _calendar.rewardcanvas = _canvas;
        _calendar.rewardMainPanel = _mainPanel;
        _calendar.congrats_panel = _congrats;
        _calendar.MainMenu = _menu;
        _calendar.MainCamera = _t.Create("Camera");
        _calendar.rewardTimerText = _t.Create("Timer", _mainPanel.Transform).AddComponent<TextWidget>();
        _calendar.rewardTimerTextMenu = _menuTimer;
        _calendar.rewardClaimButton = _t.Create("Claim", _mainPanel.Transform);
        _calendar.rewardClaimedNote = _t.Create("Claimed", _mainPanel.Transform);
        // Held back until Run has written the clock and the settings; no frame has run so far.
        _calendar.Enabled = false;
    }

    public void Dispose() => _t.Dispose();

    int Cash => _t.Settings.GetInt(SettingKeys.Cash);

    void Run(DateTime today, int lastLogIn, int rewardDay)
    {
        // Clock and settings must be in place before the component is enabled, since its first
        // frame judges from them whether a reward is due.
        _t.Doubles.Clock.LocalNow = today;
        _t.Settings.SetInt(SettingKeys.LastLogIn, lastLogIn);
        _t.Settings.SetInt(SettingKeys.RewardDay, rewardDay);
        _calendar.Enabled = true;
        _t.Frames(1);
    }

    bool Marked(int tile) => _calendar.reward_backgrounds[tile].Transform.GetChild(1).Object.ActiveSelf;

    [Fact]
    public void A_first_run_opens_the_calendar_at_once_and_its_claim_pays_1000_coins()
    {
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 0, rewardDay: 0);

        Assert.True(_canvas.ActiveSelf);
        Assert.True(_mainPanel.ActiveSelf);
        Assert.False(_menu.ActiveSelf);
        Assert.True(Marked(0));
        // While a reward is due there is nothing to count down to, so the timer text is switched
        // off.
        Assert.False(_calendar.rewardTimerText!.Enabled);

        _calendar.GetDailyReward();

        Assert.Equal(1000, Cash);
        Assert.Equal(1, _t.Settings.GetInt(SettingKeys.RewardDay));
        // Only the day of the month is saved: 5 for 5 January.
        Assert.Equal(5, _t.Settings.GetInt(SettingKeys.LastLogIn));
        Assert.True(_calendar.congrats_image[0].Object.ActiveSelf);
        Assert.False(_calendar.MainCamera!.ActiveSelf);
    }

    /// <summary>
    /// Columns are the saved day index, the coins paid and the index saved next. Index 6 is the
    /// last tile and wraps to 0; an index outside 0 to 6 pays nothing and also goes back to 0. The
    /// last login of 4 against the 5th makes the claim due in each row.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1)]
    [InlineData(3, 15000, 4)]
    [InlineData(6, 100000, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(-1, 0, 0)]
    public void A_claim_pays_the_day_s_coins_and_moves_the_cycle_on(int rewardDay, int coins, int next)
    {
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 4, rewardDay: rewardDay);

        _calendar.GetDailyReward();

        Assert.Equal(coins, Cash);
        Assert.Equal(next, _t.Settings.GetInt(SettingKeys.RewardDay));
    }

    /// <summary>
    /// The test is for a different day number, not a later one: the 1st is due after a claim on the
    /// 31st, although 1 is less than 31.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 1, 31, true)]
    [InlineData(2026, 3, 15, 15, false)]
    [InlineData(2026, 3, 16, 15, true)]
    [InlineData(2026, 1, 5, 5, false)]
    public void The_calendar_is_due_when_the_day_of_the_month_differs_from_the_last_claim(int year, int month, int day, int lastLogIn, bool due)
    {
        Run(new DateTime(year, month, day, 9, 0, 0), lastLogIn, rewardDay: 2);

        Assert.Equal(due, _canvas.ActiveSelf);
        Assert.Equal(due, _calendar.isRewardActive);
    }

    [Fact]
    public void A_running_calendar_becomes_due_when_midnight_passes_and_only_once()
    {
        Run(new DateTime(2026, 1, 5, 23, 59, 59), lastLogIn: 5, rewardDay: 1);
        Assert.False(_calendar.isRewardActive);

        // One second turns 23:59:59 on the 5th into midnight on the 6th, which no longer matches
        // the saved 5.
        _t.Doubles.Clock.Advance(TimeSpan.FromSeconds(1));
        _t.Frames(1);
        Assert.True(_calendar.isRewardActive);
        _calendar.GetDailyReward();
        _calendar.CloseCongratsImage();

        // The 7th differs from the 6th just claimed, yet the calendar stays closed: a running
        // component becomes due at midnight once.
        _t.Doubles.Clock.Advance(TimeSpan.FromDays(1));
        _t.Frames(1);
        Assert.False(_calendar.isRewardActive);
        Assert.False(_canvas.ActiveSelf);
    }

    /// <summary>
    /// The text is 24 hours less the time of day, so 10:30:05 leaves 13:29:55. Midnight itself
    /// shows the full "24:00:00", not zero.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 59, "00:00:01")]
    [InlineData(0, 0, 0, "24:00:00")]
    [InlineData(10, 30, 5, "13:29:55")]
    public void The_countdown_shows_the_time_to_midnight_on_the_panel_and_the_menu(int hour, int minute, int second, string text)
    {
        // The last login equals today's day, so nothing is due and the countdown runs.
        Run(new DateTime(2026, 1, 5, hour, minute, second), lastLogIn: 5, rewardDay: 0);

        Assert.Equal(text, _calendar.rewardTimerText!.Text);
        Assert.Equal(text, _menuTimer.Text);
    }

    [Fact]
    public void Closing_the_congratulation_hides_the_picture_just_claimed_and_brings_the_menu_back()
    {
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 4, rewardDay: 3);
        _calendar.GetDailyReward();

        // The claim has already moved the saved day from 3 to 4, so the close must hide picture 3,
        // the one shown, and not go by the new day.
        _calendar.CloseCongratsImage();

        Assert.False(_calendar.congrats_image[3].Object.ActiveSelf);
        Assert.False(_canvas.ActiveSelf);
        Assert.True(_menu.ActiveSelf);
        Assert.False(_congrats.ActiveSelf);
        Assert.True(_calendar.MainCamera!.ActiveSelf);
        Assert.True(_calendar.rewardTimerText!.Enabled);
    }

    [Fact]
    public void A_claim_while_nothing_is_due_only_writes_its_log_line()
    {
        // Last login and today are both 5, so the claim is refused: no coins, no step in the cycle
        // and no congratulation, just the log line.
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 5, rewardDay: 2);

        _calendar.GetDailyReward();

        Assert.Equal(0, Cash);
        Assert.Equal(2, _t.Settings.GetInt(SettingKeys.RewardDay));
        Assert.Contains("rewards not ready", _t.Infos());
        Assert.False(_congrats.ActiveSelf);
    }

    [Fact]
    public void At_start_the_tiles_of_the_days_already_claimed_are_marked()
    {
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 5, rewardDay: 3);

        // A saved day of 3 means that tiles 0, 1 and 2 are claimed and tile 3 is next.
        Assert.Equal([true, true, true, false, false, false, false], Enumerable.Range(0, 7).Select(Marked));
        Assert.Contains("Day is :3", _t.Infos());
    }

    /// <summary>What the menu's calendar button does.</summary>
    void OpenFromMenu()
    {
        _canvas.SetActive(true);
        _mainPanel.SetActive(true);
        _menu.SetActive(false);
        // Switching the objects does not set the claim button and the note; the component does
        // that in this frame.
        _t.Frames(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opened_again_from_the_menu_the_calendar_shows_whether_today_is_claimed_and_its_close_button_leads_back(bool claimedFirst)
    {
        Run(new DateTime(2026, 1, 5, 10, 0, 0), lastLogIn: 4, rewardDay: 2);
        if (claimedFirst)
        {
            _calendar.GetDailyReward();
            _calendar.CloseCongratsImage();
        }
        else
        {
            // Closing without a claim hides the calendar but leaves the reward due, so the claim
            // button must be there when it is opened again.
            _calendar.CloseRewardPanel();
            Assert.False(_canvas.ActiveSelf);
            Assert.True(_menu.ActiveSelf);
        }
        _t.Frames(1);

        OpenFromMenu();

        Assert.Equal(!claimedFirst, _calendar.rewardClaimButton!.ActiveSelf);
        Assert.Equal(claimedFirst, _calendar.rewardClaimedNote!.ActiveSelf);
        _calendar.CloseRewardPanel();
        Assert.False(_canvas.ActiveSelf);
        Assert.False(_mainPanel.ActiveSelf);
        Assert.True(_menu.ActiveSelf);

        // A bonus closed unclaimed is still there to claim; a claimed one is not paid twice.
        OpenFromMenu();
        _calendar.GetDailyReward();
        // Day index 2 pays 7000. Unclaimed, that comes from the call just above; claimed first, it
        // was paid earlier and this call adds nothing.
        Assert.Equal(7000, Cash);
    }
}
