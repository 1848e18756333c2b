using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// One frame's view through the main camera, as every pass reads it: where the eye is and its axes, how
/// far it sees and the cone around the view axis that holds the whole view.
/// </summary>
public readonly record struct FrameView(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, float FieldOfView, float Near, float Far, float ConeCos, float ConeSin)
{
    /// <summary>The view of <paramref name="camera"/> moved by <paramref name="shift"/> (the motion blend's), for a frame drawn by <paramref name="plan"/>.</summary>
    public static FrameView Of(ViewCamera camera, in ViewPlan plan, Vector3 shift)
    {
        var transform = camera.Transform;
        var eye = transform.Position + shift;
        var forward = Vectors.SafeNormal(transform.Forward, Vector3.UnitZ);
        var up = Vectors.SafeNormal(transform.Up, Vector3.UnitY);
        var right = Vectors.SafeNormal(Vector3.Cross(up, forward), Vector3.UnitX);
        var fov = Math.Clamp(float.IsFinite(camera.FieldOfView) ? camera.FieldOfView : 60f, 1f, 170f);
        var aspect = plan.Width / (float)Math.Max(1, plan.Height);
        var tanHalf = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var cone = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        return new FrameView(eye, forward, right, up, fov, camera.Near, plan.Far, MathF.Cos(cone), MathF.Sin(cone));
    }

    /// <summary>Whether a sphere at <paramref name="centre"/> of <paramref name="radius"/> may show: inside the view's cone and before the far plane.</summary>
    public bool Visible(Vector3 centre, float radius)
    {
        var offset = centre - Eye;
        var along = Vector3.Dot(offset, Forward);
        if (along < -radius || along - radius > Far)
            return false;
        var across = MathF.Sqrt(Math.Max(0f, offset.LengthSquared() - along * along));
        // Signed distance from the centre to the cone around the view axis that holds the whole view.
        return across * ConeCos - along * ConeSin <= radius;
    }
}
