/*
 * Runs a headless host with physics and checks how MotionBlend moves what is drawn between fixed
 * steps. Each test builds the scene, advances frames, then calls Begin once, and only after that
 * reads the corrections and the camera's shift. The expected values come from the body's own
 * blended pose at the clock's step fraction.
 */
using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Krellbrook.Desktop.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Rendering;

/// <summary>Drawing between physics steps: a moving body, what hangs under it and the camera that follows it.</summary>
[Collection(ClassWideStateCollection.Name)]
public sealed class MotionBlendTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly MotionBlend _blend = new();

    public MotionBlendTests() => PhysicsSystem.AddTo(_t.Host);

    public void Dispose() => _t.Dispose();

    (PhysicsBody Body, Transform Wheel) Car()
    {
        var car = _t.Create("car");
        car.Transform.Position = new Vector3(0f, 5f, 0f);
        car.AddComponent<ColliderBox>();
        var body = car.AddComponent<PhysicsBody>();
        // Without gravity the car moves along +Z alone, and without sleep it keeps moving for as
        // many frames as a case asks.
        body.UsesGravity = false;
        body.CanSleep = false;
        body.Velocity = new Vector3(0f, 0f, 20f);
        var wheel = _t.Create("wheel", car.Transform);
        // The wheel has no body of its own and sits off the car's centre, so a correction for it
        // can only come from its parent.
        wheel.Transform.LocalPosition = new Vector3(1f, -0.5f, 1.5f);
        return (body, wheel.Transform);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Everything_under_a_moving_body_is_drawn_where_the_blend_puts_the_body_and_the_logic_pose_stays(int frames)
    {
        var (body, wheel) = Car();
        _t.Frames(frames, 1f / 60f);
        var logic = wheel.Position;

        _blend.Begin(_t.Host, camera: null);

        Assert.True(body.TryBlendedPose(_t.Host.Time.FixedStepFraction, out var blended, out _));
        Assert.True(_blend.TryCorrection(wheel, out var correction));
        // The correction is applied to a world position, not a local one.
        var drawn = Vector3.Transform(logic, correction);
        // Nothing here turns the car, so the wheel's offset from it is the same in the blended
        // pose as in the stepped one.
        Assert.True(Vector3.Distance(blended + (logic - body.Transform.Position), drawn) < 1e-4f, $"{drawn} vs {blended}");
        Assert.Equal(logic, wheel.Position);
        Assert.Equal(1, _blend.Blended);
    }

    [Fact]
    public void The_camera_that_follows_the_body_moves_with_its_blend_and_a_still_body_needs_none()
    {
        var (body, _) = Car();
        var still = _t.Create("crate");
        still.AddComponent<ColliderBox>();
        still.AddComponent<PhysicsBody>().UsesGravity = false;
        var view = _t.Create("camera");
        var camera = view.AddComponent<ViewCamera>();
        camera.Follows = body.Transform;
        _t.Frames(4, 1f / 60f);

        _blend.Begin(_t.Host, camera);

        body.TryBlendedPose(_t.Host.Time.FixedStepFraction, out var blended, out _);
        Assert.Equal(blended - body.Transform.Position, _blend.CameraShift);
        // The car drives towards +Z, so lagging behind the step shows as a negative Z.
        Assert.True(_blend.CameraShift.Z < 0f, "drawn behind the stepped pose, never ahead of it");
        Assert.False(_blend.TryCorrection(still.Transform, out _));
    }
}
