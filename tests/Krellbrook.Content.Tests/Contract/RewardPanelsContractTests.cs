/*
 * Builds a small scene with the reward panels in memory, passes it through the scene file's JSON
 * and the real reader, and plays the calendar, the daily and timed rewards and the wheel on it.
 * The test framework makes a new instance per test, so each gets its own host and its own local
 * world clock, both set up by the constructor and released by Dispose. The constructor only puts
 * the scene in the catalogue; a test first stores the settings it wants and then enters it. Coins
 * are checked through the Cash setting, which starts at zero.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Content.Scenes;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Loading;
using Krellbrook.Game.Rewards.DailyBonusUI;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Services;
using Krellbrook.Testing;
using Tavimor;
using Thornvale;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>
/// The rewards' content on a small menu-like scene, built by the content builder, read by the real scene
/// reader and loaded on the committed content: every reference resolves and the rewards work on it.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class RewardPanelsContractTests : IDisposable
{
    /// <summary>
    /// The name the built scene is read under, catalogued under and entered by.
    /// </summary>
    const string Scene = "RewardsOnly";
    readonly HttpListener _clock = new();
    readonly HeadlessHost _t = HeadlessHost.Builder().WithContent().Build();

    public RewardPanelsContractTests()
    {
        // A world clock on the loopback interface for the module, so nothing leaves the machine.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. The listener below needs a definite number in
        // its prefix, so the probe finds one and is stopped before the port is used.
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _clock.Prefixes.Add($"http://127.0.0.1:{port}/");
        _clock.Start();
        // Answers requests one after another in the background until the listener is stopped. The
        // task is not awaited; it ends by itself when the wait for a request fails.
        _ = Task.Run(async () =>
        {
            while (_clock.IsListening)
            {
                try
                {
                    var context = await _clock.GetContextAsync();
                    // The same instant goes out for each request, whatever its path: 05:00 at an
                    // offset of -05:00, which is 10:00 UTC. Time by the world clock thus stands
                    // still, and a day claimed in a test stays "today" to its end.
                    var body = Encoding.UTF8.GetBytes("""{"currentDateTime":"2026-01-05T05:00-05:00"}""");
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Stopping or closing the listener makes the pending wait throw one of these,
                    // which is the normal way out of the loop.
                    return;
                }
            }
        });

        var file = new SceneFile();
        var ui = new Ui(Kit.Sound(file.AddObject(new Node("UiClick")), SharedAssets.Click));
        var canvas = file.AddObject(new Node("Canvas").OnLayer(Layers.Interface));
        canvas.With("WidgetCanvas");
        // The panel and the score label carry the tags the rewards code looks them up by, standing
        // in for those of the full menu.
        var main = Ui.Filling(canvas, "MainMenu").Tagged(DailyRewardsInterface.MainMenuPanelTag);
        Ui.Label(main, "Score", "", Ui.TopLeft, new Vector2(200f, 40f), Vector2.Zero).Tagged(DailyRewardsInterface.MenuScoreTag);
        RewardPanels.Add(file, canvas, ui, main, main, new Vector3(0f, 1.5f, 4f));
        // Both modules are pointed at the local clock. Single throws if the builder made a module
        // twice or not at all, so a changed object name shows up here.
        foreach (var module in new[] { nameof(DailyRewards), nameof(TimedRewards) })
            file.Objects.Single(o => o.Name == module).Get(module).Set("worldClockUrl", $"http://127.0.0.1:{port}/{ContentServerContract.WorldClockPath}");

        // Going through JSON rather than handing over the built objects makes each test cover the
        // writing and the reading of the scene as well.
        _t.Host.Catalog.Add(Scene, SceneReader.Read(file.ToJson(), Scene));
    }

    public void Dispose()
    {
        // The host goes first, so its modules are gone before the clock they ask; stopping the
        // clock then ends the answering loop.
        _t.Dispose();
        _clock.Stop();
        _clock.Close();
    }

    /// <summary>
    /// Read afresh from the settings at each use, so a value kept before a claim can be compared
    /// with one read after it.
    /// </summary>
    int Cash => _t.Settings.GetInt(SettingKeys.Cash);

    /// <summary>
    /// Throws instead of returning null, so a missing component fails the test with its type name.
    /// </summary>
    T One<T>() where T : class => _t.Host.FindFirst<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is loaded");

    SceneObject Named(string name) => Find(name, includeHidden: true) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>
    /// Searches hidden children too and takes the first match in the panel. Under is stricter and
    /// needs exactly one.
    /// </summary>
    static SceneObject Within(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<Transform>(includeInactive: true).FirstOrDefault(t => t.Object.Name == name)?.Object
        ?? throw new InvalidOperationException($"no object '{name}' in '{panel.Name}'");

    SceneObject? Find(string name, bool includeHidden) => _t.FindNamed(name, includeHidden);

    /// <summary>Runs frames that take no time until <paramref name="done"/>, for at most 100000 frames and 10 s.</summary>
    void Until(Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 10_000;
        for (var i = 0; i < 100_000 && !done() && Environment.TickCount64 < deadline; i++)
        {
            // The clock's answer comes in real time while game time stays put, so waiting for it
            // moves no countdown or animation.
            _t.Host.RunFrame(0f);
            Thread.Yield();
        }
        // Asks once more after the loop, so running into either limit fails the test rather than
        // passing on a state never reached.
        Assert.True(done());
    }

    [Fact]
    public void The_rewards_load_with_every_reference_resolved()
    {
        _t.Enter(Scene);

        // No exception for the world clock is made here, because this scene has one that answers.
        Assert.Empty(_t.Errors());
        var calendar = One<dailyReward>();
        Assert.Equal(7, calendar.reward_backgrounds.Length);
        Assert.All(calendar.reward_backgrounds, tile => Assert.Equal(2, tile.Transform.ChildCount));
        Assert.Equal(7, calendar.congrats_image.Length);
        Assert.NotNull(calendar.rewardSound);
        var wheel = One<FortuneWheel>();
        // One part per prize: the check of a spin turns the resting angle into an index into this
        // same prize list.
        Assert.Equal(RewardPanels.WheelPrizes.Length, wheel.wheelParts.Length);
        Assert.Equal(RewardPanels.WheelLights, wheel.lightObjs.Length);
        // The one prize text that is not a number; resting on it pays nothing.
        Assert.Contains("Try Again", One<FortuneWheelConfig>().prizes);
        Assert.NotNull(One<FortuneWheelConfig>().animationCurve);
        Assert.All(wheel.lightObjs, light => Assert.NotNull(light.spRend));
        Assert.NotNull(wheel.spinButton);
        Assert.NotNull(Find("FreeSpin", includeHidden: true)!.GetComponent<TimerForSpin>()!.timerText);
        var rewards = DailyRewardsCore<DailyRewards>.instance(_t.Host).rewards;
        Assert.Equal(7, rewards.Count);
        Assert.Contains(rewards, r => r.unit == DailyRewardsInterface.Car2Name);
        Assert.Contains(rewards, r => r.unit == DailyRewardsInterface.Car7Name);
        var timeReward = Named("TimeReward");
        Assert.Equal(DailyRewardsInterface.TimeRewardTag, timeReward.Tag);
        Assert.NotNull(timeReward.GetComponent<TextWidget>());
    }

    [Fact]
    public void On_a_first_run_the_calendar_opens_and_its_claim_button_pays_1000_coins()
    {
        _t.Enter(Scene);

        // No last login is stored, so the day counts as new: the calendar is up and the menu
        // hidden.
        Assert.True(Named("CalendarCanvas").ActiveSelf);
        Assert.False(Named("MainMenu").ActiveSelf);
        Assert.True(Within(Named("CalendarCanvas"), "Claim").GetComponent<ButtonWidget>()!.Click());

        // The coins are there straight after the press, before another frame runs; "Collect" only
        // closes the picture and brings back the menu.
        Assert.Equal(1000, Cash);
        Assert.True(Named("Picture1").ActiveSelf);
        Named("Collect").GetComponent<ButtonWidget>()!.Click();
        Assert.True(Named("MainMenu").ActiveSelf);
    }

    [Fact]
    public void With_the_world_clock_the_daily_panel_opens_with_its_tiles_and_pays_its_first_reward()
    {
        _t.Enter(Scene);
        var panel = One<DailyRewardsInterface>();

        // The panel can be claimed only after the module has its time from the clock, which takes
        // a real HTTP round trip.
        Until(() => DailyRewardsCore<DailyRewards>.instance(_t.Host).isInitialized && panel.readyToClaim);

        Assert.True(Named("DailyRewardsCanvas").ActiveSelf);
        Assert.Equal(7, panel.dailyRewardsUI.Count);
        Assert.Equal("500", panel.dailyRewardsUI[0].textReward!.Text);
        Assert.Equal(DailyRewardsInterface.Car2Name, panel.dailyRewardsUI[2].textReward!.Text);
        panel.buttonClaim!.Click();
        Assert.Equal(500, Cash);
        Assert.Equal("You got 500 coins!", panel.textReward!.Text);
        // The timed rewards appear some frames after the daily claim, so they are waited for
        // rather than checked at once.
        Until(() => Named("TimedRewardsCanvas").ActiveSelf);
    }

    [Fact]
    public void The_built_wheel_pays_the_sector_its_pointer_rests_in()
    {
        // The calendar was claimed today, so the main menu shows.
        _t.Settings.SetInt(SettingKeys.LastLogIn, _t.Doubles.Clock.LocalNow.Day);
        _t.Enter(Scene);
        var wheel = One<FortuneWheel>();
        Named("WheelButton").GetComponent<ButtonWidget>()!.Click();
        Assert.True(Named("WheelWorld").ActiveSelf);
        _t.Frames(2);

        wheel.StartSpin();

        var sector = AssertPaidTheRestSector(wheel);
        // The log names the sector hit, "Hit3" for sector 3. Together with the coins this ties the
        // wheel's own idea of the sector to the angle it is seen to rest at.
        Assert.Contains("Hit" + sector, _t.Log.Lines.Select(l => l.Text));
    }

    /// <summary>Runs the spin out and checks that "cash" got the prize of the sector the wheel rests on; returns that sector.</summary>
    int AssertPaidTheRestSector(FortuneWheel wheel)
    {
        // Gives the spin at most 720 single frames; one still running after that fails the next
        // check instead of hanging the test.
        for (var i = 0; i < 60 * 12 && wheel.spinning; i++)
            _t.Frames(1);
        Assert.False(wheel.spinning);
        // Rounding finds the nearest sector centre, and the remainder folds a full turn back to
        // the first. If there were eight sectors of 45 degrees, 359 / 45 = 7.98 would round to 8,
        // and 8 % 8 gives sector 0.
        var sector = (int)MathF.Round(wheel.wheelToRotate!.EulerAngles.Z / wheel.anglePerReward) % RewardPanels.WheelPrizes.Length;
        var prize = RewardPanels.WheelPrizes[sector];
        // The whole balance is compared, not a difference, so callers must not have earned coins
        // before the spin.
        Assert.Equal(prize == "Try Again" ? 0 : int.Parse(prize, System.Globalization.CultureInfo.InvariantCulture), Cash);
        return sector;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    [InlineData(4.9f)]
    public void The_built_wheel_closed_during_its_spin_pays_the_sector_it_comes_to_rest_on(float closedAfter)
    {
        _t.Settings.SetInt(SettingKeys.LastLogIn, _t.Doubles.Clock.LocalNow.Day);
        _t.Enter(Scene);
        var wheel = One<FortuneWheel>();
        Named("WheelButton").GetComponent<ButtonWidget>()!.Click();
        _t.Frames(2);
        var back = Named("WheelPanel").GetComponentsInChildren<ButtonWidget>(true).Single(b => b.Object.Name == "Close");

        wheel.StartSpin();
        _t.Seconds(closedAfter, 1f / 60f);
        // Makes sure the wheel really is closed in mid-spin, even in the 4.9 s case; otherwise the
        // test would prove nothing.
        Assert.True(wheel.spinning);
        Assert.True(back.Click());
        Assert.False(Named("WheelWorld").ActiveSelf);

        // The wheel is hidden by now, yet the spin must still run to its end and pay.
        AssertPaidTheRestSector(wheel);
    }

    /// <summary>
    /// Throws if the name occurs twice under the parent, so a test can't press the wrong one of two
    /// buttons by chance.
    /// </summary>
    SceneObject Under(string parent, string name) =>
        Named(parent).GetComponentsInChildren<Transform>(true).Single(t => t.Object.Name == name).Object;

    [Fact]
    public void The_calendar_opened_again_after_its_claim_reads_as_claimed_and_its_close_button_leads_back_to_the_menu()
    {
        _t.Enter(Scene);
        Assert.True(Under("CalendarPanel", "Claim").GetComponent<ButtonWidget>()!.Click());
        Named("Collect").GetComponent<ButtonWidget>()!.Click();
        _t.Frames(1);

        Assert.True(Named("CalendarButton").GetComponent<ButtonWidget>()!.Click());
        _t.Frames(1);

        Assert.True(Named("CalendarPanel").ActiveInHierarchy);
        // The claim button gives way to the "Claimed" sign on the second opening, and the balance
        // below stays at the 1000 of the first claim.
        Assert.False(Under("CalendarPanel", "Claim").ActiveSelf);
        Assert.True(Under("CalendarPanel", "Claimed").ActiveInHierarchy);
        Assert.True(Under("CalendarPanel", "Close").GetComponent<ButtonWidget>()!.Click());
        Assert.False(Named("CalendarCanvas").ActiveSelf);
        Assert.True(Named("MainMenu").ActiveSelf);
        Assert.Equal(1000, Cash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_daily_tile_shows_what_its_claim_pays_and_a_car_tile_names_the_garage_s_car(bool carsOwned)
    {
        _t.Enter(Scene);
        var panel = One<DailyRewardsInterface>();
        _t.Frames(1);
        Assert.Equal(7, panel.dailyRewardsUI.Count);

        foreach (var tile in panel.dailyRewardsUI)
        {
            // Ownership is reset before each tile, so a car given by one tile can't be taken for
            // the gift of the next. Car 0 is left alone here and in the count below.
            for (var car = 1; car < CarCatalog.Count; car++)
                _t.Settings.SetInt(SettingKeys.CarOwned(car), carsOwned ? SettingKeys.Done : 0);
            var before = Cash;
            // The prize is claimed directly by its day, past the claim button, so all seven days
            // can be paid without waiting for them.
            panel.OnClaimPrize(tile.day);

            var shown = tile.textReward!.Text;
            var paid = Cash - before;
            var given = Enumerable.Range(1, CarCatalog.Count - 1).Where(car => _t.Settings.GetInt(SettingKeys.CarOwned(car)) > 0).ToArray();
            if (tile.reward!.unit == DailyRewardsInterface.Car2Name || tile.reward.unit == DailyRewardsInterface.Car7Name)
            {
                Assert.Equal(0, paid);
                Assert.Equal(RewardAssets.Car.Name, tile.imageReward!.Sprite?.Name);
                // With no car owned, the tile must give exactly one: the car whose catalogue name
                // it shows. With all owned the gift can't be told apart, so only the coins and the
                // picture are checked.
                if (!carsOwned)
                    Assert.Equal([CarCatalog.All.Single(c => c.Name == shown).Index], given);
            }
            else
            {
                Assert.Equal(shown, paid.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // A coin tile must leave the cars as they were: none when none was owned, or the
                // full catalogue less car 0.
                Assert.Equal(carsOwned ? CarCatalog.Count - 1 : 0, given.Length);
            }
        }
    }

    [Fact]
    public void After_the_menu_is_loaded_again_its_new_reward_panels_show_a_claimed_day_and_a_ready_gift()
    {
        _t.Settings.SetInt(SettingKeys.LastLogIn, _t.Doubles.Clock.LocalNow.Day);
        _t.Enter(Scene);
        var daily = One<DailyRewardsInterface>();
        // Both panels must have their time before the claim, since the gift's module is reset
        // right after it.
        Until(() => daily.readyToClaim && One<TimedRewardsInterface>().canvas!.ActiveSelf);
        daily.buttonClaim!.Click();
        // The gift's countdown runs out while the first menu is shown.
        DailyRewardsCore<TimedRewards>.instance(_t.Host).Reset();

        _t.Enter(Scene);
        _t.Frames(2);
        // The scene was loaded a second time, so the former panel belongs to the old menu and must
        // be looked up again.
        daily = One<DailyRewardsInterface>();
        var timed = One<TimedRewardsInterface>();
        // The gift is part of the home screen, which the daily panel covers: the gift first.
        Assert.True(Named("TimedRewardButton").GetComponent<ButtonWidget>()!.Click());
        _t.Frames(1);
        Assert.True(timed.buttonClaim!.Interactable);
        Assert.Equal("Reward Ready!", timed.textInfo!.Text);
        Assert.True(timed.buttonClaim.Click());
        // The balance is the 500 of the daily claim made in the first menu, carried over by the
        // settings.
        Assert.Equal(500, Cash);

        Assert.True(Named("DailyRewardsButton").GetComponent<ButtonWidget>()!.Click());
        _t.Frames(1);
        Assert.False(daily.buttonClaimGo!.ActiveSelf);
        Assert.True(daily.buttonCloseGo!.ActiveInHierarchy);
        Assert.Equal(DailyRewardState.CLAIMED, daily.dailyRewardsUI[0].state);
        // The second day stays unavailable because the clock still gives the same day.
        Assert.Equal(DailyRewardState.UNCLAIMED_UNAVAILABLE, daily.dailyRewardsUI[1].state);
    }
}
