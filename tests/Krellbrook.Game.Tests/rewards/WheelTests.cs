/*
 * Runs the prize wheel on a headless host with stepped frames and physics, and compares the rest
 * angle, the saved cash, the log lines and the button with what a queued draw calls for. A spin
 * test builds a WheelRig on the shared host, queues draw k in _draws before the spin starts, then
 * spins through the button and a completed advert or directly through StartSpin. It then steps
 * frames until the wheel rests. With eight prizes, draw k rests at 45 * k degrees modulo 360 and
 * pays prize k % 8.
 */
using System.Globalization;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Sdk.Ads;
using Krellbrook.Game.Rewards.Wheel;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>The prize wheel: its layout, the spin after a rewarded advert, the stop and the payout, on the real 2-D physics.</summary>
[Collection(GameStateCollection.Name)]
public sealed class WheelTests : IDisposable
{
    /// <summary>
    /// The index is the sector number. "Try Again" at 1 and 4 pays 0, while the other texts are
    /// parsed as the cash amount.
    /// </summary>
    static readonly string[] EightPrizes = ["100", "Try Again", "500", "200", "Try Again", "1000", "300", "50"];
    /// <summary>
    /// The host takes its random numbers from here. An empty queue at the end of a test shows that
    /// the queued draw was taken.
    /// </summary>
    readonly WheelDraws _draws = new();
    readonly HeadlessHost _t;
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public WheelTests()
    {
        // The culture is set before the host is built, because the coin counter is expected to
        // read "3,000" with a comma. Dispose puts the runner's own culture back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-GB");
        _t = HeadlessHost.Builder().WithSdks().WithRandom(_draws).Build();
    }

    public void Dispose()
    {
        _t.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    int Cash => _t.Settings.GetInt(SettingKeys.Cash);

    /// <summary>
    /// Wraps an angle into one turn, so the clockwise offset -45 compares as 315.
    /// </summary>
    static float Normal(float degrees) => Scalar.Repeat(degrees, 360f);

    /// <summary>
    /// The step is 360 / count cut to whole degrees: 360 / 7 is 51.43, so seven sectors stand 51
    /// degrees apart and cover 357.
    /// </summary>
    public static TheoryData<int, float> SectorCounts => new() { { 8, 45f }, { 7, 51f }, { 12, 30f } };

    [Theory]
    [MemberData(nameof(SectorCounts))]
    public void Sectors_stand_at_whole_degree_steps_of_360_divided_by_the_prize_count(int prizes, float step)
    {
        var rig = new WheelRig(_t, Enumerable.Range(1, prizes).Select(n => (n * 100).ToString(CultureInfo.InvariantCulture)).ToArray());

        Assert.Equal(step, rig.Wheel.anglePerReward);
        var angles = rig.Wheel.wheelParts.Select(p => Normal(p.Transform.LocalEulerAngles.Z)).ToArray();
        var expected = Enumerable.Range(0, prizes).Select(i => Normal(-step * i)).ToArray();
        // The comparison goes by the shortest way round, so 359.995 and 0 count as equal.
        Assert.Equal(expected, angles, (a, b) => Math.Abs(Scalar.DeltaAngle(a, b)) < 0.01f);
    }

    /// <summary>
    /// The slot is 360 / (lights + 7) in whole degrees: 33 lights give 360 / 40 = 9, and 10 lights
    /// give 360 / 17 = 21.
    /// </summary>
    [Theory]
    [InlineData(33, 9f)]
    [InlineData(10, 21f)]
    public void Rim_lights_leave_seven_empty_slots_after_the_seventh_light(int lights, float slot)
    {
        var rig = new WheelRig(_t, EightPrizes, lights);

        Assert.Equal(slot, rig.Wheel.anglePerLight);
        for (var i = 0; i < lights; i++)
        {
            // Lights 0 to 6 take the slots of their own number and later ones skip seven. With
            // 9-degree slots, light 7 stands in slot 14 at -126, which wraps to 234.
            var expected = Normal(-slot * (i < 7 ? i : i + 7));
            Assert.True(Math.Abs(Scalar.DeltaAngle(expected, rig.Wheel.lightObjs[i].Transform.LocalEulerAngles.Z)) < 0.01f, $"light {i}");
        }
    }

    [Fact]
    public void The_coin_counter_shows_the_saved_count_formatted_and_a_pause_saves_it()
    {
        var rig = new WheelRig(_t, EightPrizes);

        Assert.Equal("3,000", rig.Wheel.coinsText!.Text);
        _t.Host.SetPaused(true);
        Assert.Equal(3000, _t.Settings.GetInt(FortuneWheel.COINS_COUNT));
    }

    /// <summary>
    /// Draws from 8 up go past the last sector and must wrap: 10 gives 450 % 360 = 90 degrees and
    /// prize 2, "500". None of these draws lands on "Try Again"; draw 1 in other tests covers that.
    /// </summary>
    public static TheoryData<int> Draws => new() { 0, 2, 5, 7, 8, 10, 11 };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_granted_spin_pays_the_sector_the_pointer_rests_in(int k)
    {
        var rig = new WheelRig(_t, EightPrizes);
        var service = _t.StartAdvertService();
        _draws.Draws.Enqueue(k);

        rig.Wheel.spinButton!.Click();
        // The flag is up from the click until the completed advert has been handled, one frame
        // after the completion.
        Assert.True(FortuneWheel.Fortuewheel);
        _t.Ads.Manager!.CompleteRewarded();
        _t.Frames(1);
        Assert.False(FortuneWheel.Fortuewheel);
        Assert.True(rig.Wheel.spinning);
        Assert.False(rig.Wheel.SpinButton!.ActiveSelf);

        rig.UntilStopped();

        Assert.Equal(45f * k % 360f, rig.Angle, 0.01f);
        var prize = EightPrizes[k % 8];
        Assert.Equal(prize == "Try Again" ? 0 : int.Parse(prize, CultureInfo.InvariantCulture), Cash);
        Assert.Contains("Hit" + k % 8, _t.Infos());
        Assert.True(rig.Wheel.SpinButton.ActiveSelf);
        Assert.Equal(0, rig.Wheel.SelectedReward);
        Assert.NotNull(service);
    }

    [Fact]
    public void A_paying_stop_shows_the_win_effect_for_two_and_a_half_seconds_before_the_payout()
    {
        var rig = new WheelRig(_t, EightPrizes);
        _draws.Draws.Enqueue(2);
        rig.Wheel.StartSpin();
        // The rotation ends before the spin does: spinning stays true while the win effect shows,
        // and the payout comes after that.
        rig.UntilRotationEnds();

        Assert.True(rig.Win.ActiveSelf);
        Assert.Contains("500", _t.Infos());
        // At 60 frames a second, 140 frames are 2.33 s, still inside the 2.5 s of the effect. The
        // next 10 reach 150 frames, or 2.5 s.
        _t.Frames(140);
        Assert.Equal(0, Cash);
        Assert.True(rig.Wheel.spinning);

        _t.Frames(10);

        Assert.Equal(500, Cash);
        Assert.False(rig.Win.ActiveSelf);
        Assert.False(rig.Wheel.spinning);
    }

    [Fact]
    public void A_stop_on_try_again_shows_no_win_pays_nothing_and_brings_the_button_back_in_that_frame()
    {
        var rig = new WheelRig(_t, EightPrizes);
        _draws.Draws.Enqueue(1);
        // StartSpin is called without a tap, so the button is hidden by hand; otherwise the last
        // check on it could pass without the stop doing anything.
        rig.Wheel.SpinButton!.SetActive(false);
        rig.Wheel.StartSpin();

        rig.UntilRotationEnds();

        Assert.False(rig.Wheel.spinning);
        Assert.False(rig.Win.ActiveSelf);
        Assert.True(rig.Wheel.SpinButton.ActiveSelf);
        Assert.Equal(0, Cash);
        Assert.Contains("Try Again", _t.Infos());
    }

    [Fact]
    public void With_duration_0_the_wheel_jumps_to_its_rest_angle_and_stops_at_once()
    {
        var rig = new WheelRig(_t, EightPrizes, duration: 0);
        // The sectors and the pointer join the 2-D world at its first step, where their contacts make the selection.
        _t.Frames(2);
        _draws.Draws.Enqueue(3);

        // No frame runs after this call, so the angle, the log line and the win effect checked
        // below come from the call itself.
        rig.Wheel.StartSpin();

        Assert.Equal(135f, rig.Angle, 0.01f);
        // The pointer has not met the new sector yet: the stop reads the selection standing, prize 0.
        Assert.Equal("100", _t.Infos()[^1]);
        Assert.True(rig.Win.ActiveSelf);
    }

    [Fact]
    public void With_speed_multiplier_0_the_turn_is_only_the_difference_and_may_run_backwards()
    {
        // Without extra turns, the way from 200 to 45 degrees is -155, so the angle must fall and
        // never rise. The 60 frames below cover one of the two seconds, which leaves the wheel
        // between the two angles.
        var rig = new WheelRig(_t, EightPrizes, duration: 2, speedMultiplier: 0);
        rig.Wheel.wheelToRotate!.EulerAngles = new System.Numerics.Vector3(0f, 0f, 200f);
        _draws.Draws.Enqueue(1);

        rig.Wheel.StartSpin();
        var angles = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _t.Frames(1);
            angles.Add(rig.Angle);
        }

        Assert.All(angles.Zip(angles.Skip(1)), pair => Assert.True(pair.Second <= pair.First));
        Assert.InRange(angles[^1], 45f, 200f);
        rig.UntilStopped();
        Assert.Equal(45f, rig.Angle, 0.01f);
    }

    [Fact]
    public void Two_taps_ask_for_two_adverts_and_the_first_completion_grants_the_only_spin()
    {
        var rig = new WheelRig(_t, EightPrizes);
        _t.StartAdvertService();
        // One draw is queued for two taps. The second completion comes after the stop, so cash
        // staying at 100 shows that it started no further spin.
        _draws.Draws.Enqueue(0);

        rig.Wheel.spinButton!.Click();
        rig.Wheel.spinButton.Click();
        Assert.Equal(2, _t.Ads.Manager!.Shows.Count(s => s == AdFormat.Rewarded));

        _t.Ads.Manager.CompleteRewarded();
        _t.Frames(1);
        rig.UntilStopped();
        _t.Ads.Manager.CompleteRewarded();
        _t.Frames(1);

        Assert.False(rig.Wheel.spinning);
        Assert.Equal(100, Cash);
        Assert.Empty(_draws.Draws);
    }

    [Fact]
    public void A_start_while_spinning_is_ignored()
    {
        var rig = new WheelRig(_t, EightPrizes);
        _draws.Draws.Enqueue(2);
        rig.Wheel.StartSpin();
        _t.Frames(10);

        // The first start has already taken the queued draw, and this call must leave that spin
        // running towards prize 2, which pays 500 once.
        rig.Wheel.StartSpin();

        Assert.Empty(_draws.Draws);
        rig.UntilStopped();
        Assert.Equal(500, Cash);
    }

    /// <summary>
    /// Eight prizes allow 0 to 7, so -3 is stored as 0 and 99 as 7. Setting the selection also
    /// empties the text, which is why it holds "stale" beforehand.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(5, 5)]
    [InlineData(99, 7)]
    public void The_selection_is_clamped_into_the_prizes(int written, int stored)
    {
        var rig = new WheelRig(_t, EightPrizes);
        rig.Wheel.selectedText!.Text = "stale";

        rig.Wheel.SelectedReward = written;

        Assert.Equal(stored, rig.Wheel.SelectedReward);
        Assert.Equal("", rig.Wheel.selectedText.Text);
    }

    [Fact]
    public void The_sectors_show_their_prizes()
    {
        var rig = new WheelRig(_t, EightPrizes);
        _t.Frames(1);

        Assert.Equal(EightPrizes, rig.Wheel.wheelParts.Select(p => p.valueText!.Text));
    }

    // A menu's first spin meets each sector for the first time: its line is made as the sector starts.
    [Fact]
    public void A_sector_the_pointer_meets_for_the_first_time_logs_its_hit_without_allocating()
    {
        var rig = new WheelRig(_t, EightPrizes);
        // The sectors start in this frame and make their log lines there, outside the measured
        // part.
        _t.Frames(1);
        // Forgotten lines leave the log's room for those of the meetings.
        for (var i = 0; i < 16; i++)
            _t.Log.Info("room");
        _t.Log.Clear();
        var pointer = rig.Wheel.pointer!;
        var parts = rig.Wheel.wheelParts;

        // With warmUp 0 the measured pass is itself the first meeting; a warm-up pass would have
        // met the sectors already and hidden what a first meeting costs.
        var allocated = Allocations.Of(() =>
        {
            foreach (var part in parts)
                ((IContactListener2D)part).OnTriggerBegin2D(pointer);
        }, 1, warmUp: 0);

        Assert.Equal(Enumerable.Range(0, EightPrizes.Length).Select(i => $"Hit{i}"), _t.Log.Lines.Select(l => l.Text));
        // Each meeting moves the selection, so the last sector met, 7, stands at the end.
        Assert.Equal(EightPrizes.Length - 1, rig.Wheel.SelectedReward);
        Assert.True(allocated == 0, $"{allocated} B for the first meeting of {parts.Length} sectors");
    }

    public static TheoryData<int, float, float> Closings => new()
    {
        // draw k, wheel hidden after (s; 0: before the spin), shown again after (s; never when below 0)
        { 5, 0f, -1f },
        { 5, 0.5f, -1f },
        { 5, 1.5f, -1f },
        { 5, 2.9f, -1f },
        { 5, 1f, 2f },
        { 5, 1.5f, 4f },
        { 3, 2f, 2.05f },
        { 1, 0f, -1f },
        { 1, 1.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_wheel_hidden_during_its_spin_pays_the_sector_it_comes_to_rest_on(int k, float hiddenAt, float shownAt)
    {
        var rig = new WheelRig(_t, EightPrizes);
        // The contacts are made in these frames, before the wheel can be hidden, even when that
        // happens ahead of the spin.
        _t.Frames(2);
        _draws.Draws.Enqueue(k);
        if (hiddenAt == 0f)
            rig.World.SetActive(false);

        rig.Wheel.StartSpin();
        // The limit of 1200 frames, or 20 s, makes a spin that never ends fail at the check below
        // instead of looping forever.
        for (var frame = 1; frame <= 20 * 60 && rig.Wheel.spinning; frame++)
        {
            _t.Frames(1);
            var seconds = frame / 60f;
            // Half a frame of tolerance picks a single frame: 1.5 s matches frame 90. A time of 0
            // or -1 matches none, since the first frame already stands at 1/60 s.
            if (MathF.Abs(seconds - hiddenAt) < 0.5f / 60f)
                rig.World.SetActive(false);
            if (MathF.Abs(seconds - shownAt) < 0.5f / 60f)
                rig.World.SetActive(true);
        }

        Assert.False(rig.Wheel.spinning);
        Assert.Equal(45f * k % 360f, rig.Angle, 0.01f);
        var prize = EightPrizes[k % 8];
        Assert.Equal(prize == "Try Again" ? 0 : int.Parse(prize, CultureInfo.InvariantCulture), Cash);
    }
}
