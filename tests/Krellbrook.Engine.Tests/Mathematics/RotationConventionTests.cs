/*
 * Pins down the sign and order conventions of Rotation: +Z is forward, +Y is up, +X is right, and
 * angles are in degrees. Single-axis tests fix the sense of pitch, turn and roll by following the
 * unit axes to hand-worked directions. The combined tests then fix the order in which FromEuler
 * joins those three angles, which rests on the right factor of a quaternion product acting first.
 * Exact comparisons are kept for results that should come out without rounding, and RotationAssert
 * handles the rest.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class RotationConventionTests
{
    [Fact]
    public void Product_is_the_Hamilton_product_with_the_right_factor_acting_first()
    {
        // i * j = k and j * i = -k pin the order of the operator.
        Assert.Equal(new Quaternion(0, 0, 1, 0), new Quaternion(1, 0, 0, 0) * new Quaternion(0, 1, 0, 0));
        Assert.Equal(new Quaternion(0, 0, -1, 0), new Quaternion(0, 1, 0, 0) * new Quaternion(1, 0, 0, 0));

        // With these values b then a takes v to (-0.2, -1, -0.3), while a then b would give (1,
        // 0.3, -0.2), so a swapped order can't pass.
        var a = Rotation.AngleAxis(90f, Vector3.UnitY);
        var b = Rotation.AngleAxis(90f, Vector3.UnitX);
        var v = new Vector3(0.3f, -0.2f, 1f);
        RotationAssert.Near(Vector3.Transform(Vector3.Transform(v, b), a), Vector3.Transform(v, a * b));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void Positive_pitch_tilts_forward_down(float degrees)
    {
        // At 30° forward becomes (0, -0.5, 0.866), and at -45° it points up with y = +0.707.
        // FromEuler and AngleAxis must agree on that sign.
        var radians = degrees * MathF.PI / 180f;
        var expected = new Vector3(0f, -MathF.Sin(radians), MathF.Cos(radians));
        RotationAssert.Near(expected, Rotation.Forward(Rotation.FromEuler(degrees, 0f, 0f)));
        RotationAssert.Near(expected, Rotation.Forward(Rotation.AngleAxis(degrees, Vector3.UnitX)));
    }

    [Fact]
    public void Positive_turn_takes_forward_towards_plus_x()
    {
        RotationAssert.Near(Vector3.UnitX, Rotation.Forward(Rotation.FromEuler(0f, 90f, 0f)));
        RotationAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(90f, Vector3.UnitY)));
        // Right has to swing to -z as well; forward alone would not show that the whole frame
        // turned.
        RotationAssert.Near(-Vector3.UnitZ, Rotation.Right(Rotation.FromEuler(0f, 90f, 0f)));
    }

    [Fact]
    public void Positive_roll_takes_right_towards_up()
    {
        var q = Rotation.FromEuler(0f, 0f, 90f);
        RotationAssert.Near(Vector3.UnitY, Rotation.Right(q));
        RotationAssert.Near(-Vector3.UnitX, Rotation.Up(q));
        RotationAssert.Near(Vector3.UnitZ, Rotation.Forward(q));
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_turn()
    {
        // Pitch before turn: forward goes straight down and the turn can't move it.
        RotationAssert.Near(-Vector3.UnitY, Rotation.Forward(Rotation.FromEuler(90f, 90f, 0f)));
        // Roll before turn: up is rolled to -x, then the turn swings it to +z.
        RotationAssert.Near(Vector3.UnitZ, Rotation.Up(Rotation.FromEuler(0f, 90f, 90f)));
        // Roll before pitch: right is rolled to +y, then the pitch tips it to +z.
        RotationAssert.Near(Vector3.UnitZ, Rotation.Right(Rotation.FromEuler(90f, 0f, 90f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(20f, 130f, -75f)]
    [InlineData(-80f, 300f, 200f)]
    [InlineData(90f, 90f, 90f)]
    public void FromEuler_is_turn_times_pitch_times_roll(float x, float y, float z)
    {
        // The rightmost factor acts first, so this product rolls, then pitches, then turns. The
        // rows include angles beyond 180° and a pitch of 90°, where turn and roll share an axis.
        var expected = Rotation.AngleAxis(y, Vector3.UnitY) * Rotation.AngleAxis(x, Vector3.UnitX) * Rotation.AngleAxis(z, Vector3.UnitZ);
        var actual = Rotation.FromEuler(x, y, z);
        RotationAssert.Same(expected, actual, 1e-3);
        RotationAssert.UnitLength(actual);
        // The vector overload must give exactly the same floats, with x, y and z read as pitch,
        // turn and roll.
        Assert.Equal(actual, Rotation.FromEuler(new Vector3(x, y, z)));
    }

    [Fact]
    public void AngleAxis_takes_any_length_of_axis_and_a_zero_axis_means_no_rotation()
    {
        RotationAssert.Same(Rotation.AngleAxis(40f, Vector3.UnitY), Rotation.AngleAxis(40f, new Vector3(0f, 7f, 0f)), 1e-4);
        RotationAssert.UnitLength(Rotation.AngleAxis(40f, new Vector3(3f, -2f, 9f)));
        // A zero axis has no direction to normalise, so the result must be the exact identity and
        // not NaN.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(40f, Vector3.Zero));
    }

    [Fact]
    public void Identity_keeps_the_axes()
    {
        Assert.Equal(Vector3.UnitZ, Rotation.Forward(Quaternion.Identity));
        Assert.Equal(Vector3.UnitY, Rotation.Up(Quaternion.Identity));
        Assert.Equal(Vector3.UnitX, Rotation.Right(Quaternion.Identity));
    }
}
