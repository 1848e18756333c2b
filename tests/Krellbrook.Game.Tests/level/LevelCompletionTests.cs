/*
 * Follows a level from its finish to the money in the settings and the numbers on the result
 * panel. Drive brings a level to the driving phase with a chosen amount of damage, and Finish
 * raises the completion flag and lets one frame consume it. The payment comes 2 s later and the
 * result panel 7 s after that, so the tests step time around those two moments. The panel then
 * counts up the deduction and after it the payment, one step a frame. A rewarded double or a
 * restart can cut into this sequence, and the later tests check that coins are still paid the
 * right number of times.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Level;

/// <summary>The finish, the payment and its record, the result panel's count-ups and the rewarded double.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelCompletionTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly LevelScene _s = new();

    public void Dispose() => _s.Dispose();

    int Cash => _s.T.Settings.GetInt(SettingKeys.Cash);

    /// <summary>Level <paramref name="level"/> of <paramref name="scene"/> driven with <paramref name="lightHits"/> light impacts (30 coins each).</summary>
    /// <remarks>Levels above 25 are reached as the game reaches them: by granted skips from level 25.</remarks>
    void Drive(int level, int lightHits = 0, string scene = "mode3")
    {
        // For level 26 this loads level 25 and then grants one skip. Each skip needs its own
        // frame, because the flag is a single switch that is acted on once a frame.
        _s.Load(Math.Min(level, 25), scene);
        for (var skipped = 25; skipped < level; skipped++)
        {
            GamePlay.levelskip = true;
            _s.Frames();
        }
        Assert.Equal(level, GameManager.Level_Number);
        _s.Run(7f);
        for (var i = 0; i < lightHits; i++)
        {
            // One flag and one frame per impact, so that the impacts add up: three of them make a
            // deduction of 90.
            JeeepBehavior.Damage1 = true;
            _s.Frames();
        }
    }

    /// <summary>The car enters the finish; its flag component raises the completion flag.</summary>
    void Finish()
    {
        // The flag must be down again after one frame; left up, it could start a second finish.
        JeeepBehavior.Level_Complete = true;
        _s.Frames();
        Assert.False(JeeepBehavior.Level_Complete);
    }

    /// <summary>
    /// Level 4 is worth 4 * 500 = 2000, and three hits leave 2000 - 90 = 1910. Twenty hits cost
    /// 600, more than level 1's 500, so the payment stops at 1. The reward text keeps the amount
    /// before the deduction. Level 26 pays but has no key to record.
    /// </summary>
    [Theory]
    [InlineData("mode1", 1, 0, "500", 500, "mode1level1")]
    [InlineData("mode3", 4, 3, "2000", 1910, "mode3level4")]
    [InlineData("mode1", 1, 20, "500", 1, "mode1level1")]
    [InlineData("mode2", 25, 0, "12500", 12500, "mode2level25")]
    [InlineData("mode6", 26, 0, "13000", 13000, null)]
    public void The_finish_pays_500_a_level_less_the_deduction_at_least_1_and_records_the_level_of_this_scene(
        string scene, int level, int lightHits, string rewardText, int paid, string? doneKey)
    {
        Drive(level, lightHits, scene);
        // A balance that is not zero shows that the payment is added to it and does not replace
        // it.
        _s.T.Settings.SetInt(SettingKeys.Cash, 40);
        Finish();

        _s.Run(1.9f);
        Assert.Equal(40, Cash);
        Assert.True(_s.Shown("Driving"));
        _s.Run(0.1f);

        Assert.Equal(40 + paid, Cash);
        Assert.Equal(rewardText, _s.Text("Reward"));
        Assert.Equal(paid, _s.Play.TotalGivenAmount);
        Assert.False(_s.Shown("Driving"));
        Assert.True(_s.Camera.rotatecam);
        Assert.Equal(40f, _s.Camera.RotatingSpeedN);
        Assert.True(_s.Named("NextLevel").GetComponent<ButtonWidget>()!.Interactable);
        Assert.True(_s.T.Log.Contains("Damage..." + lightHits * 30));
        // Looks at every level number up to 30, so a record under a neighbouring level's key is
        // caught too.
        for (var n = 1; n <= 30; n++)
        {
            var key = scene + "level" + n;
            Assert.Equal(key == doneKey ? 2 : 0, _s.T.Settings.GetInt(key));
            Assert.Equal(key == doneKey, _s.T.Settings.HasKey(key));
        }
    }

    [Fact]
    public void The_result_panel_shows_7_s_after_the_payment_and_its_appearance_starts_the_count_up_and_the_coin_sound()
    {
        Drive(4);
        var coins = _s.Named("CoinSound").GetComponent<SoundSource>()!;
        // Muted by hand, so that finding it unmuted later shows that the panel's appearance did
        // it.
        coins.Mute = true;
        Finish();
        _s.Run(2f);

        _s.Run(6.9f);
        Assert.False(_s.Shown("ResultPanel"));
        Assert.False(_s.Shown("CoinsEarned"));
        _s.Run(0.1f);
        Assert.True(_s.Shown("ResultPanel"));
        Assert.False(coins.Mute);
        _s.Frames();
        Assert.True(_s.Shown("CoinsEarned"));
        Assert.Equal(1, _s.Sound.CountPlaying(_s.CoinClip));
        Assert.Empty(_s.LevelErrors());
    }

    public static TheoryData<int, int, int[], int[]> CountUps()
    {
        // Gives the texts of one count-up: multiples of the step until one reaches or passes the
        // amount, then the exact amount. An amount that divides evenly therefore appears twice:
        // for 90 by 5 the list ends 85, 90, 90.
        static int[] Steps(int step, int amount)
        {
            var steps = new List<int>();
            for (var shown = step; shown - step < amount; shown += step)
                steps.Add(shown);
            steps.Add(amount);
            return steps.ToArray();
        }
        return new()
        {
            // L = 4, deduction 90: 5, 10, ..., 90, then 10, 20, ..., 1910.
            { 4, 3, Steps(5, 90), Steps(10, 1910) },
            // L = 1, deduction 600: the payment shows 10 for one frame, then 1.
            { 1, 20, Steps(5, 600), [10, 1] },
            // No damage: the deduction shows 0 after one frame and hands over.
            { 2, 0, [0], Steps(10, 1000) },
        };
    }

    [Theory]
    [MemberData(nameof(CountUps))]
    public void The_deduction_counts_up_by_5_and_then_the_payment_by_10_one_step_a_frame_each_ending_on_its_amount(
        int level, int lightHits, int[] deductionSteps, int[] paymentSteps)
    {
        Drive(level, lightHits);
        Finish();
        _s.Run(9f);
        // This frame only starts the count-up, so the deduction is still blank and the first step
        // falls in the first recorded frame.
        _s.T.Frames(1, Frame);
        var coins = _s.Named("CoinSound").GetComponent<SoundSource>()!;
        var deduction = _s.Named("Deduction").GetComponent<TextWidget>()!;
        var received = _s.Named("Received").GetComponent<TextWidget>()!;
        Assert.Equal("", deduction.Text);

        var deductions = new List<string>();
        var payments = new List<string>();
        var mutes = new List<bool>();
        // The five extra frames check that both texts hold still once the counting is over.
        var frames = deductionSteps.Length + paymentSteps.Length + 5;
        for (var i = 0; i < frames; i++)
        {
            _s.T.Frames(1, Frame);
            deductions.Add(deduction.Text);
            payments.Add(received.Text);
            mutes.Add(coins.Mute);
        }

        // One step a frame; the exact amount ends each count-up, and the payment starts the frame after.
        var expectedDeductions = new List<string>();
        var expectedPayments = new List<string>();
        foreach (var step in deductionSteps)
        {
            expectedDeductions.Add(step.ToString());
            expectedPayments.Add("");
        }
        // While the payment counts, the deduction stays at its final amount, so both expected
        // lists grow by one entry a frame.
        foreach (var step in paymentSteps)
        {
            expectedDeductions.Add(deductionSteps[^1].ToString());
            expectedPayments.Add(step.ToString());
        }
        while (expectedDeductions.Count < frames)
        {
            expectedDeductions.Add(deductionSteps[^1].ToString());
            expectedPayments.Add(paymentSteps[^1].ToString());
        }
        Assert.Equal(expectedDeductions, deductions);
        Assert.Equal(expectedPayments, payments);
        // The coin sound is muted in the frame the payment's count-up ends.
        var end = deductionSteps.Length + paymentSteps.Length - 1;
        // For level 2 without damage there is 1 deduction step and 101 payment steps, so the mute
        // begins at index 1 + 101 - 1 = 101 and lasts.
        Assert.Equal(Enumerable.Range(0, frames).Select(i => i >= end), mutes);
    }

    [Fact]
    public void A_later_count_up_in_the_same_scene_goes_on_from_where_the_last_one_ended()
    {
        Drive(4);
        Finish();
        _s.Run(9f);
        // Counting to 2000 by 10 takes about 200 frames, so 250 are enough for it to finish.
        _s.T.Frames(250, Frame);
        Assert.Equal("2000", _s.Text("Received"));

        _s.Click("ResultRestart");
        _s.Run(7f);
        for (var i = 0; i < 3; i++)
        {
            JeeepBehavior.Damage1 = true;
            _s.Frames();
        }
        Finish();
        _s.Run(9f);
        // The deduction needs 19 steps to settle on 90, which 25 frames allow. A payment counted
        // from zero would need over 190, so seeing 1910 here proves that the counter was not
        // reset.
        _s.T.Frames(25, Frame);
        Assert.Equal("90", _s.Text("Deduction"));
        // 1910 is not above where the payment's count-up stood: it shows at once.
        Assert.Equal("1910", _s.Text("Received"));
        Assert.Equal(2000 + 1910, Cash);
    }

    [Fact]
    public void The_rewarded_double_pays_the_levels_coins_once_more_and_disables_its_button()
    {
        Drive(4, 3);
        Finish();
        _s.Run(9f);
        Assert.Equal(1910, Cash);

        _s.Click("Double");
        Assert.True(GamePlay.double_reward);
        Assert.False(_s.Shown("CCoin"));
        Assert.Equal(1, _s.Rewardeds);
        // The SDK only reports the reward; the coins are paid in the frame that follows, which
        // also clears the pending flag.
        _s.Sdk.CompleteRewarded();
        _s.Frames();

        Assert.Equal(3820, Cash);
        Assert.Equal("3820", _s.Text("Reward"));
        Assert.False(_s.Named("Double").GetComponent<ButtonWidget>()!.Interactable);
        Assert.False(GamePlay.DoubleRewardBool);
        Assert.True(_s.T.Log.Contains("Rewardedoubledornot"));

        // A second grant finds nothing pending and pays nothing.
        _s.Sdk.CompleteRewarded();
        _s.Frames();
        Assert.Equal(3820, Cash);
    }

    [Fact]
    public void A_running_payment_count_up_goes_on_to_the_doubled_amount()
    {
        Drive(2);
        Finish();
        _s.Run(9f);
        _s.T.Frames(10, Frame);
        // Sets the grant directly, ten frames into the count towards 1000. The target rises to
        // 2000 on the way, and 400 frames are ample to reach it.
        GamePlay.DoubleRewardBool = true;
        _s.T.Frames(400, Frame);
        Assert.Equal("2000", _s.Text("Received"));
        Assert.Equal(2000, Cash);
    }

    [Fact]
    public void A_double_granted_after_a_restart_pays_nothing_and_disables_the_button()
    {
        Drive(4);
        Finish();
        _s.Run(9f);
        _s.Click("ResultRestart");
        _s.Frames();

        // The restart has already cleared the level's reward, so this grant doubles nothing and
        // the balance keeps the 2000 from the finish.
        GamePlay.DoubleRewardBool = true;
        _s.Frames();

        Assert.Equal(2000, Cash);
        Assert.Equal("0", _s.Text("Reward"));
        Assert.False(_s.Named("Double").GetComponent<ButtonWidget>()!.Interactable);
    }

    [Fact]
    public void A_restart_1_s_after_the_finish_still_pays_and_records_it_and_shows_no_result_over_the_new_attempt()
    {
        Drive(4, lightHits: 1);
        Finish();
        _s.Click("Pause");
        _s.Run(1f);
        // One second after the finish the payment is still due. The restart must settle it at
        // once, 2000 - 30 = 1970, before it clears the deduction.
        _s.Click("PauseRestart");
        _s.Frames();

        Assert.Equal(1970, Cash);
        Assert.Equal(2, _s.T.Settings.GetInt("mode3level4"));
        Assert.Equal(0, _s.Play.DamageDeduction);

        // Longer than the 9 s the old finish would have needed to show its result, so a leftover
        // timer would reveal itself by a second payment or a panel.
        _s.Run(12f);
        Assert.Equal(1970, Cash);
        Assert.False(_s.Shown("ResultPanel"));
        Assert.True(_s.Shown("Driving"));
        Assert.False(_s.Camera.rotatecam);
    }

    [Fact]
    public void A_skip_from_level_7_is_driven_paid_and_recorded_on_the_course_of_level_8()
    {
        Drive(7, scene: "mode1");
        var course7 = _s.Named("Level7");
        GamePlay.levelskip = true;
        _s.Frames();

        Assert.False(course7.IsAlive(), "the course of level 7 is still there");
        var course8 = _s.Named("Level8");
        // Children count from 0, so index 7 is the place of level 8. Start position, car and
        // finish must all belong to the new course, or the car would be driving on one that has
        // been removed.
        LevelScene.Near(_s.Holder.Transform.GetChild(7).Position, course8.Transform.Position);
        Assert.Same(course8.Transform, _s.StartPos.Transform.Parent);
        LevelScene.Near(_s.StartPos.Transform.Position, _s.Car.Transform.Position);
        Assert.Same(course8.Transform, _s.Host.FindWithTag("finish")!.Transform.Parent);
        Assert.Equal("LEVEL8", _s.Text("LevelNumber"));

        _s.Run(7f);
        Finish();
        _s.Run(2.1f);
        // Paid at level 8's rate and recorded under its key only; the skipped level 7 gets no
        // record.
        Assert.Equal(8 * 500, Cash);
        Assert.Equal(2, _s.T.Settings.GetInt("mode1level8"));
        Assert.False(_s.T.Settings.HasKey("mode1level7"));
        Assert.Empty(_s.LevelErrors());
    }
}
