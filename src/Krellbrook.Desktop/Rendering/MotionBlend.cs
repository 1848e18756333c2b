using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Smooth motion between physics steps: the physics steps at 50 Hz while the window draws at its own rate,
/// so every moving body, everything under it (a car's wheels) and the camera that follows it are drawn at
/// the pose blended between the body's last two steps. Only the drawing moves; the objects keep their poses.
/// </summary>
public sealed class MotionBlend
{
    readonly List<PhysicsBody> _bodies = new(16);
    readonly List<Moved> _moved = new(8);
    Vector3 _cameraShift;

    /// <summary>Bodies drawn at a blended pose this frame.</summary>
    public int Blended => _moved.Count;

    /// <summary>How far the camera is moved this frame to stay with the body it follows.</summary>
    public Vector3 CameraShift => _cameraShift;

    /// <summary>Works out this frame's blends from the host's bodies and the share of a step that has passed since the last one.</summary>
    public void Begin(GameHost host, ViewCamera? camera)
    {
        _moved.Clear();
        _cameraShift = Vector3.Zero;
        if (host.GetSystem<PhysicsSystem>() is not { } physics)
            return;
        var fraction = host.Time.FixedStepFraction;
        physics.GetBodies(_bodies);
        foreach (var body in _bodies)
        {
            if (!body.IsActiveAndEnabled || !body.TryBlendedPose(fraction, out var position, out var rotation))
                continue;
            var transform = body.Transform;
            var now = Pose(transform.Position, transform.Rotation);
            if (!Matrix4x4.Invert(now, out var inverse))
                continue;
            _moved.Add(new Moved(transform, inverse * Pose(position, rotation), position - transform.Position));
        }
        _bodies.Clear();
        if (camera is not null && Followed(camera) is { } target && Find(target, out var moved))
            _cameraShift = moved.Shift;
    }

    /// <summary>The correction to multiply after the world matrix of something under <paramref name="transform"/>; false when it is drawn where it is.</summary>
    public bool TryCorrection(Transform transform, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        if (_moved.Count == 0 || !Find(transform, out var moved))
            return false;
        correction = moved.Correction;
        return true;
    }

    bool Find(Transform transform, out Moved found)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            foreach (var moved in _moved)
            {
                if (ReferenceEquals(moved.Body, t))
                {
                    found = moved;
                    return true;
                }
            }
        }
        found = default;
        return false;
    }

    /// <summary>What the camera follows, as whatever moves it says.</summary>
    static Transform? Followed(ViewCamera camera) => camera.Follows.IsAlive() ? camera.Follows : null;

    static Matrix4x4 Pose(Vector3 position, Quaternion rotation) => Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    readonly record struct Moved(Transform Body, Matrix4x4 Correction, Vector3 Shift);
}
