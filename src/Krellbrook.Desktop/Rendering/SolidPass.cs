/*
 * Draws the lit solids of a frame in three passes over one shader and counts what was sent. The
 * opaque pass drops what is out of view and draws the rest at once or leaves it with the moving
 * groups, which are drawn and emptied before the pass returns. The batch pass draws meshes already
 * merged by StaticBatches, and the see-through pass draws its entries singly in the order given.
 * Each path sets the shader's surface before Submit, which issues the draw and adds to the
 * counters. These run on across passes, so Reset belongs before a frame's first pass.
 */
using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The solid passes: opaque solids (those that move but look alike merged afresh each frame), the merged
/// batches of solids that stay put, and see-through solids far to near without writing depth.
/// </summary>
public sealed class SolidPass(LitShader shader, SolidPlacement placement, StaticBatches batches) : IDisposable
{
    readonly MovingBatches _moving = new();

    /// <summary>Solids drawn this frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Solids skipped this frame as out of view.</summary>
    public int Culled { get; private set; }

    /// <summary>Merged meshes drawn this frame.</summary>
    public int BatchesDrawn { get; private set; }

    /// <summary>Draw calls made this frame (fewer than <see cref="Drawn"/> where solids share one).</summary>
    public int Calls { get; private set; }

    /// <summary>Triangles sent this frame.</summary>
    public int Triangles { get; private set; }

    public void Reset() => Drawn = Culled = BatchesDrawn = Calls = Triangles = 0;

    /// <summary>Makes the merged groups of the solids ahead of their first sight (see <see cref="MovingBatches.Prepare"/>).</summary>
    public void Prepare(IReadOnlyList<Visual> visuals) => _moving.Prepare(visuals, placement.Meshes);

    /// <summary>
    /// Does not ask StaticBatches.IsMerged, so the caller must leave merged solids out of the list
    /// or they are drawn here and again by DrawBatches.
    /// </summary>
    public void DrawOpaque(in FrameView view, IReadOnlyList<MeshVisual> solids, DrawRecorder? recorder)
    {
        for (var i = 0; i < solids.Count; i++)
        {
            var visual = solids[i];
            if (visual.Shape == MeshShape.HeightField)
            {
                Draw(view, visual, recorder);
                continue;
            }
            var matrix = placement.Matrix(visual, out var mesh, out var size, out var reach);
            // The test is a sphere of radius reach around the drawn position. The far flag goes by
            // the sphere's nearest side: a centre 65 away with reach 3 gives 62, which is past
            // FarDistance (60).
            if (!view.Visible(matrix.Translation, reach))
                Culled++;
            else if (!_moving.Add(visual, mesh, matrix, size, StaticBatches.IsFar(view.Eye, matrix.Translation, reach)))
                DrawPlaced(visual, mesh, matrix, size, recorder);
        }
        var groups = _moving.Filled;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var members = group.Members;
            if (members.Count < MovingBatches.MinMembers)
            {
                // Too few to be worth merging, so each is drawn with the matrix and size found
                // when it was added.
                foreach (var (visual, unit, world, size) in members)
                    DrawPlaced(visual, unit, world, size, recorder);
                continue;
            }
            var look = group.Look;
            while (members.Count > 0)
            {
                // With room for 100, a group of 250 goes out as 100, 100 and 50. MaxMembers must
                // be at least 1, or the loop would never end.
                var count = Math.Min(group.MaxMembers, members.Count);
                shader.SetSurface(RayColor.From(look.Surface), RayColor.Rgba(look.Second), look.Pattern, look.Glow, Vector3.One, merged: true);
                Submit(group.Fill(count), Matrix4x4.Identity, look.Surface, recorder);
                // Submit has already counted one, so a merged draw of 100 adds the other 99.
                Drawn += count - 1;
                members.RemoveRange(0, count);
            }
        }
        // Small groups still hold their members at this point; left in, they would be drawn again
        // next frame with old matrices.
        _moving.Clear();
    }

    public void Dispose() => _moving.Dispose();

    public void DrawBatches(in FrameView view, DrawRecorder? recorder)
    {
        var merged = batches.Batches;
        for (var i = 0; i < merged.Count; i++)
        {
            var batch = merged[i];
            // The near mesh's bounds, already in world space, decide for the far copy too.
            if (!view.Visible(batch.Mesh.Centre, batch.Mesh.Radius))
            {
                Culled++;
                continue;
            }
            var look = batch.Look;
            shader.SetSurface(RayColor.From(look.Surface), RayColor.Rgba(look.Second), look.Pattern, look.Glow, Vector3.One, merged: true);
            // The solids' placements were baked into the vertices at merging, hence the identity
            // matrix.
            Submit(batch.MeshFor(view.Eye).Mesh, Matrix4x4.Identity, look.Surface, recorder);
            BatchesDrawn++;
        }
    }

    public void DrawSeeThrough(in FrameView view, ReadOnlySpan<VisualLists.Entry> solids, DrawRecorder? recorder)
    {
        if (solids.IsEmpty)
            return;
        // Without depth writes a near see-through solid cannot hide one drawn after it. The mask
        // must be turned on again below, as it is global state that later draws inherit.
        Rlgl.DisableDepthMask();
        foreach (var entry in solids)
            Draw(view, (MeshVisual)entry.Visual, recorder);
        Rlgl.EnableDepthMask();
    }

    void Draw(in FrameView view, MeshVisual visual, DrawRecorder? recorder)
    {
        var material = visual.Material;
        var surface = visual.SurfaceColor;
        var second = (material?.SecondColor ?? EngineColor.Grey) * visual.Color;
        var pattern = material is null ? LitShader.PatternPlain : LitShader.PatternOf(material.Pattern);
        var glow = material?.Glow ?? 0f;
        if (visual.Shape == MeshShape.HeightField)
        {
            DrawGround(view, visual, RayColor.From(surface), RayColor.Rgba(second), pattern, glow, recorder);
            return;
        }
        var matrix = placement.Matrix(visual, out var mesh, out var size, out var reach);
        if (!view.Visible(matrix.Translation, reach))
        {
            Culled++;
            return;
        }
        DrawPlaced(visual, mesh, matrix, size, recorder);
    }

    void DrawPlaced(MeshVisual visual, UploadedMesh mesh, Matrix4x4 matrix, Vector3 size, DrawRecorder? recorder)
    {
        var material = visual.Material;
        // Has to agree with StaticBatches.LookOf, or a solid would change colour on being merged
        // or split.
        var second = (material?.SecondColor ?? EngineColor.Grey) * visual.Color;
        var pattern = material is null ? LitShader.PatternPlain : LitShader.PatternOf(material.Pattern);
        shader.SetSurface(RayColor.From(visual.SurfaceColor), RayColor.Rgba(second), pattern, material?.Glow ?? 0f, size);
        Submit(mesh.Mesh, matrix, visual.SurfaceColor, recorder);
    }

    /// <summary>A height field drawn by the chunks of it in view, each at the level of detail its distance from the eye calls for.</summary>
    void DrawGround(in FrameView view, MeshVisual visual, Raylib_cs.Color surface, Vector4 second, int pattern, float glow, DrawRecorder? recorder)
    {
        // A field without ground data or chunks draws nothing and leaves the counters alone.
        if (visual.Ground is not { } ground || placement.Meshes.Ground(ground) is not { } chunks)
            return;
        var transform = visual.Transform;
        var lossy = transform.LossyScale;
        var world = Matrix4x4.CreateScale(lossy) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        var stretch = Vectors.MaxAbs(lossy);
        // Distances are taken in the field's own metres, shrunk by its least stretch so a squeezed field errs towards detail.
        var eye = Matrix4x4.Invert(world, out var inverse) ? Vector3.Transform(view.Eye, inverse) : view.Eye;
        // For a scale of (2, 1, 4) shrink is 1 and stretch 4: a chunk 50 away in field units
        // counts as 50 for detail, while a radius of 10 is culled as 40.
        var shrink = Vectors.MinAbs(lossy);
        var drawn = false;
        foreach (var chunk in chunks)
        {
            var level = GroundChunks.LevelAt(GroundChunks.Distance(chunk.Chunk, ground.CellSize, eye.X, eye.Z) * shrink, ground.CellSize * shrink);
            var mesh = chunk.Levels[level];
            if (!view.Visible(Vector3.Transform(mesh.Centre, world), mesh.Radius * stretch))
            {
                Culled++;
                continue;
            }
            // The surface is the same for all chunks, so it is set once, and not at all when every
            // chunk is culled.
            if (!drawn)
            {
                shader.SetSurface(surface, second, pattern, glow, Vector3.One);
                drawn = true;
            }
            Submit(mesh.Mesh, world, visual.SurfaceColor, recorder);
        }
    }

    void Submit(Mesh mesh, Matrix4x4 world, EngineColor color, DrawRecorder? recorder)
    {
        // raylib's matrices are the transpose of System.Numerics ones.
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(world));
        // The recorder gets the matrix untransposed, unlike raylib.
        recorder?.Draw(DrawPass.View, mesh, world, RayColor.From(color));
        Drawn++;
        Calls++;
        Triangles += mesh.TriangleCount;
    }
}
