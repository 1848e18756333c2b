/*
 * Builds a FrameView from a camera in a headless host and checks which bounding spheres it reports
 * as visible. The View helper supplies the camera, plan and optional shift for the first two
 * tests; the last builds its own to pass an unusable field of view.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine.Rendering;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>What the passes skip as out of view: a camera at the origin looking along +z, 60° tall, in a 16:9 frame reaching 100 m.</summary>
public sealed class FrameViewTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();

    public void Dispose() => _t.Dispose();

    FrameView View(Vector3 shift = default)
    {
        var camera = _t.Create("camera").AddComponent<ViewCamera>();
        camera.FieldOfView = 60f;
        return FrameView.Of(camera, new ViewPlan(true, 1600, 900, 100f), shift);
    }

    /// <summary>
    /// Half the frame is about 0.58 of the depth tall and 1.03 wide, so at z = 10 the view ends
    /// near x = 10.3. A sphere at x = 40 needs roughly 21 m of radius to reach it: 1 fails, 40
    /// passes. Behind the eye, radius 10.5 at z = -10 just reaches z = 0.5.
    /// </summary>
    [Theory]
    // x, y, z, radius, shown
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -10f, 10.5f, true)]
    [InlineData(0f, 0f, 99f, 0.5f, true)]
    [InlineData(0f, 0f, 101f, 0.5f, false)]
    [InlineData(0f, 0f, 101f, 2f, true)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(40f, 0f, 10f, 40f, true)]
    [InlineData(0f, 30f, 10f, 1f, false)]
    [InlineData(12f, 6f, 20f, 0.1f, true)]
    public void Spheres_out_of_the_cone_or_past_the_far_plane_are_not_shown(float x, float y, float z, float radius, bool shown)
    {
        Assert.Equal(shown, View().Visible(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_motion_blend_shift_moves_the_eye_and_what_it_sees()
    {
        var view = View(new Vector3(0f, 0f, 50f));

        Assert.Equal(new Vector3(0f, 0f, 50f), view.Eye);
        // The first point is now 40 m behind the eye; the second is 90 m ahead, though beyond the
        // unshifted camera's 100 m reach.
        Assert.False(view.Visible(new Vector3(0f, 0f, 10f), 0.5f));
        Assert.True(view.Visible(new Vector3(0f, 0f, 140f), 0.5f));
    }

    [Fact]
    public void A_camera_without_a_usable_field_of_view_sees_sixty_degrees_and_its_axes_stay_unit()
    {
        var camera = _t.Create("camera").AddComponent<ViewCamera>();
        camera.FieldOfView = float.NaN;
        var view = FrameView.Of(camera, new ViewPlan(true, 800, 600, 100f), Vector3.Zero);

        Assert.Equal(60f, view.FieldOfView);
        Assert.Equal(1f, view.Right.Length(), 5);
        Assert.Equal(Vector3.UnitX, view.Right);
    }
}
