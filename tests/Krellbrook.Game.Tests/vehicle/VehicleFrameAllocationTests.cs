/*
 * Measures the memory allocated by 120 frames of a driving car, and again by 120 frames of the
 * same car at rest. The scene is built first and run for seconds of game time, so that one-time
 * allocations fall outside the measured frames; that is why the measurement itself asks for no
 * warm-up. The second measurement continues from the first, with the throttle released and the
 * brake held.
 */
using System.Numerics;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>Driving and resting frames, with the camera, dust and props at work, allocate nothing once under way.</summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleFrameAllocationTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Steady_driving_and_a_frozen_rest_allocate_nothing_per_frame()
    {
        _rig.Ground();
        var car = new GameCar(_rig, new Vector3(0.3f, 0.6f, -250f));
        var dust = _rig.Create("dust", car.Root.Transform);
        dust.Transform.LocalPosition = new Vector3(0f, -0.2f, -2.4f);
        _rig.Create("puff", dust.Transform).AddComponent(new ParticleEmitter { EmissionRate = 0f });
        dust.AddComponent<OnGround>();
        _rig.Create("camera").AddComponent<SmoothOrbitCam>();
        _rig.Create("turbine").AddComponent<turbinerotate>();
        GamePlay.value = 1;
        _rig.Axis(AxisNames.Vertical, 1f);
        _rig.Seconds(4f);

        Assert.Equal(0, Allocations.Of(Frame, 120, warmUp: 0));

        _rig.Axis(AxisNames.Vertical, 0f);
        _rig.BrakeKey(true);
        _rig.Seconds(5f);
        // Confirms that the body has really been frozen, since otherwise the second measurement
        // would cover a car still settling.
        Assert.True(car.Body.IsKinematic);
        Assert.Equal(0, Allocations.Of(Frame, 120, warmUp: 0));

        void Frame() => _rig.Frames(1);
    }
}
