/*
 * Drives the orbit camera in a headless host, with a tagged player and four view objects, and
 * checks its angles, distance, pose and shown view after a known number of frames. Each test sets
 * the camera's public fields and the mode first, then holds mouse axes and runs frames, since
 * input and settings only take effect when a frame runs. The mode comes from static state:
 * `SmoothOrbitCam.Garage` selects the garage, while `GamePlay.value` selects the gear whose follow
 * view is used. The expected numbers are worked out from the frame rate, so changing a rate
 * changes them too.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>The orbit-and-follow camera: its bounds, the garage's doubled orbit, the follow views' pull and the view objects.</summary>
[Collection(GameStateCollection.Name)]
public sealed class OrbitCameraTests : IDisposable
{
    readonly VehicleRig _rig = new();
    readonly SceneObject _player;
    readonly SmoothOrbitCam _camera;
    readonly SceneObject[] _views;

    public OrbitCameraTests()
    {
        _player = _rig.Create("car");
        // The camera finds its target by this tag. The position is away from the origin, so a
        // camera that ignored its target would stand in the wrong place.
        _player.Tag = "Player";
        _player.Transform.Position = new Vector3(3f, 1f, -4f);
        _views = [View(0), View(1), View(2), View(3)];
        _camera = _rig.Create("camera").AddComponent(new SmoothOrbitCam { CamerasType = _views });
    }

    public void Dispose() => _rig.Dispose();

    SceneObject View(int index)
    {
        var view = _rig.Create($"view {index}");
        // Views start hidden, so one found active later was shown by the camera.
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// The axes keep these values for every later frame until another call changes them; `Drag(0f,
    /// 0f)` ends a drag.
    /// </summary>
    void Drag(float x, float y)
    {
        _rig.Axis(AxisNames.MouseX, x);
        _rig.Axis(AxisNames.MouseY, y);
    }

    [Fact]
    public void The_camera_that_starts_becomes_the_one_in_use_and_follows_the_active_player()
    {
        _rig.Frames(1);
        Assert.Same(_camera, SmoothOrbitCam.instance);
        Assert.Same(_player.Transform, _camera.Target);

        _player.SetActive(false);
        _rig.Frames(1);
        // Switching the player off does not clear the target the camera already has.
        Assert.Same(_player.Transform, _camera.Target);
    }

    [Fact]
    public void The_views_it_moves_keep_their_place_to_its_target_so_they_are_drawn_with_it()
    {
        var eyes = _views.Select(static v => v.AddComponent<ViewCamera>()).ToArray();
        _rig.Frames(1);
        Assert.All(eyes, eye => Assert.Same(_player.Transform, eye.Follows));

        var other = _rig.Create("truck");
        // The old tag is removed before the new one is given, so there is never a frame with two
        // players to choose between.
        _player.Tag = "Untagged";
        other.Tag = "Player";
        _rig.Frames(1);
        Assert.All(eyes, eye => Assert.Same(other.Transform, eye.Follows));
    }

    [Theory]
    [InlineData(100f, 20f)]
    [InlineData(-100f, 70f)]
    [InlineData(2f, 22f)]
    public void A_drag_turns_the_pitch_no_further_than_20_to_70_degrees(float drag, float pitch)
    {
        // One unit of drag turns the pitch 4 degrees the other way, so from 30 a drag of 2 gives
        // 22. The large drags would go far past the range and stop at 20 and 70.
        _camera.rotY = 30f;
        GamePlay.value = 1;
        Drag(0f, drag);
        _rig.Frames(1);

        Assert.Equal(pitch, _camera.rotY, 4);
    }

    [Theory]
    [InlineData(100f, 5f)]
    [InlineData(-100f, 3f)]
    [InlineData(0.25f, 4.5f)]
    public void Zooming_stops_at_the_nearest_and_farthest_distance_and_a_seventh_of_a_second_eases_all_the_way(float zoom, float distance)
    {
        // One unit of zoom changes the distance by 2, so 4 becomes 4.5 with 0.25, and the large
        // values stop at 5 and 3. At 7 frames a second the easing factor is 7 times 1/7, which is
        // 1, so the distance in use arrives in the same frame.
        _camera.DistanceCam = 4f;
        GamePlay.value = 1;
        _rig.Axis(AxisNames.MouseScrollWheel, zoom);
        _rig.Frames(1, 7f);

        Assert.Equal(distance, _camera.DistanceCam, 4);
        Assert.Equal(distance, _camera.DistanceCam1, 4);
    }

    [Fact]
    public void The_distance_in_use_eases_by_7_times_the_frame_time()
    {
        _camera.DistanceCam = 5f;
        // The factor is 7/70, or 0.1, and the distance in use starts from 0, so one frame covers a
        // tenth of the way to 5.
        _rig.Frames(1, 70f);
        Assert.Equal(0.5f, _camera.DistanceCam1, 4);
    }

    [Theory]
    [InlineData(0f, 60, 80f)]
    [InlineData(0f, 30, 40f)]
    [InlineData(0.5f, 10, 10f * (3f * 0.5f * 4f) + 80f / 6f)]
    public void In_the_garage_the_orbit_step_runs_twice_a_frame_and_three_times_under_a_drag(float drag, int frames, float turn)
    {
        SmoothOrbitCam.Garage = true;
        // At 40 degrees a second, two steps a frame turn the camera 80 degrees in 60 frames. In
        // the drag case each of 10 frames adds three steps of 0.5 times 4 degrees, 60 in all,
        // while the camera's own turning still counts twice and adds 80/6 degrees.
        _camera.RotatingSpeedN = 40f;
        _camera.rotX = 45f;
        Drag(drag, 0f);
        _rig.Frames(frames);

        Assert.Equal(45f + turn, _camera.rotX, 3);
        Assert.True(_camera.rotatecam);
    }

    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(1f, true, false)]
    [InlineData(1f, false, false)]
    public void In_the_garage_a_drag_hides_the_panels_and_the_menu_panel_only_while_its_parent_shows(float drag, bool parentShown, bool shown)
    {
        var menu = _rig.Create("menu");
        var mainPanel = _rig.Create("main panel", menu.Transform);
        var garagePanel = _rig.Create("garage panel");
        // The menu panel starts in the opposite state to the expected one, so the camera must
        // really switch it. Under a hidden parent it must be left alone, so it keeps that opposite
        // state.
        mainPanel.SetActive(!shown);
        menu.SetActive(parentShown);
        _camera.GaragePanelItems = garagePanel;
        _camera.MainMenuPanel = mainPanel;
        SmoothOrbitCam.Garage = true;
        Drag(drag, 0f);
        _rig.Frames(1);

        Assert.Equal(shown, garagePanel.ActiveSelf);
        Assert.Equal(parentShown ? shown : !shown, mainPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1f, 18f, 20.5f)]
    [InlineData(1, 2f, 3f, 5f)]
    [InlineData(0, 0.1f, 10f, 30f)]
    [InlineData(0, 0.3f, 0f, 1f)]
    public void The_follow_views_pull_far_harder_than_their_blend_factor_since_their_targets_are_not_unit_length(int gear, float seconds, float least, float most)
    {
        // The raw quaternions have lengths of about 16 for gear 1 and 177 for gear 0, and are
        // normalised here only to measure angles. The camera starts 90 degrees away from the view;
        // gear 1 still has about 19 degrees to go after a second, while gear 0 is within one
        // degree after 0.3 s.
        var view = gear == 1 ? Quaternion.Normalize(new Quaternion(-6f, 0f, 0f, -15f)) : Quaternion.Normalize(new Quaternion(3.4f, 166.38f, -61.5f, -2.5f));
        GamePlay.value = gear;
        _camera.Transform.Rotation = Rotation.AngleAxis(90f, Vector3.UnitY) * view;
        _rig.Seconds(seconds);

        Assert.InRange(Rotation.Angle(_camera.Transform.Rotation, view), least, most);
    }

    [Fact]
    public void The_follow_view_turns_with_the_target_and_stands_the_distance_in_use_behind_its_pivot()
    {
        GamePlay.value = 1;
        _camera.DistanceCam = 4f;
        _player.Transform.Rotation = Rotation.FromEuler(0f, 90f, 0f);
        _rig.Seconds(10f);

        var view = Rotation.FromEuler(0f, 90f, 0f) * Quaternion.Normalize(new Quaternion(-6f, 0f, 0f, -15f));
        Assert.True(Rotation.Angle(_camera.Transform.Rotation, view) < 0.01f);
        // The place is worked out from the camera's actual rotation, so what is left of the easing
        // in the angle does not count as an error in distance.
        var expected = _player.Transform.Position - Rotation.Forward(_camera.Transform.Rotation) * 4f;
        Assert.True(Vector3.Distance(expected, _camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void In_a_level_a_drag_orbits_instead_of_following_and_the_follow_returns_when_it_ends()
    {
        GamePlay.value = 1;
        _camera.rotX = 0f;
        Drag(1f, 0f);
        _rig.Frames(10);
        // Outside the garage the orbit step runs once a frame: 10 frames of 4 degrees.
        Assert.Equal(40f, _camera.rotX, 3);

        Drag(0f, 0f);
        _rig.Seconds(3f);
        var view = Quaternion.Normalize(new Quaternion(-6f, 0f, 0f, -15f));
        Assert.True(Rotation.Angle(_camera.Transform.Rotation, view) < 3f);
        // Following moves the camera but leaves the orbit angle where the drag put it.
        Assert.Equal(40f, _camera.rotX, 3);
    }

    [Fact]
    public void With_a_gear_other_than_0_and_1_and_no_orbit_the_camera_holds_still_but_shows_its_view()
    {
        GamePlay.value = 2;
        var start = Rotation.FromEuler(10f, 20f, 0f);
        _camera.Transform.SetPose(new Vector3(1f, 2f, 3f), start);
        _rig.Frames(30);

        Assert.Equal(new Vector3(1f, 2f, 3f), _camera.Transform.Position);
        Assert.True(Rotation.Angle(start, _camera.Transform.Rotation) < 1e-3f);
        Assert.True(_views[0].ActiveSelf);
    }

    [Fact]
    public void At_time_scale_0_drags_change_the_angles_but_the_camera_turns_only_once_time_runs()
    {
        _rig.Frames(1);
        _rig.Host.Time.TimeScale = 0f;
        var start = _camera.Transform.Rotation;
        var distance = _camera.DistanceCam1;
        Drag(1f, 1f);
        _rig.Frames(5);
        // Five frames of 4 degrees take the yaw from 45 to 65, and the pitch stops at its lower
        // bound of 20. The angles follow the input and not the clock, while the pose and the eased
        // distance need game time.
        Assert.Equal((65f, 20f), (_camera.rotX, _camera.rotY));
        Assert.Equal(start, _camera.Transform.Rotation);
        Assert.Equal(distance, _camera.DistanceCam1);

        Drag(0f, 0f);
        _rig.Host.Time.TimeScale = 1f;
        _rig.Frames(1);
        Assert.NotEqual(start, _camera.Transform.Rotation);
    }

    [Fact]
    public void The_level_s_orbit_turns_the_camera_by_itself_around_the_car()
    {
        GamePlay.value = 1;
        _camera.rotatecam = true;
        _camera.RotatingSpeedN = 40f;
        _camera.rotX = 45f;
        _rig.Seconds(2f);

        // Two seconds at 40 degrees add 80 to the starting 45, a single step a frame where the
        // garage takes two.
        Assert.Equal(125f, _camera.rotX, 2);
    }

    [Fact]
    public void Four_presses_of_the_switch_return_to_the_first_view_and_each_shows_only_the_chosen_one()
    {
        _rig.Frames(1);
        var shown = new List<int>();
        for (var press = 0; press < 4; press++)
        {
            _camera.SwitchCam();
            // A press hides all the views at once and the chosen one appears only in the next
            // frame, so in between none is active.
            Assert.All(_views, v => Assert.False(v.ActiveSelf));
            _rig.Frames(1);
            shown.Add(Array.FindIndex(_views, v => v.ActiveSelf));
            Assert.Single(_views, v => v.ActiveSelf);
        }
        Assert.Equal(new[] { 1, 2, 3, 0 }, shown);
    }
}
