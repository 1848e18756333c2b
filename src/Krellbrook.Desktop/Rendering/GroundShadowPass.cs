/*
 * Draws one flat, translucent quad on the ground for each opaque shadow-casting solid near the
 * camera. Draw first gathers the frame's usable height fields into a shared list, then walks the
 * visuals again; GroundAt reads that list to find the height and slope under each solid, so it
 * only gives answers once the list is filled. Blend, depth and texture state is changed around the
 * whole batch and put back at the end.
 */
using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The low-quality shadows, drawn when there is no shadow map: a soft dark disc on the ground under each
/// solid that stands on or near it, as wide as the solid's footprint.
/// </summary>
public sealed class GroundShadowPass(TextureLibrary textures, MotionBlend blend)
{
    /// <summary>How far from the camera the discs are drawn, in metres.</summary>
    const float Reach = 70f;

    readonly List<MeshVisual> _grounds = new(4);

    /// <summary>Discs drawn this frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(in FrameView view, IReadOnlyList<Visual> visuals)
    {
        Drawn = 0;
        _grounds.Clear();
        for (var i = 0; i < visuals.Count; i++)
            if (visuals[i] is MeshVisual { IsShown: true, Shape: MeshShape.HeightField, Ground: { } ground } field && ground.Problem() is null)
                _grounds.Add(field);
        if (_grounds.Count == 0)
            return;
        // Flushes what is already batched, so the state changes below touch only the discs. With
        // depth writes off, overlapping discs don't hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(textures.Puff.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 120);
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual { IsShown: true, CastsShadows: true } mesh || mesh.Shape == MeshShape.HeightField || mesh.SurfaceColor.A < 0.999f)
                continue;
            var transform = mesh.Transform;
            var centre = blend.TryCorrection(transform, out var correction) ? Vector3.Transform(transform.Position, correction) : transform.Position;
            if (Vector3.DistanceSquared(centre, view.Eye) > Reach * Reach)
                continue;
            var size = Vector3.Abs(mesh.Size * transform.LossyScale);
            var radius = GroundShadow.Radius(size, transform.Rotation);
            // The radius limits skip specks and very large solids. An upright box 1 m wide and
            // deep gives 0.5 × 1.15 = 0.575 and passes.
            if (radius is < 0.15f or > 6f || !GroundAt(centre, out var ground, out var normal))
                continue;
            var bottom = centre.Y - GroundShadow.HalfHeight(size, transform.Rotation);
            // Only a gap above the ground is limited; a solid sunk into it has a negative gap and
            // keeps its disc.
            if (bottom - ground > 1.5f || !view.Visible(new Vector3(centre.X, ground, centre.Z), radius))
                continue;
            // Raised 6 cm along the normal, so the disc doesn't flicker against the ground's own
            // surface.
            var lift = new Vector3(centre.X, ground, centre.Z) + normal * 0.06f;
            // Two perpendicular half-sides in the slope's plane: level ground gives +X and +Z. The
            // fallback axes serve when a cross product vanishes.
            var across = Vectors.SafeNormal(Vector3.Cross(normal, Vector3.UnitZ), Vector3.UnitX) * radius;
            var along = Vectors.SafeNormal(Vector3.Cross(across, normal), Vector3.UnitZ) * radius;
            Quads.Add(lift, across, -along, UvRect.Whole);
            Drawn++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The height and the normal of the ground under <paramref name="point"/>; false off every ground.</summary>
    bool GroundAt(Vector3 point, out float height, out Vector3 normal)
    {
        foreach (var field in _grounds)
        {
            var ground = field.Ground!;
            var transform = field.Transform;
            var local = transform.InverseTransformPoint(point);
            var side = ground.CellSize;
            // Local coordinates start at the field's corner: 33 points 0.5 apart span 0 to 16.
            // Where fields overlap, the first listed wins.
            if (local.X < 0f || local.Z < 0f || local.X > (ground.Columns - 1) * side || local.Z > (ground.Rows - 1) * side)
                continue;
            var h = ground.HeightAt(local.X, local.Z);
            // Height differences across two cells; with 2 × side as the upright part, they form
            // the unnormalised normal without a division.
            var dx = ground.HeightAt(local.X + side, local.Z) - ground.HeightAt(local.X - side, local.Z);
            var dz = ground.HeightAt(local.X, local.Z + side) - ground.HeightAt(local.X, local.Z - side);
            height = transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
            normal = Vectors.SafeNormal(transform.TransformDirection(new Vector3(-dx, 2f * side, -dz)), Vector3.UnitY);
            return true;
        }
        height = 0f;
        normal = Vector3.UnitY;
        return false;
    }
}
