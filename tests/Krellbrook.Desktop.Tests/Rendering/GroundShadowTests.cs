/*
 * Checks the size of the shadow under a turned box, as worked out by GroundShadow from its size
 * and rotation.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Desktop.Tests.Rendering;

public class GroundShadowTests
{
    /// <summary>
    /// The radius is 0.575 of the footprint's longer side: 4 gives 2.3, and the tipped pole's 6
    /// gives 3.45. Yaw alone changes neither result.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 4f, 0f, 0f, 2.3f, 0.5f)]
    [InlineData(2f, 1f, 4f, 90f, 0f, 2.3f, 0.5f)]
    [InlineData(1f, 6f, 1f, 0f, 0f, 0.575f, 3f)]
    // A tall pole tipped over lies on the ground: wide footprint, low top.
    [InlineData(1f, 6f, 1f, 0f, 90f, 3.45f, 0.5f)]
    public void The_shadow_follows_the_turned_box_s_footprint_and_bottom(float x, float y, float z, float yaw, float roll, float radius, float halfHeight)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);
        var size = new Vector3(x, y, z);

        Assert.Equal(radius, GroundShadow.Radius(size, rotation), 3);
        Assert.Equal(halfHeight, GroundShadow.HalfHeight(size, rotation), 3);
    }
}
