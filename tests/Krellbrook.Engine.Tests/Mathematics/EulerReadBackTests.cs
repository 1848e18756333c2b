/*
 * Checks that Rotation.ToEuler turns a quaternion back into degrees that are both readable and
 * correct. The usual path is FromEuler, then ToEuler, then a comparison with the expected angles,
 * and finally a rebuild through FromEuler that RotationAssert.Same compares with the start. The
 * rebuild matters because several sets of angles describe one rotation. Separate cases cover
 * straight up and down, where turn and roll can't be told apart, as well as random, scaled and
 * zero quaternions.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class EulerReadBackTests
{
    /// <summary>
    /// In degrees, and finer than the smallest negative angles below that matter, so -0.003 can't
    /// pass as 0.
    /// </summary>
    const float AngleTolerance = 1e-3f;

    /// <summary>
    /// Angles read in 0..360 except just below zero, where a tiny negative stays negative rather
    /// than jumping to nearly 360: -0.005 is kept, while -0.006 becomes 359.994. In the same way
    /// 359.999 comes back as -0.001. In the folded cases at the end the pitch becomes 180 minus
    /// itself and turn and roll each gain 180, so (120, 30, 0) reads (60, 210, 180).
    /// </summary>
    [Theory]
    // in: x, y, z; read back: x, y, z
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-0.003f, 0f, 0f, -0.003f, 0f, 0f)]
    [InlineData(0f, -0.003f, 0f, 0f, -0.003f, 0f)]
    [InlineData(0f, 0f, -0.003f, 0f, 0f, -0.003f)]
    [InlineData(-0.005f, -0.002f, -0.001f, -0.005f, -0.002f, -0.001f)]
    [InlineData(0.004f, 0.002f, 0.001f, 0.004f, 0.002f, 0.001f)]
    [InlineData(-0.006f, 0f, 0f, 359.994f, 0f, 0f)]
    [InlineData(0f, 0f, -0.01f, 0f, 0f, 359.99f)]
    [InlineData(359.99f, 0f, 0f, 359.99f, 0f, 0f)]
    [InlineData(0f, 359.99f, 0f, 0f, 359.99f, 0f)]
    [InlineData(0f, 0f, 359.99f, 0f, 0f, 359.99f)]
    [InlineData(359.999f, 359.999f, 359.999f, -0.001f, -0.001f, -0.001f)]
    [InlineData(360f, 360f, 360f, 0f, 0f, 0f)]
    [InlineData(720f, -360f, 1080f, 0f, 0f, 0f)]
    [InlineData(45f, 0f, 0f, 45f, 0f, 0f)]
    [InlineData(300f, 0f, 0f, 300f, 0f, 0f)]
    [InlineData(-60f, 0f, 0f, 300f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, 270f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 180f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 270f, 0f, 0f, 270f)]
    [InlineData(30f, 120f, 45f, 30f, 120f, 45f)]
    [InlineData(10f, 200f, 300f, 10f, 200f, 300f)]
    [InlineData(350f, 10f, 5f, 350f, 10f, 5f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(89f, 180f, 270f, 89f, 180f, 270f)]
    [InlineData(271f, 359.99f, 0.5f, 271f, 359.99f, 0.5f)]
    // Pitch past straight down reads as the same rotation with the pitch folded back.
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(120f, 30f, 0f, 60f, 210f, 180f)]
    [InlineData(200f, 90f, 10f, 340f, 270f, 190f)]
    public void Reads_back_the_angles_of_a_rotation(float x, float y, float z, float readX, float readY, float readZ)
    {
        var q = Rotation.FromEuler(x, y, z);
        var read = Rotation.ToEuler(q);

        Assert.Equal(readX, read.X, AngleTolerance);
        Assert.Equal(readY, read.Y, AngleTolerance);
        Assert.Equal(readZ, read.Z, AngleTolerance);
        // Same ignores the quaternion's overall sign, since q and -q are one rotation.
        RotationAssert.Same(q, Rotation.FromEuler(read), 1e-3);
    }

    /// <summary>
    /// At a pitch of 90 the turn reads y - z, as in 30 - 20 = 10; at -90 or 270 it reads y + z, as
    /// in 30 + 20 = 50.
    /// </summary>
    [Theory]
    // Looking straight up or down, turn and roll act about the same world axis: the roll reads 0
    // and the turn carries their sum or difference.
    [InlineData(90f, 30f, 0f, 30f)]
    [InlineData(90f, 30f, 20f, 10f)]
    [InlineData(90f, 0f, 0f, 0f)]
    [InlineData(-90f, 30f, 20f, 50f)]
    [InlineData(270f, 200f, 100f, 300f)]
    public void Straight_up_or_down_reads_without_NaN_and_puts_the_roll_into_the_turn(float x, float y, float z, float readY)
    {
        var q = Rotation.FromEuler(x, y, z);
        var read = Rotation.ToEuler(q);

        // A pitch of -90 is expected as 270, following the 0..360 reading.
        Assert.Equal(x < 0f ? x + 360f : x, read.X, 1e-2f);
        Assert.Equal(readY, read.Y, 1e-2f);
        // Compared without a tolerance: the roll has to be set to zero here, not computed to
        // something close to it.
        Assert.Equal(0f, read.Z);
        RotationAssert.Same(q, Rotation.FromEuler(read), 1e-2);
    }

    /// <summary>
    /// This close to vertical, a small rounding error can move many degrees between turn and roll,
    /// so the single angles aren't compared, only the rotation they rebuild. The second case lies
    /// just past vertical.
    /// </summary>
    [Theory]
    [InlineData(89.999f, 30f, 20f)]
    [InlineData(90.0004f, 30f, 20f)]
    [InlineData(-89.9999f, 140f, -70f)]
    public void Next_to_straight_up_or_down_the_angles_still_rebuild_the_rotation(float x, float y, float z)
    {
        var q = Rotation.FromEuler(x, y, z);
        var read = Rotation.ToEuler(q);
        RotationAssert.Same(q, Rotation.FromEuler(read), 1e-2);
    }

    [Fact]
    public void A_straight_down_rotation_built_from_axes_reads_cleanly()
    {
        // The right-hand factor acts first: pitch down by 90, then turn by 40 about the world's y.
        // Building it this way keeps FromEuler out of the test.
        var q = Rotation.AngleAxis(40f, Vector3.UnitY) * Rotation.AngleAxis(90f, Vector3.UnitX);
        var read = Rotation.ToEuler(q);
        Assert.Equal(90f, read.X, 1e-2f);
        Assert.Equal(40f, read.Y, 1e-2f);
        Assert.Equal(0f, read.Z);
    }

    [Fact]
    public void Every_angle_read_lies_in_the_read_range()
    {
        // A fixed seed: the same thousand rotations every run.
        var random = new Random(20240611);
        // The range is a full 360 degrees wide, shifted down by the limit under which small
        // negatives are kept.
        var low = -Rotation.NegativeReadLimitDegrees;
        var high = 360f - Rotation.NegativeReadLimitDegrees;
        for (var i = 0; i < 1000; i++)
        {
            // Four components between -1 and 1, normalised, give rotations in all directions,
            // including ones that no tidy set of angles would suggest.
            var q = Quaternion.Normalize(new Quaternion(
                random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f,
                random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
            var read = Rotation.ToEuler(q);
            foreach (var angle in new[] { read.X, read.Y, read.Z })
                Assert.InRange(angle, low, high);
            // Pitch only spans a half circle, 0 to 90 and 270 to 360; anything between would be a
            // rotation that should have been folded. The 0.01 is slack for rounding at the
            // vertical.
            Assert.True(read.X <= 90.01f || read.X >= 269.99f, $"pitch {read.X} beyond straight up or down");
            RotationAssert.Same(q, Rotation.FromEuler(read), 1e-2);
        }
    }

    [Fact]
    public void Length_of_the_quaternion_does_not_change_the_angles()
    {
        var q = Rotation.FromEuler(25f, 140f, 300f);
        // Scaling a quaternion leaves its rotation alone, so ToEuler has to allow for the length.
        // The default value has length zero and must give zero angles rather than NaN from a
        // division.
        var read = Rotation.ToEuler(q * 16f);
        Assert.Equal(25f, read.X, AngleTolerance);
        Assert.Equal(140f, read.Y, AngleTolerance);
        Assert.Equal(300f, read.Z, AngleTolerance);
        Assert.Equal(Vector3.Zero, Rotation.ToEuler(default));
    }

    [Fact]
    public void Zero_angles_read_as_positive_zero()
    {
        var read = Rotation.ToEuler(Quaternion.Identity);
        // Negative zero equals zero in an ordinary comparison, so only the sign test can tell them
        // apart.
        Assert.False(float.IsNegative(read.X) || float.IsNegative(read.Y) || float.IsNegative(read.Z), $"read {read}");
    }
}
