/*
 * Loads a level through the LevelScene helper and checks what the load leaves behind: the built
 * level and car, the settings, the quality level, sky, tyres, panels, sounds, camera and the
 * static driving state. Each test first writes saved settings or static fields, then calls Load,
 * because the load is what reads them; values written later would not be seen by it. Tests about
 * timing go on with Run, which moves the scene forward in seconds, and then look at the panels and
 * camera. Content problems are read from LevelErrors, so a test can require either a clean log or
 * a particular report.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Level;

/// <summary>
/// The tests write static fields such as GamePlay.level_skip and OffroadCarController.MotorPower.
/// Classes in one xUnit collection do not run in parallel, so sharing this collection keeps them
/// from overwriting each other's values in the middle of a test.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSetUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, data rows included, so a row
    /// starts with its own scene and settings, and Dispose ends that scene after the row.
    /// </summary>
    readonly LevelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(25)]
    public void The_level_is_built_at_its_slot_and_the_car_at_its_start(int level)
    {
        _s.T.Settings.SetInt(SettingKeys.Car, 4);
        _s.Load(level);

        // Levels count from 1 and the holder's children from 0, so level 12 is compared with child
        // 11. The built level must stand at that slot's position while having no parent of its
        // own.
        var slot = _s.Holder.Transform.GetChild(level - 1);
        var built = _s.Named("Level" + level);
        Assert.Null(built.Transform.Parent);
        LevelScene.Near(slot.Position, built.Transform.Position);
        Assert.Equal("Car4", _s.Car.Name);
        Assert.True(_s.Car.ActiveInHierarchy);
        LevelScene.Near(_s.StartPos.Transform.Position, _s.Car.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 lets the car be turned by about 1.6 degrees at most.
        Assert.True(Quaternion.Dot(_s.StartPos.Transform.Rotation, _s.Car.Transform.Rotation) > 0.9999f);
        Assert.Equal("LEVEL" + level, _s.Text("LevelNumber"));
        Assert.Empty(_s.LevelErrors());
    }

    /// <summary>
    /// The first row saves nothing and expects 1400 and 10 to be written to the settings; the
    /// second has both saved and expects them untouched. In both rows the static car values must
    /// end up equal to the settings.
    /// </summary>
    [Theory]
    [InlineData(false, 1400f, 10f)]
    [InlineData(true, 2100f, 14f)]
    public void Power_and_speed_are_seeded_only_on_a_first_run_and_copied_for_the_car(bool saved, float power, float speed)
    {
        if (saved)
        {
            _s.T.Settings.SetFloat(SettingKeys.Power, 2100f);
            _s.T.Settings.SetFloat(SettingKeys.Speed, 14f);
        }
        // A leftover value that neither row expects, so the check on MotorPower passes only if the
        // load overwrites the static field.
        OffroadCarController.MotorPower = 5f;

        _s.Load();

        Assert.Equal(power, _s.T.Settings.GetFloat(SettingKeys.Power));
        Assert.Equal(speed, _s.T.Settings.GetFloat(SettingKeys.Speed));
        Assert.Equal(power, OffroadCarController.MotorPower);
        Assert.Equal(speed, OffroadCarController.Speed);
    }

    /// <summary>
    /// Both rows save colour 4. With the first-time setting at 0 the load puts it back to 1; with 1
    /// the saved 4 survives.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    public void The_car_colour_is_reset_until_quick_play_was_used(int firstTime, int colourAfter)
    {
        _s.T.Settings.SetInt(SettingKeys.FirstTime, firstTime);
        _s.T.Settings.SetInt(SettingKeys.JeepText, 4);
        _s.Load();
        Assert.Equal(colourAfter, _s.T.Settings.GetInt(SettingKeys.JeepText));
    }

    /// <summary>
    /// The rows pin the edges of the memory bands: 1024 and 2048 both give level 1, and 2049 is the
    /// first to give 2. Sizes 768 and 1023 expect 5, the level set before the load, so between the
    /// lowest band and 1024 the load leaves the level as it was.
    /// </summary>
    [Theory]
    [InlineData(512, 0)]
    [InlineData(768, 5)]
    [InlineData(1023, 5)]
    [InlineData(1024, 1)]
    [InlineData(2048, 1)]
    [InlineData(2049, 2)]
    public void The_quality_level_follows_the_memory_size(int memoryMb, int level)
    {
        // The memory size goes in through the constructor, so this test needs a scene of its own
        // and leaves the shared field unused.
        using var s = new LevelScene(memoryMb);
        s.T.Platform.Quality.SetLevel(5, false);
        var expensive = new List<bool>();
        // Subscribed after the starting level is set, so that change, made with false, is not
        // recorded. Changes made by the load must carry true; an empty list passes as well, which
        // the rows that keep level 5 rely on.
        s.T.Platform.Quality.Changed += (_, applies) => expensive.Add(applies);
        s.Load();
        Assert.Equal(level, s.T.Platform.Quality.Level);
        Assert.All(expensive, Assert.True);
    }

    [Theory]
    [InlineData(512, 4)]
    [InlineData(768, 0)]
    [InlineData(1024, 5)]
    [InlineData(4096, 3)]
    public void A_pinned_quality_level_holds_whatever_the_memory_size(int memoryMb, int pinned)
    {
        using var s = new LevelScene(memoryMb);
        s.T.Platform.Quality.Pin(pinned);
        s.Load();
        // One more frame after the load shows that the pin also holds once the scene is running.
        s.T.Host.RunFrame(0.02f);
        Assert.Equal(pinned, s.T.Platform.Quality.Level);
    }

    /// <summary>
    /// The day counter goes up only while the day sky is shown: 2 shows it and becomes 3, then 3
    /// shows the stored sky and stays 3. A counter that kept rising past that point would fail the
    /// row for 40.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 3)]
    [InlineData(40, false, 40)]
    public void The_first_three_runs_show_the_day_sky_and_the_scene_keeps_its_own_after(int day, bool daySky, int dayAfter)
    {
        _s.T.Settings.SetInt(SettingKeys.Day, day);
        _s.Load();
        // Compares by reference, so an equal copy of the material would not pass.
        Assert.Same(daySky ? _s.DaySky : _s.StoredSky, _s.Sky.SkyMaterial);
        Assert.Equal(daySky, _s.Named("Sun").ActiveSelf);
        Assert.Equal(!daySky, _s.Named("Moon").ActiveSelf);
        Assert.Equal(dayAfter, _s.T.Settings.GetInt(SettingKeys.Day));
    }

    /// <summary>
    /// A saved 0 is treated as not chosen yet and is rewritten to 1. Values outside 1 to 6, such as
    /// 7 and -3, show tyre 1 but stay in the settings as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 4)]
    [InlineData(6, 6, 6)]
    [InlineData(7, 7, 1)]
    [InlineData(-3, -3, 1)]
    public void Only_the_saved_tyre_is_shown(int saved, int savedAfter, int shown)
    {
        _s.T.Settings.SetInt(SettingKeys.Tyre, saved);
        _s.Load();
        Assert.Equal(savedAfter, _s.T.Settings.GetInt(SettingKeys.Tyre));
        for (var k = 1; k <= 6; k++)
        {
            var holder = Child(_s.Car, "Tyre" + k);
            Assert.True(holder.ActiveSelf, "the tagged tyre holders stay shown");
            // Showing and hiding acts on the holder's first child, not on the holder, so exactly
            // one of the six children is active.
            Assert.Equal(k == shown, holder.Transform.GetChild(0).Object.ActiveSelf);
        }
    }

    /// <summary>
    /// Power decides whether the pair is seeded. A power that is not finite counts as a first run,
    /// so both values are replaced and even the valid speed of 14 becomes 10. A bad speed beside a
    /// valid power is not seeded and reads as 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 14f, 1400f, 10f)]
    [InlineData(float.PositiveInfinity, 14f, 1400f, 10f)]
    [InlineData(2100f, float.NaN, 2100f, 0f)]
    [InlineData(2100f, float.NegativeInfinity, 2100f, 0f)]
    public void Saved_power_and_speed_that_are_not_finite_read_as_absent(float power, float speed, float motorPower, float topSpeed)
    {
        _s.T.Settings.SetFloat(SettingKeys.Power, power);
        _s.T.Settings.SetFloat(SettingKeys.Speed, speed);

        _s.Load();

        Assert.Equal(motorPower, OffroadCarController.MotorPower);
        Assert.Equal(topSpeed, OffroadCarController.Speed);
        Assert.True(float.IsFinite(OffroadCarController.MotorPower) && float.IsFinite(OffroadCarController.Speed));
    }

    /// <remarks>A hand-edited file: the level is still playable, the fault is logged once, and the file keeps what the player wrote.</remarks>
    [Theory]
    [InlineData("car", 9, 0, 1)]
    [InlineData("car", -1, 0, 1)]
    [InlineData("car", int.MaxValue, 0, 1)]
    [InlineData("tyre", 7, 0, 1)]
    [InlineData("tyre", int.MinValue, 0, 1)]
    public void A_saved_car_or_tyre_out_of_range_builds_car_0_or_shows_tyre_1_and_stays_saved(string key, int saved, int car, int tyre)
    {
        // Only one of the two keys is written in a row, so the other is still unset and gives its
        // own default: car 0 or tyre 1.
        _s.T.Settings.SetInt(key, saved);

        _s.Load();

        Assert.Equal("Car" + car, _s.Car.Name);
        for (var k = 1; k <= 6; k++)
            Assert.Equal(k == tyre, Child(_s.Car, "Tyre" + k).Transform.GetChild(0).Object.ActiveSelf);
        Assert.Equal(saved, _s.T.Settings.GetInt(key));
        // Single fails on a second matching entry as well as on none, which is how the test proves
        // that the fault is logged once.
        Assert.Single(_s.LevelErrors(), e => e.Contains($"the saved {key} {saved}", StringComparison.Ordinal));
    }

    /// <summary>
    /// 0 shows only the wheel, 1 only the buttons and 2 neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, true)]
    public void The_saved_control_picks_the_steering_panel(int control, bool wheel, bool buttons)
    {
        _s.T.Settings.SetInt(SettingKeys.Control, control);
        _s.Load();
        // "control" 3 leaves both as the scene stores them: shown.
        Assert.Equal(wheel, _s.Named("Wheel").ActiveSelf);
        Assert.Equal(buttons, _s.Named("SteerButtons").ActiveSelf);
    }

    /// <summary>
    /// Zero means on and any other value used here means off, as the row with 7 shows. The two
    /// settings are independent, so the middle rows switch off one and expect the other to stay on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(7, 7, false, false)]
    public void Music_and_sound_off_switch_off_the_level_music_and_the_cars_own_sound(int music, int sound, bool musicOn, bool soundOn)
    {
        _s.T.Settings.SetInt(SettingKeys.Music, music);
        _s.T.Settings.SetInt(SettingKeys.Sound, sound);
        _s.Load();

        Assert.Equal(musicOn, _s.Play.GetComponent<SoundSource>()!.Enabled);
        // The button named for the action is the one shown: while music plays, MusicOff is visible
        // and MusicOn hidden. The sound pair works the same way.
        Assert.Equal(musicOn, _s.Named("MusicOff").ActiveSelf);
        Assert.Equal(!musicOn, _s.Named("MusicOn").ActiveSelf);
        Assert.Equal(soundOn, _s.Car.GetComponent<SoundSource>()!.Enabled);
        Assert.Equal(soundOn, _s.Named("SoundOff").ActiveSelf);
        Assert.Equal(!soundOn, _s.Named("SoundOn").ActiveSelf);

        // The hit sound plays whatever the setting.
        JeeepBehavior.Damage1 = true;
        // The static flag is only noticed when frames run. One hit sound is expected even in the
        // rows where the car's own source is disabled.
        _s.Frames();
        Assert.Equal(1, _s.HitSounds);
    }

    [Fact]
    public void The_loading_panel_goes_after_4_5_s_and_the_opening_orbit_ends_with_the_driving_panel_after_7_s()
    {
        _s.Load();
        var camera = _s.Camera;
        Assert.True(_s.Shown("LoadingPanel"));
        Assert.False(_s.Shown("Driving"));
        Assert.True(camera.rotatecam);
        Assert.Equal(40f, camera.RotatingSpeedN);
        Assert.False(SmoothOrbitCam.Garage);
        // Moves the camera away from 45 and 30, so the later checks prove that the end of the
        // orbit sets both angles.
        camera.rotX = 200f;
        camera.rotY = 60f;

        // The steps add up to just before and then exactly on each limit: 4.4 and 4.5 s for the
        // panel, then 6.9 and 7.0 s for the orbit. This catches an event that comes early as well
        // as one that is late.
        _s.Run(4.4f);
        Assert.True(_s.Shown("LoadingPanel"));
        _s.Run(0.1f);
        Assert.False(_s.Shown("LoadingPanel"));
        Assert.False(_s.MrecShown);

        _s.Run(2.4f);
        Assert.True(camera.rotatecam);
        Assert.False(_s.Shown("Driving"));
        _s.Run(0.1f);
        Assert.False(camera.rotatecam);
        Assert.Equal(45f, camera.rotX);
        Assert.Equal(30f, camera.rotY);
        Assert.True(_s.Shown("Driving"));
        Assert.Empty(_s.LevelErrors());
    }

    [Fact]
    public void The_opening_orbit_counts_game_time()
    {
        _s.Load();
        _s.T.Host.Time.TimeScale = 0.5f;
        // At half speed 13.9 s of running is 6.95 s of game time, just short of the 7 s orbit; the
        // next 0.2 s brings it to 7.05.
        _s.Run(13.9f);
        Assert.False(_s.Shown("Driving"));
        _s.Run(0.2f);
        Assert.True(_s.Shown("Driving"));
    }

    [Fact]
    public void A_camera_stored_switched_off_is_switched_on_and_gets_the_opening_orbit()
    {
        // Needs its own scene because the camera's stored state is a constructor argument.
        using var s = new LevelScene(cameraStoredOn: false);
        s.Load();
        Assert.True(s.Named("Camera").ActiveSelf);
        Assert.True(s.Camera.rotatecam);
        Assert.Equal(40f, s.Camera.RotatingSpeedN);
        Assert.Empty(s.LevelErrors());
    }

    [Fact]
    public void A_level_start_drops_a_pending_or_granted_double_and_keeps_the_skip_power_mode_and_lamps()
    {
        // Static fields outlive a scene, so these stand for what an earlier level left behind.
        // Where the load must change a value, it starts at something other than the expected one;
        // the skip and the lamps start true to show they are not cleared.
        GamePlay.double_reward = true;
        GamePlay.DoubleRewardBool = true;
        GamePlay.level_skip = true;
        GamePlay.X4by4 = true;
        GamePlay.healighton = true;
        GamePlay.value = 0;
        GamePlay.Reverse = true;

        _s.Load();

        Assert.False(GamePlay.double_reward);
        Assert.False(GamePlay.DoubleRewardBool);
        Assert.True(GamePlay.level_skip);
        Assert.True(GamePlay.healighton);
        Assert.Equal(1, GamePlay.value);
        Assert.False(GamePlay.Reverse);
        // The static reference must point at the GamePlay of the scene just loaded, not at one
        // from an earlier test.
        Assert.Same(_s.Play, GamePlay.intsance);
        Assert.Equal(0, _s.Play.DamageDeduction);
    }

    /// <summary>
    /// Levels 0 and 151 lie outside the templates. With 9 cars the valid numbers are 0 to 8, so 9
    /// is the first one too high and -1 the first too low.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "no level template for level 0")]
    [InlineData(151, 0, "no level template for level 151")]
    [InlineData(3, 9, "the saved car 9 is not one of the 9 cars")]
    [InlineData(3, -1, "the saved car -1 is not one of the 9 cars")]
    public void Missing_level_or_car_content_is_reported_and_the_level_still_runs(int level, int car, string report)
    {
        _s.T.Settings.SetInt(SettingKeys.Car, car);
        _s.Load(level);

        Assert.Contains(_s.LevelErrors(), e => e.Contains(report, StringComparison.Ordinal));
        _s.Run(7f);
        Assert.True(_s.Shown("Driving"));
        // After the opening, a restart is run for 7.2 s, past the whole 7 s opening, to show that
        // missing content does not stop a second start either. The content report may stay in the
        // log, but no entry may contain "failed".
        _s.Play.BtnClick("Restart");
        _s.Run(7.2f);
        Assert.False(_s.Play.Restart);
        Assert.False(_s.Shown("LoadingPanel"));
        Assert.DoesNotContain(_s.LevelErrors(), e => e.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks at direct children only and returns the first with that exact name. Throwing on a miss
    /// names the parent and child in the test output instead of leaving a null to fail later.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).Object.Name == name)
                return parent.Transform.GetChild(i).Object;
        throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'.");
    }
}
