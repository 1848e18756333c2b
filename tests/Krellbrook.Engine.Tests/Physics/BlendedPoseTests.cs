/*
 * Covers TryBlendedPose, which mixes the poses from a body's last two physics steps so that drawn
 * motion stays even between steps. The tests run a body through PhysicsRig, ask for the pose at a
 * fraction of a step and compare it with what the motion predicts. The call returns false, with
 * the current position, when the body is at rest or was moved since the step.
 */
using System.Numerics;
using Krellbrook.Engine.Physics;

namespace Krellbrook.Engine.Tests.Physics;

/// <summary>The pose drawing blends between a body's last two physics steps.</summary>
public sealed class BlendedPoseTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Without gravity or sleep the body starts at x = 0 and keeps to a straight line along x, so
    /// its position follows from the elapsed time alone.
    /// </summary>
    PhysicsBody Glider()
    {
        var crate = _rig.Crate("glider", new Vector3(0f, 10f, 0f));
        crate.UsesGravity = false;
        crate.CanSleep = false;
        crate.Velocity = new Vector3(10f, 0f, 0f);
        return crate;
    }

    [Theory]
    [InlineData(60f, 7)]
    [InlineData(60f, 8)]
    [InlineData(60f, 9)]
    [InlineData(144f, 13)]
    [InlineData(30f, 5)]
    [InlineData(50f, 10)]
    public void The_blended_pose_runs_one_step_behind_time_whatever_the_frame_rate(float fps, int frames)
    {
        // Seven frames at 60 fps last 0.1167 s, so x should be 10 × 0.0967 = 0.967. That is five
        // sixths of the way from 0.8 after step four to 1.0 after step five.
        var glider = Glider();
        _rig.T.Frames(frames, 1f / fps);
        var fraction = _rig.Host.Time.FixedStepFraction;
        var logic = glider.Transform.Position;

        var moved = glider.TryBlendedPose(fraction, out var position, out _);

        Assert.True(moved);
        // At 10 m/s: where the body was one step (0.02 s) before the frame's time, so the motion stays even
        // when a frame holds no step or two.
        Assert.Equal(10f * (frames / fps - GameTime.FixedDeltaTime), position.X, 3);
        Assert.InRange(fraction, 0f, 1f);
        // Asking for the drawn pose must leave the transform that game code reads untouched.
        Assert.Equal(logic, glider.Transform.Position);
    }

    [Fact]
    public void The_rotation_is_blended_along_the_shorter_arc()
    {
        var glider = Glider();
        glider.Velocity = Vector3.Zero;
        glider.AngularVelocity = new Vector3(0f, 1f, 0f);
        _rig.Steps(1);

        Assert.True(glider.TryBlendedPose(0.5f, out _, out var rotation));
        // The body began at identity, so halfway between that and its rotation after one step is
        // the expected blend. Reading the real end rotation keeps the test free of assumptions
        // about drag.
        var half = Quaternion.Slerp(Quaternion.Identity, glider.Transform.Rotation, 0.5f);
        Assert.True(Quaternion.Dot(half, rotation) > 0.99999f, $"{rotation} is not halfway to {glider.Transform.Rotation}");
    }

    [Fact]
    public void A_body_moved_by_game_code_since_the_step_is_drawn_where_it_was_put()
    {
        var glider = Glider();
        _rig.Steps(3);
        var put = new Vector3(-50f, 2f, 4f);
        // Blending here would draw the body somewhere between its old path and the new place, so
        // the position just written must win at once.
        glider.Transform.Position = put;

        Assert.False(glider.TryBlendedPose(0.5f, out var position, out _));
        Assert.Equal(put, position);
    }

    [Fact]
    public void A_body_at_rest_has_nothing_to_blend()
    {
        var glider = Glider();
        glider.Velocity = Vector3.Zero;
        _rig.Steps(3);

        Assert.False(glider.TryBlendedPose(0.5f, out var position, out _));
        Assert.Equal(glider.Transform.Position, position);
    }
}
