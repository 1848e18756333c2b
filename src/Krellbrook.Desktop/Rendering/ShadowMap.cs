using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the depth of the solids seen from the sun, drawn into a square depth texture over
/// a square of ground around the view, which the lighting shader then compares against.
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly Material _material;
    uint _framebuffer;
    Texture2D _depth;
    bool _failed;
    Matrix4x4 _savedProjection;
    Matrix4x4 _savedModelView;

    public ShadowMap()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shadow shader did not compile; the log above says why.");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        _material = material;
    }

    /// <summary>The depth texture of the last pass.</summary>
    public Texture2D Texture => _depth;

    /// <summary>Pixels across the map held on the card; 0 when none is.</summary>
    public int Size => _framebuffer != 0 ? _depth.Width : 0;

    /// <summary>World to the map's clip space (System.Numerics order), set by <see cref="Begin"/>.</summary>
    public Matrix4x4 LightMatrix { get; private set; }

    /// <summary>The material casters are drawn with.</summary>
    public Material Material => _material;

    /// <summary>
    /// Starts a pass into a <paramref name="size"/>-pixel map of the square of half-width <paramref name="radius"/>
    /// about <paramref name="focus"/>, seen along <paramref name="sunDirection"/>; false when the map can't be made.
    /// </summary>
    public bool Begin(int size, Vector3 focus, Vector3 sunDirection, float radius)
    {
        if (!Ensure(size))
            return false;
        var view = SunView(sunDirection, out var projection, size, focus, radius);
        LightMatrix = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        // Saved and put back whole: rlgl's matrix stack would save its transform, not the view.
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    /// <summary>
    /// The sun's view and its orthographic projection onto a <paramref name="size"/>-pixel map of the square of
    /// half-width <paramref name="radius"/> about <paramref name="focus"/> (System.Numerics order).
    /// </summary>
    public static Matrix4x4 SunView(Vector3 sunDirection, out Matrix4x4 projection, int size, Vector3 focus, float radius)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var depthRange = radius * 4f + 100f;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDirection, up);
        // Whole texels in the sun's view, so the shadows' edges stay put as the view moves.
        var texel = radius * 2f / size;
        var centre = Vector3.Transform(focus, view);
        centre = new Vector3(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel, centre.Z);
        projection = Matrix4x4.CreateOrthographicOffCenter(centre.X - radius, centre.X + radius, centre.Y - radius, centre.Y + radius,
            -centre.Z - depthRange * 0.5f, -centre.Z + depthRange * 0.5f);
        return view;
    }

    /// <summary>
    /// Whether a sphere at <paramref name="centre"/> of <paramref name="reach"/> metres can write a texel of the map
    /// of half-width <paramref name="radius"/> that <paramref name="lightMatrix"/> projects onto: the sun's projection
    /// is orthographic, so map units are metres over <paramref name="radius"/> at any depth.
    /// </summary>
    public static bool Touches(Matrix4x4 lightMatrix, float radius, Vector3 centre, float reach)
    {
        var onMap = Vector4.Transform(new Vector4(centre, 1f), lightMatrix);
        var margin = 1f + reach / radius;
        return MathF.Abs(onMap.X) <= margin && MathF.Abs(onMap.Y) <= margin;
    }

    /// <summary>Draws one caster.</summary>
    public void Draw(Mesh mesh, Matrix4x4 world) => Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));

    /// <summary>Ends the pass and gives the window back its framebuffer and viewport.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_material.Shader);
    }

    bool Ensure(int size)
    {
        if (_failed)
            return false;
        if (_framebuffer != 0 && _depth.Width == size)
            return true;
        Release();
        _framebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTextureDepth(size, size, false);
        Narrow(id, size);
        Rlgl.FramebufferAttach(_framebuffer, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        _depth = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            // Without a map the sun lights everything; the low-quality shadows still ground the solids.
            Release();
            _failed = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        return true;
    }

    /// <summary>
    /// Gives the map 16-bit depth (rlgl asks for the driver's default, 32 bits in software): half the memory, and
    /// over the map's depth range of a few hundred metres still steps of millimetres, far below the bias.
    /// </summary>
    static void Narrow(uint id, int size)
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            GlCalls.BindTexture(GlCalls.Texture2D, id);
            GlCalls.TexImage2D(GlCalls.Texture2D, 0, GlCalls.Depth16, size, size, 0, GlCalls.DepthComponent, GlCalls.UnsignedShort, 0);
            GlCalls.BindTexture(GlCalls.Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The driver's default depth then stays.
        }
    }

    /// <summary>Gives the map's memory back; the next <see cref="Begin"/> makes it again.</summary>
    public void Release()
    {
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        if (_depth.Id != 0)
            Rlgl.UnloadTexture(_depth.Id);
        _framebuffer = 0;
        _depth = default;
    }
}
