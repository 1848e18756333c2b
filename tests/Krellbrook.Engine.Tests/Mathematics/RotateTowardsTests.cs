/*
 * Checks Rotation.RotateTowards, which turns one rotation towards another by at most a given
 * number of degrees, and Rotation.Angle, which measures the turn between two. Pairs feeds the same
 * start and target angles to the tests within reach and beyond reach of the limit. Where the
 * target is within reach the result must equal it exactly, so that a caller stepping each frame
 * arrives and stays. Partial turns are measured with RotationAssert rather than Rotation.Angle, so
 * an error in Angle can't hide one in RotateTowards.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class RotateTowardsTests
{
    /// <summary>
    /// Start and target as Euler angles in degrees. They include a 160 degree pitch, a turn just
    /// short of the half circle where the shorter way becomes ambiguous, and a turn that crosses 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Pairs() => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 90f, 0f) },
        { new Vector3(10f, 20f, 30f), new Vector3(-40f, 200f, 5f) },
        { new Vector3(80f, 0f, 0f), new Vector3(-80f, 0f, 0f) },
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 179f, 0f) },
        { new Vector3(5f, 350f, 0f), new Vector3(0f, 10f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Within_reach_returns_the_target_itself(Vector3 fromEuler, Vector3 toEuler)
    {
        var from = Rotation.FromEuler(fromEuler);
        var to = Rotation.FromEuler(toEuler);
        var angle = Rotation.Angle(from, to);

        // The extra 1e-3 keeps rounding in the measured angle from leaving the target just out of
        // reach.
        Assert.Equal(to, Rotation.RotateTowards(from, to, angle + 1e-3f));
        Assert.Equal(to, Rotation.RotateTowards(from, to, 1000f));
        // The target comes back with the sign it was given, even if the shorter arc was found by
        // flipping it.
        Assert.Equal(-to, Rotation.RotateTowards(from, -to, 1000f));
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Beyond_reach_turns_exactly_the_limit_along_the_arc(Vector3 fromEuler, Vector3 toEuler)
    {
        var from = Rotation.FromEuler(fromEuler);
        var to = Rotation.FromEuler(toEuler);
        var total = RotationAssert.DegreesBetween(from, to);
        // The last limit stops half a degree short of the target, close to the switch to returning
        // it outright.
        foreach (var limit in new[] { 0.5f, 10f, (float)total * 0.5f, (float)total - 0.5f })
        {
            var turned = Rotation.RotateTowards(from, to, limit);
            Assert.Equal(limit, RotationAssert.DegreesBetween(from, turned), 1e-2);
            // Together with the check before, this puts the result on the shorter arc: off the
            // arc, the two angles would add up to more than the total.
            Assert.Equal(total - limit, RotationAssert.DegreesBetween(turned, to), 1e-2);
            RotationAssert.UnitLength(turned);
        }
    }

    [Fact]
    public void Takes_the_shorter_arc_whatever_the_signs()
    {
        var from = Rotation.AngleAxis(10f, Vector3.UnitY);
        // Negating a quaternion keeps its rotation but makes its dot product with the start
        // negative. Followed as it stands, it would lead the long way round, while 10 plus 20
        // degrees should give 30.
        var to = -Rotation.AngleAxis(50f, Vector3.UnitY);
        RotationAssert.Same(Rotation.AngleAxis(30f, Vector3.UnitY), Rotation.RotateTowards(from, to, 20f), 1e-3);
        RotationAssert.Same(Rotation.AngleAxis(30f, Vector3.UnitY), Rotation.RotateTowards(-from, to, 20f), 1e-3);

        // 170 to -170 is 20 degrees through 180, not 340 back through 0.
        var across = Rotation.RotateTowards(Rotation.AngleAxis(170f, Vector3.UnitY), Rotation.AngleAxis(-170f, Vector3.UnitY), 10f);
        RotationAssert.Same(Rotation.AngleAxis(180f, Vector3.UnitY), across, 1e-3);
    }

    [Fact]
    public void Turns_about_the_axis_between_the_two()
    {
        // The axis is deliberately not of unit length and is not a coordinate axis. A limit of 30
        // on a 90 degree turn should stop a third of the way about that same axis.
        var axis = new Vector3(1f, 1f, 0f);
        var turned = Rotation.RotateTowards(Quaternion.Identity, Rotation.AngleAxis(90f, axis), 30f);
        RotationAssert.Same(Rotation.AngleAxis(30f, axis), turned, 1e-3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void No_limit_or_a_negative_one_stays_put(float limit)
    {
        var from = Rotation.FromEuler(10f, 20f, 30f);
        // The start must come back unchanged; a negative limit doesn't turn away from the target.
        Assert.Equal(from, Rotation.RotateTowards(from, Rotation.FromEuler(0f, 90f, 0f), limit));
    }

    [Fact]
    public void Stepping_a_degree_a_frame_lands_exactly_on_the_target()
    {
        var to = Rotation.FromEuler(30f, 60f, 0f);
        var current = Quaternion.Identity;
        // The turn is about 66.5 degrees, so this gives 67 frames: 66 full steps and a last one of
        // under half a degree, which is within reach and returns the target itself.
        var frames = (int)Math.Ceiling(RotationAssert.DegreesBetween(current, to));
        for (var frame = 0; frame < frames; frame++)
            current = Rotation.RotateTowards(current, to, 1f);
        Assert.Equal(to, current);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(1f, 1f)]
    [InlineData(90f, 90f)]
    [InlineData(179f, 179f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(-30f, 30f)]
    [InlineData(360f, 0f)]
    public void Angle_is_the_shorter_arc(float degrees, float expected)
    {
        var a = Rotation.FromEuler(15f, 40f, -20f);
        var axis = new Vector3(0.2f, 1f, -0.4f);
        // A turn of the given size multiplied on the right leaves exactly that angle between a and
        // b, whatever a is. Beyond 180 the shorter way counts, so 270 reads 90.
        var b = a * Rotation.AngleAxis(degrees, axis);

        Assert.Equal(expected, Rotation.Angle(a, b), 2e-3f);
        Assert.Equal(expected, Rotation.Angle(b, a), 2e-3f);
        // Neither sign nor length changes a rotation, so Angle must ignore both.
        Assert.Equal(expected, Rotation.Angle(-a, b * 3f), 2e-3f);
    }

    [Fact]
    public void Angle_keeps_small_turns_precise()
    {
        // The cosine of so small a half angle rounds to 1 in a float, so an arc cosine of the dot
        // product would give 0 and fail here.
        Assert.Equal(0.001f, Rotation.Angle(Quaternion.Identity, Rotation.AngleAxis(0.001f, Vector3.UnitX)), 1e-5f);
    }
}
