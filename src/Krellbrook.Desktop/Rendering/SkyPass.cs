using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The sky pass: a box at the far plane around the eye, drawn after the solids so the sky is shaded only
/// where nothing covers it, and before anything see-through.
/// </summary>
public sealed class SkyPass(SkyShader shader, MeshLibrary meshes)
{
    public void Draw(in FrameView view, MaterialAsset sky, Atmosphere atmosphere, DrawRecorder? recorder)
    {
        var top = sky.Color;
        var horizon = sky.Pattern == SurfacePattern.SkyGradient ? sky.SecondColor : sky.Color;
        var fog = atmosphere.Fog && atmosphere.FogDensity > 0f;
        var material = shader.Prepare(RayColor.From(top), RayColor.Rgba(horizon), fog, RayColor.Rgb(atmosphere.FogColor));
        var box = meshes.Get(MeshShape.Box, Vector3.One);
        var world = Matrix4x4.CreateScale(view.Far) * Matrix4x4.CreateTranslation(view.Eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(box.Mesh, material, Matrix4x4.Transpose(world));
        recorder?.Draw(DrawPass.Sky, box.Mesh, world, RayColor.From(top));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
