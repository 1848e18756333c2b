/*
 * Loads a complete level from JSON text and checks that the stored values arrive in the live
 * components. The text is parsed by SceneReader, put in the host's catalog under a name and loaded
 * by that name, after the sound clips it mentions have been added to the assets. Two frames under
 * full throttle then show that the references are usable and not merely set, since the controller
 * must drive the very wheels it was given.
 */
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Tests.Vehicle;

/// <summary>A car as scene data stores it: the wheel records, references, clips and templates reach the components.</summary>
[Collection(GameStateCollection.Name)]
public sealed class VehicleSceneDataTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fields point to other things in three ways: ref gives the id of an object, asset the name of
    /// a registered clip, and template a key in the templates table. The controller names wheels 10
    /// to 13 before the children with those ids appear, so references have to work forwards in the
    /// text. They also cross between objects, as the spinner and aircraft use the car's object 20.
    /// The car hangs at y = 50 with gravity off, so the level needs no ground.
    /// </summary>
    const string Level = """
    {
      "format": 1,
      "templates": { "finish-effect": { "name": "Sparks", "tag": "effect" } },
      "objects": [
        { "name": "BrakeSound", "tag": "brakesound", "components": [ { "type": "SoundSource", "fields": { "PlayOnStart": false } } ] },
        { "id": 1, "name": "Car", "tag": "Player", "position": [0, 50, 0],
          "components": [
            { "type": "PhysicsBody", "fields": { "Mass": 1500, "UsesGravity": false } },
            { "type": "SoundSource", "fields": { "PlayOnStart": false } },
            { "type": "OffroadCarController", "fields": {
                "Wheels": [ { "wheelCollider": { "ref": 10 }, "Steering": true }, { "wheelCollider": { "ref": 11 } },
                            { "wheelCollider": { "ref": 12 } }, { "wheelCollider": { "ref": 13 } } ],
                "SteeringAngle": 30, "BrakingTorque": 3000, "MaxSpeed": 12, "EnginePower": 2000,
                "CenterOfMass": { "ref": 20 }, "BrakeAudioClip": { "asset": "brake" },
                "Reverselight": [ { "ref": 30 } ], "Brakelight": [ { "ref": 31 } ], "Headlight": [ { "ref": 32 } ] } },
            { "type": "JeeepBehavior", "fields": {
                "Particle_Effect": { "template": "finish-effect" }, "ParticleSound": { "asset": "burst" },
                "WonCelebration": { "asset": "won" }, "coincollected": { "asset": "coin" } } } ],
          "children": [
            { "id": 10, "name": "WheelFrontLeft", "tag": "wheels", "position": [-0.8, 0, 1.3], "components": [ { "type": "RayWheel" } ] },
            { "id": 11, "name": "WheelFrontRight", "tag": "wheels", "position": [0.8, 0, 1.3], "components": [ { "type": "RayWheel" } ] },
            { "id": 12, "name": "WheelRearLeft", "tag": "wheels", "position": [-0.8, 0, -1.3], "components": [ { "type": "RayWheel" } ] },
            { "id": 13, "name": "WheelRearRight", "tag": "wheels", "position": [0.8, 0, -1.3], "components": [ { "type": "RayWheel" } ] },
            { "id": 20, "name": "CenterOfMass", "position": [0, 0.1, 0] },
            { "id": 30, "name": "ReverseLamp", "active": false },
            { "id": 31, "name": "BrakeLamp", "active": false },
            { "id": 32, "name": "HeadLamp", "active": false },
            { "name": "Dust", "components": [ { "type": "OnGround" } ], "children": [ { "name": "Puff", "active": false, "components": [ { "type": "ParticleEmitter" } ] } ] } ] },
        { "name": "Mine", "children": [
            { "name": "Light", "components": [ { "type": "MeshVisual" } ] },
            { "name": "Charge", "components": [ { "type": "MineExplosion", "fields": { "MineExplosionEffect": { "template": "finish-effect" } } } ] } ] },
        { "name": "Turntable", "rotation": [-90, 0, 0], "components": [
            { "type": "CicleRotate", "fields": { "left": true, "TurningAngle": 8 } }, { "type": "ColliderBox", "fields": { "IsTrigger": true } } ] },
        { "name": "Camera", "components": [ { "type": "SmoothOrbitCam", "fields": { "DistanceCam": 7, "MinDistance": 5, "MaxDistance": 10, "CamerasType": [ { "ref": 40 } ] } } ],
          "children": [ { "id": 40, "name": "View" } ] },
        { "name": "Spinner", "components": [ { "type": "GRCamRotate", "fields": { "Coin": { "template": "finish-effect" }, "CoinPOsition": [ { "ref": 20 } ], "CCoin": { "ref": 32 } } },
            { "type": "turbinerotate" } ] },
        { "name": "Aircraft", "components": [ { "type": "AeroPlaneBehavior", "fields": { "Raycastpoint": { "ref": 20 } } } ] }
      ]
    }
    """;

    [Fact]
    public void A_level_with_the_car_and_every_level_object_loads_from_scene_data_and_the_car_drives_its_referenced_wheels()
    {
        // The clips are registered under the names used in the scene text, and before LoadScene,
        // because the fields are filled from these assets during loading.
        _rig.Host.Assets.Add("brake", VehicleRig.Clip("brake"));
        _rig.Host.Assets.Add("burst", VehicleRig.Clip("burst"));
        _rig.Host.Assets.Add("won", VehicleRig.Clip("won"));
        _rig.Host.Assets.Add("coin", VehicleRig.Clip("coin"));
        _rig.Host.Catalog.Add("level", SceneReader.Read(Level, "level.json"));
        Assert.True(_rig.Host.LoadScene("level"));
        _rig.Axis(AxisNames.Vertical, 1f);
        // Gives the components time to start and the controller time to read the throttle and set
        // the wheel torques.
        _rig.Frames(2);

        // Checked first, so that a logged loading or start-up problem shows up before the more
        // detailed checks fail because of it.
        Assert.Empty(_rig.T.Errors());
        var drive = _rig.Host.FindFirst<OffroadCarController>()!;
        Assert.True(drive.Enabled);
        // Only the first wheel record states Steering; the other three leave it out and must come
        // through as false.
        Assert.Equal(new[] { true, false, false, false }, drive.Wheels.Select(w => w.Steering).ToArray());
        // Full throttle of 1 times the stored EnginePower of 2000. Each of the four wheels gets
        // the full value, whether it steers or not.
        Assert.All(drive.Wheels, w => Assert.Equal(2000f, w.wheelCollider!.MotorTorque));
        // The wheels are the car's first four children, so child 3 is the object with id 13.
        // Comparing instances proves that the reference leads to the wheel in the scene and not to
        // a copy.
        Assert.Same(drive.Wheels[3].wheelCollider, drive.Object.Transform.GetChild(3).Object.GetComponent<RayWheel>());
        Assert.Equal("brake", drive.BrakeAudioClip!.Name);
        // The scene text has no field for this source, so a value here means that the controller
        // found one by itself.
        Assert.NotNull(drive.BrakeAudioSource);
        Assert.NotNull(_rig.Host.FindFirst<JeeepBehavior>()!.Particle_Effect);
    }
}
