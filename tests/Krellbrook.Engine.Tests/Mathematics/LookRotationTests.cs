/*
 * Checks that Rotation.LookRotation sends +z to the given forward and brings +y as near as
 * possible to the given up. Ordinary inputs are compared with the axes of the result or with a
 * rotation known in advance. The remaining cases are those where up says nothing useful, being
 * zero or parallel to forward, and where forward itself is zero.
 */
using System.Numerics;
using Krellbrook.Engine.Mathematics;

namespace Krellbrook.Engine.Tests.Mathematics;

public class LookRotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(-60f, 250f, 95f)]
    [InlineData(89f, 10f, 170f)]
    [InlineData(10f, 170f, -170f)]
    public void Rebuilds_a_rotation_from_its_forward_and_up(float x, float y, float z)
    {
        var q = Rotation.FromEuler(x, y, z);
        // Forward and up of a rotation are perpendicular and fix it completely, so the same
        // rotation must come back, though its quaternion may have the opposite sign.
        var look = Rotation.LookRotation(Rotation.Forward(q), Rotation.Up(q));
        RotationAssert.Same(q, look, 1e-2);
        RotationAssert.UnitLength(look);
    }

    [Fact]
    public void Up_is_kept_as_close_as_forward_allows()
    {
        // Neither vector has unit length and they aren't perpendicular, so LookRotation has to
        // normalise both and drop the part of up that lies along forward.
        var forward = new Vector3(2f, 1f, 2f);
        var up = new Vector3(0f, 5f, 0f);
        var look = Rotation.LookRotation(forward, up);

        RotationAssert.Near(Vector3.Normalize(forward), Rotation.Forward(look));
        var lookUp = Rotation.Up(look);
        Assert.Equal(0f, Vector3.Dot(lookUp, Rotation.Forward(look)), 1e-5f);
        // Up stays in the plane of forward and the wanted up, on the wanted side.
        Assert.Equal(0f, Vector3.Dot(lookUp, Vector3.Cross(forward, up)), 1e-4f);
        // An up pointing the opposite way would pass the two dot product checks above, so the side
        // is checked separately.
        Assert.True(lookUp.Y > 0f);
        // Up cross forward gives right, as y cross z gives x; the other order would give left.
        RotationAssert.Near(Vector3.Normalize(Vector3.Cross(up, forward)), Rotation.Right(look));
    }

    [Fact]
    public void Looking_backwards_turns_half_round_about_up()
    {
        // Turning +z onto -z is a half turn for which many axes are equally short, so the choice
        // of y has to be pinned.
        RotationAssert.Same(Rotation.AngleAxis(180f, Vector3.UnitY), Rotation.LookRotation(-Vector3.UnitZ, Vector3.UnitY), 1e-3);
        // With no usable up it still keeps +y up rather than rolling over.
        RotationAssert.Same(Rotation.AngleAxis(180f, Vector3.UnitY), Rotation.LookRotation(-Vector3.UnitZ, -Vector3.UnitZ), 1e-3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    public void Up_along_forward_still_looks_along_forward(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        // Parallel vectors have a zero cross product and so define no right axis. Roll is left
        // open, and only the direction and unit length are checked.
        var look = Rotation.LookRotation(forward, forward * 2f);
        RotationAssert.Near(Vector3.Normalize(forward), Rotation.Forward(look));
        RotationAssert.UnitLength(look);
        RotationAssert.Near(Vector3.Normalize(forward), Rotation.Forward(Rotation.LookRotation(forward, Vector3.Zero)));
    }

    [Fact]
    public void Up_along_forward_takes_the_shortest_turn_onto_it()
    {
        // Straight up from +z is a pitch of -90 about x, so up ends on -z.
        RotationAssert.Same(Rotation.AngleAxis(-90f, Vector3.UnitX), Rotation.LookRotation(Vector3.UnitY, Vector3.UnitY), 1e-3);
        // Turning +z onto +x is 90 degrees about y, which leaves up where it was.
        RotationAssert.Same(Rotation.AngleAxis(90f, Vector3.UnitY), Rotation.LookRotation(Vector3.UnitX, Vector3.UnitX), 1e-3);
    }

    [Fact]
    public void A_zero_forward_is_no_rotation()
    {
        // Exact equality: without a direction the result is identity itself, not NaN from
        // normalising a zero vector.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
    }
}
