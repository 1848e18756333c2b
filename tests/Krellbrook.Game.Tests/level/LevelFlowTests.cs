/*
 * Plays a whole level scene and checks its panels, clock, settings, car and static game flags
 * after chosen amounts of time. Most tests begin with Driving, which loads a level and runs past
 * its opening; then they set flags such as JeeepBehavior.Damage1 or click buttons, and advance by
 * frames or seconds. A flag takes effect only when a later frame reads it, so the order of
 * setting, running and asserting is part of each test. The flags are static and shared by the
 * process, which is why the class belongs to the game-state collection.
 */
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Physics;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Level;

/// <summary>Damage, failure, restart in place, skips, power mode and the gear display, frame by frame.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelFlowTests : IDisposable
{
    readonly LevelScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>The level at <paramref name="level"/>, past its opening orbit, with engine power 1400.</summary>
    LevelScene Driving(int level = 7)
    {
        // Power is saved before the load so that the attempt starts with it; the damage tests
        // subtract their losses from this 1400.
        _s.T.Settings.SetFloat(SettingKeys.Power, 1400f);
        _s.T.Settings.SetFloat(SettingKeys.Speed, 10f);
        _s.Load(level);
        _s.Run(7f);
        // Stops a test early if the opening has not ended, since later checks read a hidden
        // driving panel as a failure.
        Assert.True(_s.Shown("Driving"));
        return _s;
    }

    /// <summary>
    /// Costs add up when several flags are set in one frame: flags 1 and 3 take 2 + 10 health (88
    /// left), 30 + 90 coins and 10 + 30 power, with one sound each. Flag 4 empties the health and
    /// costs 120 coins but no power, so all four give 300 coins and 60 power, with health stopping
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 98f, 30, 10f, 1)]
    [InlineData(false, true, false, false, 95f, 60, 20f, 1)]
    [InlineData(false, false, true, false, 90f, 90, 30f, 1)]
    [InlineData(false, false, false, true, 0f, 120, 0f, 1)]
    [InlineData(true, false, true, false, 88f, 120, 40f, 2)]
    [InlineData(true, true, true, true, 0f, 300, 60f, 4)]
    public void Each_damage_flag_costs_health_coins_and_power_and_plays_the_hit_sound(
        bool d1, bool d2, bool d3, bool d4, float health, int coins, float powerLost, int sounds)
    {
        Driving();
        JeeepBehavior.Damage1 = d1;
        JeeepBehavior.Damage2 = d2;
        JeeepBehavior.Damage3 = d3;
        JeeepBehavior.Damage4 = d4;

        _s.Frames();

        Assert.Equal(health, _s.Health);
        Assert.Equal(coins, _s.Play.DamageDeduction);
        Assert.Equal(1400f - powerLost, OffroadCarController.MotorPower);
        Assert.Equal(sounds, _s.HitSounds);
        // The frame clears the flags it has handled, so one hit is not charged again in the next
        // frame.
        Assert.False(JeeepBehavior.Damage1 || JeeepBehavior.Damage2 || JeeepBehavior.Damage3 || JeeepBehavior.Damage4);
    }

    [Fact]
    public void Damage_never_takes_engine_power_below_zero()
    {
        Driving();
        // Damage3 costs 30 power, so 20 would become -10 without the floor; the coin deduction is
        // still the full 90.
        OffroadCarController.MotorPower = 20f;
        JeeepBehavior.Damage3 = true;
        _s.Frames();
        Assert.Equal(0f, OffroadCarController.MotorPower);
        Assert.Equal(90, _s.Play.DamageDeduction);
    }

    [Fact]
    public void A_mine_empties_the_health_the_next_frame_hides_the_driving_panel_and_the_level_fails_2_s_later()
    {
        Driving();
        _s.AnalyticsReady();
        // A light hit comes first to show that costs carry over: 30 + 120 = 150 coins, and 1400 -
        // 10 = 1390 power because the mine's damage takes none.
        JeeepBehavior.Damage1 = true;
        _s.Frames();
        JeeepBehavior.Damage4 = true;
        MineExplosion.a = true;
        _s.Frames();
        Assert.Equal(0f, _s.Health);
        Assert.Equal(150, _s.Play.DamageDeduction);
        Assert.Equal(1390f, OffroadCarController.MotorPower);
        // The frame that empties the health leaves the panel up; the one after it notices the
        // empty gauge and starts the failure.
        Assert.True(_s.Shown("Driving"));

        _s.Frames();
        Assert.False(_s.Shown("Driving"));
        // The gauge is full again while the failure is still pending, so health alone does not
        // tell whether the level is about to fail.
        Assert.Equal(100f, _s.Health);

        // 1.9 s and then 0.1 s bracket the 2 s delay, counted from the frame that hid the driving
        // panel.
        _s.Run(1.9f);
        Assert.False(_s.Shown("FailPanel"));
        _s.Run(0.1f);
        Assert.True(_s.Shown("FailPanel"));
        Assert.Equal(0f, _s.Host.Time.TimeScale);
        Assert.False(MineExplosion.a);
        Assert.Equal(1, _s.Interstitials);
        Assert.Equal(new[] { "LevelFail_7" }, _s.T.Analytics.Events);

        // The clock stays stopped and the fail panel waits for a button.
        _s.Run(5f);
        Assert.True(_s.Shown("FailPanel"));
        Assert.Equal(1, _s.Interstitials);
    }

    [Fact]
    public void A_hit_obstacle_fails_the_level_2_s_later_with_the_clock_stopped()
    {
        Driving();
        _s.AnalyticsReady();
        // The two flags have different lives: levelfail is used up by the next frame, while hit
        // stays set until the fail panel appears.
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;

        _s.Frames();
        Assert.False(_s.Shown("Driving"));
        Assert.False(JeeepBehavior.levelfail);
        Assert.True(JeeepBehavior.hit, "the contact stays latched until the failure");

        _s.Run(1.9f);
        Assert.False(_s.Shown("FailPanel"));
        Assert.True(JeeepBehavior.hit);
        _s.Run(0.1f);
        Assert.True(_s.Shown("FailPanel"));
        Assert.False(JeeepBehavior.hit);
        Assert.Equal(0f, _s.Host.Time.TimeScale);
        Assert.Equal(1, _s.Interstitials);
        Assert.Equal(new[] { "LevelFail_7" }, _s.T.Analytics.Events);
        // A failed attempt pays no cash and leaves no completion key for the level.
        Assert.Equal(0, _s.T.Settings.GetInt(SettingKeys.Cash));
        Assert.False(_s.T.Settings.HasKey("mode3level7"));
    }

    [Fact]
    public void A_hit_obstacle_strikes_where_the_car_is_and_the_fail_panel_says_a_hazard_ended_the_level()
    {
        Driving();
        // Read before the frame that places the strike, so the comparison uses the car's position
        // at the moment of the hit.
        var car = _s.Play.car!.Transform.Position;
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;
        _s.Frames();

        var strike = _s.Named("Strike");
        Assert.True(strike.ActiveInHierarchy);
        LevelScene.Near(car, strike.Transform.Position);
        // The strike has to be gone within 1.5 s, because the clock stops at 2 s and anything
        // still visible then would stay on screen behind the panel.
        _s.Run(1.5f);
        Assert.False(strike.ActiveInHierarchy, "the strike is still shown when the clock stops");
        _s.Run(0.5f);
        Assert.True(_s.Shown("FailPanel"));
        Assert.Equal(GamePlay.HazardFailure, _s.Text("FailReason"));
    }

    [Theory]
    [InlineData(true, GamePlay.MineFailure)]
    [InlineData(false, GamePlay.WreckFailure)]
    public void Empty_health_says_on_the_fail_panel_whether_a_mine_or_the_damage_ended_the_level(bool mine, string reason)
    {
        Driving();
        MineExplosion.a = mine;
        // Emptying the slider directly bypasses the damage flags, so the mine flag is the only
        // difference between the two cases.
        _s.Play.HealthSlider!.Value = 0f;
        _s.Run(2.1f);
        Assert.True(_s.Shown("FailPanel"));
        Assert.Equal(reason, _s.Text("FailReason"));
        // Only a hazard strikes: the flash built with the level stays unshown.
        Assert.False(_s.Named("Strike").ActiveInHierarchy);
    }

    [Fact]
    public void A_hit_after_a_mine_has_exploded_does_not_fail_the_level_by_itself()
    {
        Driving();
        MineExplosion.a = true;
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;
        // 3 s is longer than the 2 s failure delay, so a failure started by the hit would already
        // have shown its panel.
        _s.Run(3f);
        Assert.True(_s.Shown("Driving"));
        Assert.False(_s.Shown("FailPanel"));
        Assert.Equal(1f, _s.Host.Time.TimeScale);
    }

    [Fact]
    public void Restart_from_the_fail_panel_runs_the_clock_at_once_and_resets_the_attempt_in_place_in_the_next_frame()
    {
        Driving(7);
        // Slots count from 0, so level 7 is child 6.
        var slot = _s.Holder.Transform.GetChild(6).Object;
        var body = _s.Car.GetComponent<PhysicsBody>()!;
        var drive = _s.Car.GetComponent<OffroadCarController>()!;
        var finish = _s.Host.FindWithTag("finish")!.GetComponent<ColliderBox>()!;
        // Gives the restart something to undo: without this hit the deduction, health and power
        // checks below would pass even if nothing were reset.
        JeeepBehavior.Damage2 = true;
        _s.Frames();
        // As the car leaves things after the finish and a crash.
        _s.Car.Transform.Position += new System.Numerics.Vector3(30f, 2f, 40f);
        body.IsKinematic = true;
        drive.Enabled = false;
        finish.Enabled = false;
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;
        _s.Run(2.1f);
        Assert.True(_s.Shown("FailPanel"));
        // Both are set after the failure has finished, so only the restart can account for their
        // being put back.
        MineExplosion.a = true;
        _s.Camera.rotatecam = false;

        _s.Click("FailRestart");
        // The click itself restarts the clock and shows the loading panel; moving the car and
        // resetting the attempt wait for the next frame.
        Assert.Equal(1f, _s.Host.Time.TimeScale);
        Assert.True(_s.Shown("LoadingPanel"));
        _s.Frames();

        Assert.True(slot.ActiveSelf);
        LevelScene.Near(_s.StartPos.Transform.Position, _s.Car.Transform.Position);
        Assert.True(_s.Car.ActiveInHierarchy);
        Assert.False(body.IsKinematic);
        Assert.True(drive.Enabled);
        Assert.True(finish.Enabled);
        Assert.Equal(0, _s.Play.DamageDeduction);
        Assert.Equal(100f, _s.Health);
        Assert.Equal(1400f, OffroadCarController.MotorPower);
        Assert.Equal("LEVEL7", _s.Text("LevelNumber"));
        Assert.False(_s.Shown("FailPanel"));
        Assert.False(MineExplosion.a);
        Assert.True(_s.Camera.rotatecam);
        Assert.Equal(7, GameManager.Level_Number);

        // The opening plays again in full, timed from the restart: 4.4 + 0.1 = 4.5 s until the
        // loading panel goes, and 2.4 + 0.1 s more, 7 s in all, until driving begins.
        _s.Run(4.4f);
        Assert.True(_s.Shown("LoadingPanel"));
        _s.Run(0.1f);
        Assert.False(_s.Shown("LoadingPanel"));
        _s.Run(2.4f);
        Assert.False(_s.Shown("Driving"));
        _s.Run(0.1f);
        Assert.True(_s.Shown("Driving"));
        Assert.False(_s.Camera.rotatecam);
        Assert.Empty(_s.LevelErrors());
    }

    [Fact]
    public void A_failure_still_pending_when_the_level_restarts_does_not_fail_the_new_attempt()
    {
        Driving();
        _s.Click("Pause");
        // The mine went off just before the pause; its damage arrives a moment later.
        JeeepBehavior.Damage4 = true;
        // Two frames are needed: the first applies the damage and empties the health, the second
        // starts the failure and refills the gauge, as the 100 shows.
        _s.Frames(2);
        Assert.Equal(100f, _s.Health);

        _s.Click("PauseRestart");
        // 10 s outlasts both the 2 s failure delay and the 7 s opening, so a failure left over
        // from the old attempt would have shown by now.
        _s.Run(10f);

        Assert.False(_s.Shown("FailPanel"));
        Assert.Equal(1f, _s.Host.Time.TimeScale);
        Assert.True(_s.Shown("Driving"));
    }

    [Fact]
    public void A_granted_skip_moves_on_one_level_in_place_and_records_the_skipped_level()
    {
        Driving(7);
        // A recorded level below 7 must be raised by the skip, the cash must stay as it is, and
        // the nearly spent power must return to 1400.
        _s.T.Settings.SetInt(SettingKeys.Level, 3);
        _s.T.Settings.SetInt(SettingKeys.Cash, 250);
        OffroadCarController.MotorPower = 3f;
        _s.Click("Skip");
        // Two flags differ only by an underscore: level_skip is set when a skip is asked for,
        // while levelskip grants it and is cleared once a frame has acted on it.
        Assert.True(GamePlay.level_skip);
        Assert.True(_s.Shown("LoadingPanel"));
        Assert.Equal(1, _s.Rewardeds);

        _s.Sdk.CompleteRewarded();
        _s.Frames();

        Assert.Equal(7, _s.T.Settings.GetInt(SettingKeys.Level));
        Assert.Equal(8, GameManager.Level_Number);
        // Slot 7 holds level 8, as slots count from 0.
        Assert.Equal(7, _s.ActiveSlot());
        LevelScene.Near(_s.StartPos.Transform.Position, _s.Car.Transform.Position);
        Assert.Equal("LEVEL8", _s.Text("LevelNumber"));
        Assert.Equal(250, _s.T.Settings.GetInt(SettingKeys.Cash));
        Assert.Equal(1400f, OffroadCarController.MotorPower);
        Assert.True(_s.Camera.rotatecam);
        Assert.False(GamePlay.levelskip);
        Assert.False(_s.T.Settings.HasKey("mode3level7"));
    }

    [Fact]
    public void A_skip_granted_during_the_opening_orbit_gets_an_orbit_and_a_loading_panel_of_its_own()
    {
        _s.Load(7);
        // At 3 s both of the first opening's steps are still to come; left running, they would
        // fire 1.5 s and 4 s after the skip.
        _s.Run(3f);
        _s.Click("Skip");
        _s.Sdk.CompleteRewarded();
        _s.Frames();
        Assert.Equal(8, GameManager.Level_Number);

        // Not at 4.5 s and 7 s after the level's start, but 4.5 s and 7 s after the skip.
        _s.Run(4.3f);
        Assert.True(_s.Shown("LoadingPanel"));
        Assert.False(_s.Shown("Driving"));
        Assert.True(_s.Camera.rotatecam);
        // Running totals since the skip are 4.3, 4.6, 6.8 and 7.1 s, which bracket the 4.5 s and 7
        // s marks.
        _s.Run(0.3f);
        Assert.False(_s.Shown("LoadingPanel"));
        _s.Run(2.2f);
        Assert.False(_s.Shown("Driving"));
        _s.Run(0.3f);
        Assert.True(_s.Shown("Driving"));
        Assert.False(_s.Camera.rotatecam);
    }

    [Fact]
    public void A_skip_keeps_a_higher_recorded_level()
    {
        Driving(7);
        // 19 is above the skipped level 7, so recording the skip must not lower the player's
        // progress.
        _s.T.Settings.SetInt(SettingKeys.Level, 19);
        GamePlay.levelskip = true;
        _s.Frames();
        Assert.Equal(19, _s.T.Settings.GetInt(SettingKeys.Level));
        Assert.Equal(8, GameManager.Level_Number);
    }

    [Fact]
    public void Skip_asked_for_from_the_fail_panel_runs_the_clock_again_and_without_a_completed_advert_the_level_stays()
    {
        Driving(7);
        JeeepBehavior.hit = true;
        JeeepBehavior.levelfail = true;
        _s.Run(2.1f);
        Assert.Equal(0f, _s.Host.Time.TimeScale);

        _s.Click("Skip");
        // The clock runs from the click on, before the advert's outcome is known.
        Assert.Equal(1f, _s.Host.Time.TimeScale);
        _s.Sdk.CloseRewarded();
        _s.Run(5f);

        Assert.Equal(7, GameManager.Level_Number);
        // Closing the advert early grants nothing, yet the request flag stays set; it must not be
        // read as a sign that a skip was earned.
        Assert.True(GamePlay.level_skip);
        Assert.False(_s.Shown("LoadingPanel"));
    }

    [Fact]
    public void A_skip_granted_while_in_the_menu_moves_on_in_the_first_frame_of_the_next_level_scene()
    {
        // The grant is static, so it survives until a level scene exists to act on it.
        GamePlay.levelskip = true;
        _s.Load(7);
        Assert.Equal(8, GameManager.Level_Number);
        Assert.Equal("LEVEL8", _s.Text("LevelNumber"));
        // The level recorded is the one that was loaded and skipped, not level 8, where play goes
        // on.
        Assert.Equal(7, _s.T.Settings.GetInt(SettingKeys.Level));
    }

    [Fact]
    public void Skips_past_the_last_level_reuse_the_holders_slots_without_failing()
    {
        Driving(25);
        GamePlay.levelskip = true;
        _s.Frames();
        Assert.Equal(26, GameManager.Level_Number);
        // Slots wrap round after 25 levels: level 26 uses (26 - 1) mod 25 = 0 and level 27 uses 1,
        // while the level number itself keeps counting.
        Assert.Equal(0, _s.ActiveSlot());
        Assert.Equal("LEVEL26", _s.Text("LevelNumber"));

        GamePlay.levelskip = true;
        _s.Frames();
        Assert.Equal(27, GameManager.Level_Number);
        Assert.Equal(1, _s.ActiveSlot());
        Assert.Empty(_s.LevelErrors());
    }

    [Fact]
    public void Power_mode_drains_a_full_gauge_in_10_s_of_game_time_and_then_switches_itself_off()
    {
        Driving();
        var gauge = _s.Named("PowerFill").GetComponent<ImageWidget>()!;
        _s.Click("PowerOn");
        Assert.True(GamePlay.X4by4);
        Assert.Equal(1f, gauge.FillAmount);
        Assert.False(_s.Shown("PowerOn"));
        Assert.True(_s.Shown("PowerOff"));

        _s.Run(9.9f);
        Assert.True(GamePlay.X4by4);
        // The gauge loses 0.1 a second, so about 0.01 is left after 9.9 s; the range allows for
        // frame rounding. The next 0.2 s takes it past empty, where it must stop at exactly 0.
        Assert.InRange(gauge.FillAmount, 0.001f, 0.02f);
        _s.Run(0.2f);
        Assert.False(GamePlay.X4by4);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.True(_s.Shown("PowerOn"));
        Assert.False(_s.Shown("PowerOff"));

        // With the gauge empty the buttons are put right in every frame.
        _s.Named("PowerOff").SetActive(true);
        _s.Frames();
        Assert.False(_s.Shown("PowerOff"));
    }

    [Fact]
    public void Power_mode_switched_off_early_keeps_its_gauge_and_switched_on_again_refills_it()
    {
        Driving();
        var gauge = _s.Named("PowerFill").GetComponent<ImageWidget>()!;
        _s.Click("PowerOn");
        _s.Run(3f);
        _s.Click("PowerOff");
        Assert.False(GamePlay.X4by4);
        var left = gauge.FillAmount;
        // 3 s of draining takes 0.3 from a full gauge.
        Assert.InRange(left, 0.69f, 0.71f);
        _s.Run(3f);
        Assert.Equal(left, gauge.FillAmount);

        _s.Click("PowerOn");
        _s.Run(3f);
        // Called directly because the PowerOn button is hidden while the mode is on; a second call
        // refills the partly drained gauge without ending the mode.
        _s.Play.PowerModeOn();
        Assert.Equal(1f, gauge.FillAmount);
        Assert.True(GamePlay.X4by4);
    }

    [Fact]
    public void The_gear_button_swaps_the_drive_buttons_in_the_next_frame_and_twice_returns_to_forward()
    {
        Driving();
        var race = _s.Named("Race").GetComponent<Krellbrook.Engine.Input.TouchButton>()!;
        var gearImage = _s.Named("Gear").GetComponent<ImageWidget>()!;
        // The gear image shows the direction the next press would select, so it shows reverse
        // while the car drives forward.
        Assert.Same(_s.ReverseSprite, gearImage.Sprite);
        Assert.True(race.IsActiveAndEnabled);
        Assert.False(_s.Shown("ReverseDrive"));
        Assert.True(_s.Play.Farward);

        _s.Click("Gear");
        // The click only changes value, 1 for forward and 0 for reverse; Reverse and the buttons
        // follow in the next frame.
        Assert.Equal(0, GamePlay.value);
        Assert.False(GamePlay.Reverse);
        _s.Frames();
        Assert.True(GamePlay.Reverse);
        Assert.False(_s.Play.Farward);
        Assert.Same(_s.ForwardSprite, gearImage.Sprite);
        Assert.True(_s.Shown("Race"), "the forward button stays shown");
        // In reverse the forward button stays visible but its component is disabled, so checking
        // visibility alone would miss the change.
        Assert.False(race.Enabled);
        Assert.True(_s.Shown("ReverseDrive"));

        _s.Click("Gear");
        _s.Frames();
        Assert.Equal(1, GamePlay.value);
        Assert.False(GamePlay.Reverse);
        Assert.True(race.IsActiveAndEnabled);
        Assert.False(_s.Shown("ReverseDrive"));
        Assert.Same(_s.ReverseSprite, gearImage.Sprite);
    }

    [Fact]
    public void The_skip_button_and_the_level_number_are_shown_in_every_frame()
    {
        Driving();
        // Hiding both by hand shows that the next frame turns them on again, so other code cannot
        // keep them hidden by switching them off once.
        _s.Named("Skip").SetActive(false);
        _s.Named("LevelNumber").SetActive(false);
        _s.Frames();
        Assert.True(_s.Shown("Skip"));
        Assert.True(_s.Shown("LevelNumber"));
    }

    [Fact]
    public void The_hit_sound_plays_on_the_hitsound_source()
    {
        Driving();
        // Looks the source up by its tag and counts on it directly, which ties the sound to that
        // one object.
        var source = _s.Host.FindWithTag("hitsound")!.GetComponent<SoundSource>()!;
        JeeepBehavior.Damage2 = true;
        _s.Frames();
        Assert.Equal(1, source.OneShotCount);
    }
}
