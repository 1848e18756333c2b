using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using EngineColor = Krellbrook.Engine.Rendering.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The solid passes: opaque solids one by one, the merged batches of solids that stay put, and see-through solids far to near without writing depth.</summary>
public sealed class SolidPass(LitShader shader, SolidPlacement placement, StaticBatches batches)
{
    /// <summary>Solids drawn this frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Solids skipped this frame as out of view.</summary>
    public int Culled { get; private set; }

    /// <summary>Merged meshes drawn this frame.</summary>
    public int BatchesDrawn { get; private set; }

    public void Reset() => Drawn = Culled = BatchesDrawn = 0;

    public void DrawOpaque(in FrameView view, IReadOnlyList<MeshVisual> solids, DrawRecorder? recorder)
    {
        for (var i = 0; i < solids.Count; i++)
            Draw(view, solids[i], recorder);
    }

    public void DrawBatches(in FrameView view, DrawRecorder? recorder)
    {
        var merged = batches.Batches;
        for (var i = 0; i < merged.Count; i++)
        {
            var batch = merged[i];
            var mesh = batch.Mesh;
            if (!view.Visible(mesh.Centre, mesh.Radius))
            {
                Culled++;
                continue;
            }
            var look = batch.Look;
            shader.SetSurface(RayColor.From(look.Surface), RayColor.Rgba(look.Second), look.Pattern, look.Glow, Vector3.One, merged: true);
            Submit(mesh.Mesh, Matrix4x4.Identity, look.Surface, recorder);
            BatchesDrawn++;
        }
    }

    public void DrawSeeThrough(in FrameView view, ReadOnlySpan<VisualLists.Entry> solids, DrawRecorder? recorder)
    {
        if (solids.IsEmpty)
            return;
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
        shader.SetSurface(RayColor.From(surface), RayColor.Rgba(second), pattern, glow, size);
        Submit(mesh.Mesh, matrix, surface, recorder);
    }

    /// <summary>A height field drawn by the chunks of it in view.</summary>
    void DrawGround(in FrameView view, MeshVisual visual, Raylib_cs.Color surface, Vector4 second, int pattern, float glow, DrawRecorder? recorder)
    {
        if (visual.Ground is not { } ground || placement.Meshes.Ground(ground) is not { } chunks)
            return;
        var transform = visual.Transform;
        var lossy = transform.LossyScale;
        var world = Matrix4x4.CreateScale(lossy) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
        var stretch = Vectors.MaxAbs(lossy);
        var drawn = false;
        foreach (var chunk in chunks)
        {
            if (!view.Visible(Vector3.Transform(chunk.Centre, world), chunk.Radius * stretch))
            {
                Culled++;
                continue;
            }
            if (!drawn)
            {
                shader.SetSurface(surface, second, pattern, glow, Vector3.One);
                drawn = true;
            }
            Submit(chunk.Mesh, world, visual.SurfaceColor, recorder);
        }
    }

    void Submit(Mesh mesh, Matrix4x4 world, EngineColor color, DrawRecorder? recorder)
    {
        // raylib's matrices are the transpose of System.Numerics ones.
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(world));
        recorder?.Draw(DrawPass.View, mesh, world, RayColor.From(color));
        Drawn++;
    }
}
