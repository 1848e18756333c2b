/*
 * Runs real mine components in a headless game host and checks when they explode, what follows and
 * how the light beside them blinks. Helpers place a mine with its light, place wheel objects and
 * count live effects, and each test then advances whole frames at 50 a second and looks at the
 * state between them. The explosion flag `MineExplosion.a` and `JeeepBehavior.Damage4` are static,
 * so they are shared by the mines in a scene and outlive one rig. Membership of the test
 * collection keeps other classes in it from running at the same time and changing them.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>Land mines: proximity at fixed steps, one explosion per level, the delayed mine damage and the blink.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LandMineTests : IDisposable
{
    /// <summary>
    /// One frame lasts 0.02 s, so the frame counts below turn into times exactly: 5 frames are 0.1
    /// s and 25 frames are half a second.
    /// </summary>
    const float StepFps = 50f;
    readonly VehicleRig _rig = new();
    /// <summary>
    /// The tag on the template is what `Effects` searches for, so each copy a mine spawns is
    /// counted by it.
    /// </summary>
    readonly Template _effect = new("explosion", new ObjectData { Name = "Explosion", Tag = "effect" }, "test");

    public void Dispose() => _rig.Dispose();

    /// <summary>A mine under its own parent, whose first child is the blinking light.</summary>
    (MineExplosion Mine, MeshVisual Light) Mine(Vector3 position, bool lightOn = false)
    {
        // The light must be created before the mine, because being the holder's first child is
        // what makes it the blinking one. The mine gets its place from the holder, so only the
        // holder is moved.
        var holder = _rig.Create("mine holder");
        holder.Transform.Position = position;
        var light = _rig.Create("light", holder.Transform).AddComponent<MeshVisual>();
        light.Enabled = lightOn;
        var mine = _rig.Create("mine", holder.Transform).AddComponent(new MineExplosion { MineExplosionEffect = _effect });
        return (mine, light);
    }

    SceneObject Wheel(Vector3 position)
    {
        var wheel = _rig.Create("wheel");
        wheel.Tag = "wheels";
        wheel.Transform.Position = position;
        return wheel;
    }

    int Effects()
    {
        var found = new List<SceneObject>();
        _rig.Host.FindAllWithTag("effect", found);
        return found.Count;
    }

    /// <summary>
    /// The limit itself counts as near: 1.5 explodes and 1.5001 does not. The last case has both
    /// offsets under 1.5, but the distance is the square root of 1.44 + 1.44, about 1.7, so a test
    /// made axis by axis would wrongly pass it.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1.5001f, 0f, false)]
    [InlineData(0f, 1.5f, true)]
    [InlineData(0f, 1.5001f, false)]
    [InlineData(1.2f, 1.2f, false)]
    public void A_wheel_within_1_5_metres_in_three_dimensions_explodes_the_mine(float across, float up, bool explodes)
    {
        Mine(new Vector3(10f, 0f, 10f));
        Wheel(new Vector3(10f + across, up, 10f));
        _rig.Frames(2, StepFps);

        Assert.Equal(explodes, MineExplosion.a);
        Assert.Equal(explodes ? 1 : 0, Effects());
    }

    [Fact]
    public void Two_wheels_near_two_mines_in_one_step_give_one_explosion_one_effect_and_one_damage_call()
    {
        var (first, _) = Mine(Vector3.Zero);
        var (second, _) = Mine(new Vector3(1f, 0f, 0f));
        // Both mines get a frame to start before any wheel exists, so the next frame is the first
        // in which either can explode and they compete in the same step.
        _rig.Frames(1, StepFps);
        Wheel(new Vector3(0.5f, 0f, 0f));
        Wheel(new Vector3(0.5f, 0.2f, 0f));
        _rig.Frames(1, StepFps);

        Assert.True(MineExplosion.a);
        Assert.Equal(1, Effects());
        // Either mine may win the step, so the pending calls of both are added up and the sum must
        // be one.
        Assert.Equal(1, (first.IsCallPending(nameof(MineExplosion.LevelFail)) ? 1 : 0) + (second.IsCallPending(nameof(MineExplosion.LevelFail)) ? 1 : 0));
    }

    [Fact]
    public void The_mine_damage_comes_a_tenth_of_a_second_later_and_the_effect_goes_after_2_9_seconds()
    {
        Mine(Vector3.Zero);
        _rig.Frames(1, StepFps);
        Wheel(new Vector3(1f, 0f, 0f));
        _rig.Frames(1, StepFps);
        Assert.True(MineExplosion.a);
        Assert.False(JeeepBehavior.Damage4);

        // Four frames after the explosion are 0.08 s, still short of the delay; the fifth reaches
        // 0.1 s.
        _rig.Frames(4, StepFps);
        Assert.False(JeeepBehavior.Damage4);
        _rig.Frames(1, StepFps);
        Assert.True(JeeepBehavior.Damage4);

        // 2.7 s on top of the 0.1 s already run is 2.8 s after the explosion, just before the
        // effect's end. The next 0.2 s brings it to 3.0 s, just past it.
        _rig.Seconds(2.7f, StepFps);
        Assert.Equal(1, Effects());
        _rig.Seconds(0.2f, StepFps);
        Assert.Equal(0, Effects());
    }

    [Fact]
    public void Once_the_level_clears_the_flag_the_same_mine_explodes_again()
    {
        Mine(Vector3.Zero);
        var wheel = Wheel(new Vector3(1f, 0f, 0f));
        _rig.Frames(2, StepFps);
        _rig.Seconds(1f, StepFps);
        // The wheel has stayed in range for a whole second, yet the set flag holds the count at
        // one.
        Assert.Equal(1, Effects());

        MineExplosion.a = false;
        _rig.Frames(1, StepFps);
        Assert.True(MineExplosion.a);
        // The first effect is only about a second old and lives for 2.9, so it is still counted
        // beside the new one.
        Assert.Equal(2, Effects());
        Assert.True(wheel.IsAlive());
    }

    [Fact]
    public void The_proximity_test_waits_while_the_time_scale_is_0()
    {
        Mine(Vector3.Zero);
        _rig.Frames(1, StepFps);
        _rig.Host.Time.TimeScale = 0f;
        Wheel(new Vector3(1f, 0f, 0f));
        // These frames pass no game time. The wheel is already in range, so a single frame at
        // normal scale is then enough to explode the mine.
        _rig.Frames(10, StepFps);
        Assert.False(MineExplosion.a);

        _rig.Host.Time.TimeScale = 1f;
        _rig.Frames(1, StepFps);
        Assert.True(MineExplosion.a);
    }

    [Fact]
    public void The_light_keeps_its_state_half_a_second_then_is_on_for_a_second_and_off_for_half_repeating()
    {
        var (_, light) = Mine(Vector3.Zero, lightOn: false);
        var seen = new List<(float, bool)>();
        for (var frame = 1; frame <= 180; frame++)
        {
            _rig.Frames(1, StepFps);
            seen.Add((frame / StepFps, light.Enabled));
        }

        // Finds the first sample at or after the given time; the small tolerance absorbs rounding
        // in the division by the frame rate. The times asked for lie 0.06 s, or three frames, on
        // either side of the switches at 0.5, 1.5, 2.0, 3.0 and 3.5 s.
        bool At(float seconds) => seen.First(s => s.Item1 >= seconds - 1e-4f).Item2;
        Assert.Equal(
            new[] { false, true, true, false, false, true, true, false, true },
            new[] { At(0.44f), At(0.56f), At(1.44f), At(1.56f), At(1.94f), At(2.06f), At(2.94f), At(3.06f), At(3.56f) });
        // The blink works on the visual's `Enabled`, and its scene object must stay active
        // throughout.
        Assert.True(light.Object.ActiveSelf);
    }

    /// <summary>The frames, counted from the next one, at which the light switches over <paramref name="frames"/> frames.</summary>
    List<(int Frame, bool On)> Switches(MeshVisual light, int fps, int frames)
    {
        var switches = new List<(int, bool)>();
        var was = light.Enabled;
        for (var frame = 1; frame <= frames; frame++)
        {
            _rig.Frames(1, fps);
            // Only changes are recorded, and the new state becomes the one to compare with inside
            // the same call.
            if (light.Enabled != was)
                switches.Add((frame, was = light.Enabled));
        }
        return switches;
    }

    /// <summary>The designed blink from its first "on" at <paramref name="firstOn"/>: on for two waits, off for one.</summary>
    static IEnumerable<(int Frame, bool On)> Blinking(int firstOn, int wait, int frames)
    {
        // One period is three waits. With a first "on" at 26 and a wait of 25, the light goes off
        // at 76 and on again at 101. An "off" beyond the last frame is left out, as the recorded
        // list cannot hold it.
        for (var on = firstOn; on <= frames; on += 3 * wait)
        {
            yield return (on, true);
            if (on + 2 * wait <= frames)
                yield return (on + 2 * wait, false);
        }
    }

    // Each 0.5 s wait lasts the frames that first reach it and starts in the frame the one before ended, so
    // the blink keeps the same steps after many periods at any frame rate.
    [Theory]
    [InlineData(60, 30)]
    [InlineData(50, 25)]
    [InlineData(45, 23)]
    [InlineData(144, 72)]
    public void The_blink_keeps_its_half_second_steps_period_after_period(int fps, int wait)
    {
        var (_, light) = Mine(Vector3.Zero);
        // Twenty periods, long enough for a small error per wait to add up and show. At 45 frames
        // a second half a second is 22.5 frames, so each wait takes 23: on at frame 24, off at 70,
        // on again at 93.
        var frames = 20 * 3 * wait;

        var switches = Switches(light, fps, frames);

        // The mine starts in the first frame.
        Assert.Equal(Blinking(1 + wait, wait, frames), switches);
    }

    [Fact]
    public void Starting_the_second_half_by_name_takes_over_the_running_blink()
    {
        var (mine, light) = Mine(Vector3.Zero);
        // Frame 40 lies between the switch on at 26 and the switch off due at 76, so the routine
        // started next begins with the light on. It must go off 25 frames later, not the 36 the
        // first blink had left.
        _rig.Frames(40, StepFps);
        Assert.True(light.Enabled);

        mine.StartRoutine(nameof(MineExplosion.ColorOrange));
        var switches = Switches(light, (int)StepFps, 400);

        // Off one wait later, then on after another and blinking from there; the stopped blink adds nothing.
        const int Wait = 25;
        Assert.Equal([(Wait, false), .. Blinking(2 * Wait, Wait, 400)], switches);
    }

    [Fact]
    public void The_blink_goes_on_after_the_explosion()
    {
        var (_, light) = Mine(Vector3.Zero);
        Wheel(new Vector3(1f, 0f, 0f));
        // Frame 30 falls in the lit stretch from 26 to 75, and the further 50 frames reach frame
        // 80, in the dark stretch that ends at 101.
        _rig.Seconds(0.6f, StepFps);
        Assert.True(MineExplosion.a);
        Assert.True(light.Enabled);
        _rig.Seconds(1f, StepFps);
        Assert.False(light.Enabled);
    }
}
