/*
 * Checks how ViewPlan.Choose turns a quality level, the window's size and smoothing and the
 * camera's far plane into a plan for drawing the view.
 */
using Krellbrook.Desktop.Rendering;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class ViewPlanTests
{
    /// <summary>
    /// Level 0 draws at 0.6 of the window's size and level 1 at 0.75, neither directly. Level 2 is
    /// full size but goes direct only if the window is not multisampled.
    /// </summary>
    [Theory]
    // level, multisampled window, direct, width, height, far
    [InlineData(0, false, false, 768, 432, 150f)]
    [InlineData(1, false, false, 960, 540, 250f)]
    [InlineData(2, false, true, 1280, 720, 400f)]
    [InlineData(2, true, false, 1280, 720, 400f)]
    [InlineData(3, true, true, 1280, 720, 600f)]
    [InlineData(5, false, true, 1280, 720, 800f)]
    [InlineData(5, true, true, 1280, 720, 800f)]
    public void Each_quality_level_sets_resolution_reach_and_smoothing(int level, bool multisampled, bool direct, int width, int height, float far)
    {
        var plan = ViewPlan.Choose(QualityTable.Of(level), 1280, 720, multisampled, cameraFar: 800f);

        Assert.Equal(new ViewPlan(direct, width, height, far), plan);
    }

    [Fact]
    public void A_camera_that_sees_less_far_than_the_draw_distance_keeps_its_own_far_plane()
    {
        // The nearer of draw distance and camera far plane wins.
        Assert.Equal(90f, ViewPlan.Choose(QualityTable.Of(5), 800, 600, false, cameraFar: 90f).Far);
    }
}
