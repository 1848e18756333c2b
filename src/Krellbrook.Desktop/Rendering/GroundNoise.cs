using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The blotches of each noise-patterned ground, baked once into a one-channel map over the whole field by
/// the lighting shader's own noise, so its pixels read one texel instead of two layers of value noise. The
/// map is drawn from the ground's own triangles, so every texel holds the blotches of the surface point at
/// its centre; it spans the field once and never repeats. Maps of grounds no longer in the scene are freed.
/// </summary>
public sealed class GroundNoise : IDisposable
{
    /// <summary>Texels per metre: about nine across the finer blotch layer's cell, so the blend between texels stays within a level of the formula.</summary>
    public const float TexelsPerMetre = 8f;

    /// <summary>The longest side of a map; a longer field gets fewer texels per metre.</summary>
    public const int MaxSide = 8192;

    readonly List<Entry> _maps = [];
    Material _material;
    int _scaleLocation = -1;
    bool _failed;
    int _pass;

    /// <summary>The size of a field's map and the scale from the field's local (x, z) to texture coordinates.</summary>
    public readonly record struct Plan(int Width, int Height, Vector2 Scale)
    {
        /// <summary>The map of a field of <paramref name="columns"/> by <paramref name="rows"/> points <paramref name="cellSize"/> apart.</summary>
        public static Plan For(int columns, int rows, float cellSize)
        {
            var extentX = (columns - 1) * cellSize;
            var extentZ = (rows - 1) * cellSize;
            return new Plan(Side(extentX), Side(extentZ), new Vector2(1f / extentX, 1f / extentZ));
        }

        static int Side(float extent) => Math.Clamp((int)MathF.Ceiling(extent * TexelsPerMetre), 2, MaxSide);

        /// <summary>The local (x, z) at the centre of texel (<paramref name="column"/>, <paramref name="row"/>).</summary>
        public Vector2 TexelCentre(int column, int row) => new((column + 0.5f) / Width / Scale.X, (row + 0.5f) / Height / Scale.Y);
    }

    /// <summary>Maps baked so far and still held.</summary>
    public int Count => _maps.Count;

    /// <summary>
    /// Once a frame outside any render target: bakes the map of every noise-patterned ground in
    /// <paramref name="visuals"/> that has none yet and frees the maps of grounds that have gone.
    /// </summary>
    public void Prepare(IReadOnlyList<Visual> visuals, MeshLibrary meshes)
    {
        _pass++;
        for (var i = 0; i < visuals.Count; i++)
        {
            if (visuals[i] is not MeshVisual { Shape: MeshShape.HeightField, Ground: { } ground, Material.Pattern: SurfacePattern.Noise })
                continue;
            var index = IndexOf(ground);
            if (index >= 0)
            {
                _maps[index] = _maps[index] with { Pass = _pass };
                continue;
            }
            if (meshes.Ground(ground) is { } chunks && Bake(ground, chunks) is { } map)
                _maps.Add(new Entry(ground, map, Plan.For(ground.Columns, ground.Rows, ground.CellSize).Scale, _pass));
        }
        for (var i = _maps.Count - 1; i >= 0; i--)
        {
            if (_maps[i].Pass == _pass)
                continue;
            Rlgl.UnloadTexture(_maps[i].Map.Id);
            _maps.RemoveAt(i);
        }
    }

    /// <summary>The baked map of <paramref name="ground"/> and its texture scale, when there is one.</summary>
    public bool TryFind(HeightFieldAsset ground, out Texture2D map, out Vector2 scale)
    {
        var index = IndexOf(ground);
        map = index >= 0 ? _maps[index].Map : default;
        scale = index >= 0 ? _maps[index].Scale : default;
        return index >= 0;
    }

    public void Dispose()
    {
        foreach (var entry in _maps)
            Rlgl.UnloadTexture(entry.Map.Id);
        _maps.Clear();
        if (_material.Shader.Id != 0)
            Raylib.UnloadShader(_material.Shader);
        _material = default;
    }

    int IndexOf(HeightFieldAsset ground)
    {
        for (var i = 0; i < _maps.Count; i++)
            if (ReferenceEquals(_maps[i].Ground, ground))
                return i;
        return -1;
    }

    unsafe Texture2D? Bake(HeightFieldAsset ground, UploadedGroundChunk[] chunks)
    {
        if (!EnsureShader())
            return null;
        var plan = Plan.For(ground.Columns, ground.Rows, ground.CellSize);
        Rlgl.DrawRenderBatchActive();
        var framebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTexture(null, plan.Width, plan.Height, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (id == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            // The ground keeps the noise worked out per pixel.
            Rlgl.UnloadFramebuffer(framebuffer);
            if (id != 0)
                Rlgl.UnloadTexture(id);
            _failed = true;
            return null;
        }
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, plan.Width, plan.Height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(_material.Shader, _scaleLocation, plan.Scale, ShaderUniformDataType.Vec2);
        foreach (var chunk in chunks)
            Raylib.DrawMesh(chunk.Levels[0].Mesh, _material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.UnloadFramebuffer(framebuffer);
        var map = new Texture2D { Id = id, Width = plan.Width, Height = plan.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // Sampled between texel centres, as the formula is smooth between them; no mipmaps, as the formula has none.
        Raylib.SetTextureFilter(map, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(map, TextureWrap.Clamp);
        return map;
    }

    bool EnsureShader()
    {
        if (_failed)
            return false;
        if (_material.Shader.Id != 0)
            return true;
        var shader = Raylib.LoadShaderFromMemory(LitShaderSource.BakeVertex, LitShaderSource.BakeFragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            return false;
        }
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        _material = material;
        _scaleLocation = Raylib.GetShaderLocation(shader, "noiseScale");
        return true;
    }

    readonly record struct Entry(HeightFieldAsset Ground, Texture2D Map, Vector2 Scale, int Pass);
}
