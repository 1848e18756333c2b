/*
 * Checks Rotation.Blend, which mixes two rotations by a fraction and returns a unit quaternion,
 * with the target's length acting as extra weight. The first half simulates a view settling at 60
 * frames a second: Starts supplies the cases, BaseOf and AxisOf turn them into rotations, and
 * AngleAfter runs the frames and returns the degrees still to go. The settling times depend on the
 * lengths of Front and Back, so normalising those constants would change the behaviour being
 * tested. The second half tests Blend directly on signs, clamping and inputs without a usable
 * length.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class RotationBlendTests
{
    // The camera's raw view constants, blended towards as they are: their length sets the pull.
    static readonly Quaternion Front = new(-6f, 0f, 0f, -15f);
    /// <summary>
    /// About 177 long against 16 for Front, so it pulls some eleven times harder.
    /// </summary>
    static readonly Quaternion Back = new(3.4f, 166.38f, -61.5f, -2.5f);

    const int FramesPerSecond = 60;
    /// <summary>
    /// Per second, so one frame blends by 0.1 / 60, about 0.0017. Front's length raises that to an
    /// effective weight of about 0.027.
    /// </summary>
    const float Rate = 0.1f;

    /// <summary>
    /// Three base rotations, three axes and both signs of the start make 18 cases, which should all
    /// settle alike.
    /// </summary>
    public static TheoryData<string, int, bool> Starts()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var view in new[] { "identity", "turned", "tilted" })
            for (var axis = 0; axis < 3; axis++)
            {
                data.Add(view, axis, false);
                data.Add(view, axis, true);
            }
        return data;
    }

    static Quaternion BaseOf(string view) => view switch
    {
        "identity" => Quaternion.Identity,
        "turned" => Rotation.FromEuler(0f, 137f, 0f),
        _ => Rotation.FromEuler(12f, 250f, -8f),
    };

    /// <summary>
    /// The last axis is skewed and not of unit length, so the start is not only displaced about
    /// coordinate axes.
    /// </summary>
    static Vector3 AxisOf(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => new Vector3(0.3f, -0.5f, 1f),
    };

    // Starts a quarter turn from the settled view and blends for the given number of frames,
    // checking on the way that every frame gets closer (the blend never heads the long way round).
    static double AngleAfter(Quaternion baseRotation, Quaternion constant, Vector3 axis, bool flipStart, int frames, bool normaliseTarget = false)
    {
        // Multiplying by a unit rotation keeps the constant's length, so the target still carries
        // its pull.
        var target = baseRotation * constant;
        if (normaliseTarget)
            target = Quaternion.Normalize(target);
        // The unit version serves for placing the start and measuring the angle; blending goes
        // towards target.
        var view = Quaternion.Normalize(target);
        var current = view * Rotation.AngleAxis(90f, axis);
        if (flipStart)
            current = -current;
        // Guards the set-up: the ranges in the callers only hold for a start 90 degrees away,
        // whichever sign it has.
        Assert.Equal(90.0, RotationAssert.DegreesBetween(view, current), 1e-2);

        var previous = 90.0;
        var t = Rate * (1f / FramesPerSecond);
        for (var frame = 0; frame < frames; frame++)
        {
            // Each result is the next frame's start, so the remaining angle shrinks by a share of
            // itself and never in equal steps.
            current = Rotation.Blend(current, target, t);
            var angle = RotationAssert.DegreesBetween(view, current);
            // The slack allows for rounding once the view has all but settled.
            Assert.True(angle <= previous + 1e-3, $"frame {frame}: {angle} degrees, up from {previous}");
            previous = angle;
        }
        RotationAssert.UnitLength(current);
        return previous;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Front_view_settles_within_about_19_degrees_in_a_second_and_4_in_two(string view, int axis, bool flipStart)
    {
        var baseRotation = BaseOf(view);
        Assert.InRange(AngleAfter(baseRotation, Front, AxisOf(axis), flipStart, FramesPerSecond), 17.5, 20.0);
        Assert.InRange(AngleAfter(baseRotation, Front, AxisOf(axis), flipStart, 2 * FramesPerSecond), 2.8, 4.8);
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_normalised_front_target_would_still_be_about_82_degrees_off_after_a_second(string view, int axis, bool flipStart)
    {
        // With length 1 the weight is only about 0.0017 a frame, or a tenth over the whole second,
        // which barely moves the view. This shows that the settling time in the test above comes
        // from the target's length.
        var angle = AngleAfter(BaseOf(view), Front, AxisOf(axis), flipStart, FramesPerSecond, normaliseTarget: true);
        Assert.InRange(angle, 81.0, 83.5);
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Back_view_settles_within_a_degree_in_about_a_third_of_a_second(string view, int axis, bool flipStart)
    {
        var baseRotation = BaseOf(view);
        // 18 frames are 0.3 seconds and 12 are 0.2. The two bounds together catch a pull that is
        // too strong as well as one that is too weak.
        Assert.True(AngleAfter(baseRotation, Back, AxisOf(axis), flipStart, 18) < 1.0);
        Assert.True(AngleAfter(baseRotation, Back, AxisOf(axis), flipStart, 12) > 1.0);
    }

    [Fact]
    public void Front_constant_is_a_pitch_of_43_6_degrees_down()
    {
        // With only x and w set, the angle is 2 * atan(6 / 15) = 43.6 degrees. Both are negative,
        // which is the same rotation as both positive.
        var front = Quaternion.Normalize(Front);
        var read = Rotation.ToEuler(front);

        Assert.Equal(43.6f, read.X, 0.05f);
        Assert.Equal(0f, read.Y, 1e-3f);
        Assert.Equal(0f, read.Z, 1e-3f);
        RotationAssert.Same(front, Rotation.FromEuler(read), 1e-3);
        RotationAssert.Same(front, Rotation.FromEuler(43.6f, 0f, 0f), 0.01);
        // A positive pitch looks down: forward's y is -sin(43.6°), about -0.69.
        Assert.True(Rotation.Forward(front).Y < -0.68f, "the front view looks down");
    }

    [Fact]
    public void Back_constant_turns_round_and_looks_down()
    {
        var read = Rotation.ToEuler(Quaternion.Normalize(Back));

        Assert.Equal(40.5f, read.X, 0.1f);
        Assert.Equal(183f, read.Y, 0.1f);
        Assert.Equal(3.4f, read.Z, 0.1f);
        // The settling times above rest on these two lengths, so a change to either constant shows
        // up here too.
        Assert.Equal(177.433f, Back.Length(), 1e-3f);
        Assert.Equal(16.155f, Front.Length(), 1e-3f);
    }

    [Fact]
    public void Flipping_the_sign_of_either_end_changes_nothing_but_the_sign()
    {
        var from = Rotation.FromEuler(10f, 20f, 30f);
        var to = Rotation.FromEuler(-40f, 160f, 5f) * 7f;

        var blended = Rotation.Blend(from, to, 0.3f);
        // Exact equality: the target's sign is dropped entirely, while the start's sign carries
        // over to the result, which keeps successive frames on the same side.
        Assert.Equal(blended, Rotation.Blend(from, -to, 0.3f));
        Assert.Equal(-blended, Rotation.Blend(-from, to, 0.3f));
    }

    [Fact]
    public void Takes_the_shorter_way_when_the_target_has_the_opposite_sign()
    {
        var from = Rotation.AngleAxis(10f, Vector3.UnitY);
        var to = -Rotation.AngleAxis(30f, Vector3.UnitY);
        // Halfway from 10 to 30 is 20; mixing in the negated target without flipping it would lead
        // away from that.
        RotationAssert.Same(Rotation.AngleAxis(20f, Vector3.UnitY), Rotation.Blend(from, to, 0.5f), 1e-3);
    }

    [Fact]
    public void A_unit_target_blends_halfway_to_half_the_turn()
    {
        var to = Rotation.AngleAxis(90f, Vector3.UnitY);
        // By symmetry a blend of two unit ends meets the even turn at one half. Other fractions
        // needn't, because mixing components and normalising doesn't turn at a constant speed.
        RotationAssert.Same(Rotation.AngleAxis(45f, Vector3.UnitY), Rotation.Blend(Quaternion.Identity, to, 0.5f), 1e-3);
    }

    [Fact]
    public void A_longer_target_pulls_harder()
    {
        var to = Rotation.AngleAxis(90f, Vector3.UnitY);
        var unit = RotationAssert.DegreesBetween(Quaternion.Identity, Rotation.Blend(Quaternion.Identity, to, 0.1f));
        var longer = RotationAssert.DegreesBetween(Quaternion.Identity, Rotation.Blend(Quaternion.Identity, to * 10f, 0.1f));
        // For a normalised linear mix the two come to about 8.3 and 47.5 degrees, so a factor of 3
        // leaves ample room.
        Assert.True(longer > 3 * unit, $"{longer} degrees against {unit}");
    }

    [Theory]
    [InlineData(-1f, 0.0)]
    [InlineData(0f, 0.0)]
    [InlineData(1f, 90.0)]
    [InlineData(5f, 90.0)]
    public void Fraction_is_clamped_to_the_two_ends(float t, double degreesFromStart)
    {
        // Neither end has unit length, so a clamped fraction must still return a normalised result
        // and not the end as given.
        var from = Quaternion.Identity * 3f;
        var to = Rotation.AngleAxis(90f, Vector3.UnitX) * 4f;
        var blended = Rotation.Blend(from, to, t);
        Assert.Equal(degreesFromStart, RotationAssert.DegreesBetween(Quaternion.Identity, blended), 1e-2);
        RotationAssert.UnitLength(blended);
    }

    [Fact]
    public void A_blend_with_no_length_gives_the_normalised_target()
    {
        var to = Rotation.AngleAxis(50f, Vector3.UnitZ) * 9f;
        // At fraction 0 only the zero-length start counts, so the mix can't be normalised and the
        // target takes over. If the target has no length either, the result is identity.
        RotationAssert.Same(Quaternion.Normalize(to), Rotation.Blend(default, to, 0f), 1e-3);
        RotationAssert.UnitLength(Rotation.Blend(default, to, 0f));
        Assert.Equal(Quaternion.Identity, Rotation.Blend(default, default, 0.5f));
        // A NaN start also falls back to the target; otherwise a view fed with its own last result
        // would stay NaN for good.
        RotationAssert.Same(Quaternion.Normalize(to), Rotation.Blend(new Quaternion(float.NaN, 0f, 0f, 1f), to, 0.5f), 1e-3);
    }
}
