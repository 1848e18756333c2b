using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The blotches of each noise-patterned ground, baked once into a one-channel map over the whole field by
/// the lighting shader's own noise, so its pixels read one texel instead of two layers of value noise. The
/// map is drawn from the ground's own triangles, so every texel holds the blotches of the surface point at
/// its centre; it spans the field once and never repeats. A map is drawn a band of rows a frame, so no frame
/// pays for a whole field, and the ground keeps the noise worked out per pixel until its map is whole. Maps of
/// grounds no longer in the scene are freed.
/// </summary>
public sealed class GroundNoise : IDisposable
{
    /// <summary>Texels per metre: about nine across the finer blotch layer's cell, so the blend between texels stays within a level of the formula.</summary>
    public const float TexelsPerMetre = 8f;

    /// <summary>The longest side of a map; a longer field gets fewer texels per metre.</summary>
    public const int MaxSide = 8192;

    /// <summary>Texels drawn a frame at most (a few milliseconds in software).</summary>
    public const int TexelsPerFrame = 160_000;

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

        /// <summary>True when a chunk of bounding sphere (<paramref name="centre"/>, <paramref name="radius"/>) in field space reaches rows [<paramref name="first"/>, <paramref name="last"/>).</summary>
        public bool Reaches(Vector3 centre, float radius, int first, int last) =>
            centre.Z + radius >= first / (Height * Scale.Y) && centre.Z - radius <= last / (Height * Scale.Y);

        /// <summary>Rows of texels drawn in one frame.</summary>
        public int BandRows => Math.Clamp(TexelsPerFrame / Width, 1, Height);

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
                _maps[index].Pass = _pass;
            else if (meshes.Ground(ground) is { } chunks && Begin(ground, chunks) is { } entry)
                _maps.Add(entry);
        }
        for (var i = _maps.Count - 1; i >= 0; i--)
        {
            if (_maps[i].Pass == _pass)
                continue;
            Release(_maps[i]);
            _maps.RemoveAt(i);
        }
        foreach (var entry in _maps)
        {
            if (!entry.Done)
            {
                DrawBand(entry);
                break;
            }
        }
    }

    /// <summary>The baked map of <paramref name="ground"/> and its texture scale, when there is one.</summary>
    public bool TryFind(HeightFieldAsset ground, out Texture2D map, out Vector2 scale)
    {
        var index = IndexOf(ground);
        var found = index >= 0 && _maps[index].Done;
        map = found ? _maps[index].Map : default;
        scale = found ? _maps[index].Plan.Scale : default;
        return found;
    }

    public void Dispose()
    {
        foreach (var entry in _maps)
            Release(entry);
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

    unsafe Entry? Begin(HeightFieldAsset ground, UploadedGroundChunk[] chunks)
    {
        if (!EnsureShader())
            return null;
        var plan = Plan.For(ground.Columns, ground.Rows, ground.CellSize);
        Rlgl.DrawRenderBatchActive();
        var framebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTexture(null, plan.Width, plan.Height, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = id != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // The ground keeps the noise worked out per pixel.
            Rlgl.UnloadFramebuffer(framebuffer);
            if (id != 0)
                Rlgl.UnloadTexture(id);
            _failed = true;
            return null;
        }
        var map = new Texture2D { Id = id, Width = plan.Width, Height = plan.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // Sampled between texel centres, as the formula is smooth between them; no mipmaps, as the formula has none.
        Raylib.SetTextureFilter(map, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(map, TextureWrap.Clamp);
        // The map is drawn from each chunk's finest level.
        return new Entry(ground, Array.ConvertAll(chunks, static chunk => chunk.Levels[0]), map, plan, framebuffer) { Pass = _pass };
    }

    /// <summary>Draws the next band of rows of <paramref name="entry"/>'s map from the chunks that reach into it.</summary>
    void DrawBand(Entry entry)
    {
        var plan = entry.Plan;
        var first = entry.NextRow;
        var last = Math.Min(plan.Height, first + plan.BandRows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(entry.Framebuffer);
        Rlgl.Viewport(0, 0, plan.Width, plan.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, first, plan.Width, last - first);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(_material.Shader, _scaleLocation, plan.Scale, ShaderUniformDataType.Vec2);
        foreach (var chunk in entry.Chunks)
        {
            if (plan.Reaches(chunk.Centre, chunk.Radius, first, last))
                Raylib.DrawMesh(chunk.Mesh, _material, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        entry.NextRow = last;
        if (entry.Done)
        {
            Rlgl.UnloadFramebuffer(entry.Framebuffer);
            entry.Framebuffer = 0;
        }
    }

    static void Release(Entry entry)
    {
        if (entry.Framebuffer != 0)
            Rlgl.UnloadFramebuffer(entry.Framebuffer);
        Rlgl.UnloadTexture(entry.Map.Id);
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

    sealed class Entry(HeightFieldAsset ground, UploadedMesh[] chunks, Texture2D map, Plan plan, uint framebuffer)
    {
        public HeightFieldAsset Ground { get; } = ground;
        public UploadedMesh[] Chunks { get; } = chunks;
        public Texture2D Map { get; } = map;
        public Plan Plan { get; } = plan;
        public uint Framebuffer { get; set; } = framebuffer;
        public int NextRow { get; set; }
        public int Pass { get; set; }
        public bool Done => NextRow >= Plan.Height;
    }
}
