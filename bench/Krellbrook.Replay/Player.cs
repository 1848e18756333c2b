using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Raylib_cs;

namespace Krellbrook.Replay;

/// <summary>
/// Opens a window of the recording's size and draws recorded frames with one minimal lit shader: sun, ambient
/// light and fog, and in frames with a shadow map the same one-tap shadow lookup as the game; the particles
/// as textured quads, and over the view the sprites, shapes and text the game drew there, with raylib's own
/// calls (text in raylib's default font).
/// </summary>
internal sealed unsafe class Player : IDisposable
{
    const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #if SHADOW
        uniform mat4 lightMatrix;
        out vec3 shadowCoord;
        #endif
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if SHADOW
            vec4 clip = lightMatrix * world;
            shadowCoord = clip.xyz / clip.w * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #if SHADOW
        in vec3 shadowCoord;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
        #if SHADOW
            vec3 p = shadowCoord;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                sun *= texture(shadowMap, p.xy).r + shadowTexel * 1.5 < p.z ? 0.35 : 1.0;
        #endif
            vec3 color = colDiffuse.rgb * (ambientColor + sunColor * sun);
            float d = length(viewPos - fragPosition) * fogDensity;
            finalColor = vec4(mix(fogColor, color, exp(-d * d)), colDiffuse.a);
        }
        """;

    const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly Dictionary<int, Mesh> _meshes = [];
    readonly Dictionary<int, Texture2D> _textures = [];
    readonly Lit _plain;
    readonly Lit _shadowed;
    readonly Material _depth;
    RenderTexture2D _target;
    uint _shadowBuffer;
    Texture2D _shadowTexture;
    int _shadowSize;

    public Player(Recording recording)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(recording.Width, recording.Height, "Krellbrook replay");
        Raylib.SetTargetFPS(0);
        foreach (var (id, record) in recording.Meshes)
            _meshes[id] = Upload(record);
        foreach (var (id, record) in recording.Textures)
            _textures[id] = Upload(record);
        _plain = new Lit(shadow: false);
        _shadowed = new Lit(shadow: true);
        _depth = Raylib.LoadMaterialDefault();
        _depth.Shader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
    }

    public bool Closed => Raylib.WindowShouldClose();

    /// <summary>Draws <paramref name="frame"/> once more and saves it as a PNG, to check the replay against the game.</summary>
    public void Screenshot(FrameRecord frame, string path) => Draw(frame, path);

    public void Draw(FrameRecord frame, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        if (frame.ShadowSize > 0)
            DrawShadows(frame);
        if (frame.Direct)
        {
            DrawView(frame);
        }
        else
        {
            if (_target.Texture.Width != frame.Width || _target.Texture.Height != frame.Height)
            {
                if (_target.Id != 0)
                    Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(frame.Width, frame.Height);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_target);
            DrawView(frame);
            Raylib.EndTextureMode();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, frame.Width, -frame.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawOverlay(frame);
        if (screenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    void DrawShadows(FrameRecord frame)
    {
        if (_shadowSize != frame.ShadowSize)
        {
            if (_shadowBuffer != 0)
                Rlgl.UnloadFramebuffer(_shadowBuffer);
            _shadowBuffer = Rlgl.LoadFramebuffer();
            if (_shadowTexture.Id != 0)
                Rlgl.UnloadTexture(_shadowTexture.Id);
            var depth = Rlgl.LoadTextureDepth(frame.ShadowSize, frame.ShadowSize, false);
            Rlgl.FramebufferAttach(_shadowBuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _shadowTexture = new Texture2D { Id = depth, Width = frame.ShadowSize, Height = frame.ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            _shadowSize = frame.ShadowSize;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowBuffer);
        Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
        Rlgl.ClearScreenBuffers();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.LightMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var draw in frame.Draws)
            if (draw.Pass == DrawPass.Shadow && _meshes.TryGetValue(draw.Mesh, out var mesh))
                Raylib.DrawMesh(mesh, _depth, Matrix4x4.Transpose(draw.World));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    void DrawView(FrameRecord frame)
    {
        Raylib.ClearBackground(new Color(frame.Clear[0], frame.Clear[1], frame.Clear[2], frame.Clear[3]));
        Rlgl.SetClipPlanes(Math.Clamp(frame.Near, 0.01f, frame.Far * 0.5f), frame.Far);
        Raylib.BeginMode3D(new Camera3D(frame.Eye, frame.Eye + frame.Forward, frame.Up, frame.Fov, CameraProjection.Perspective));
        // The game's space is left-handed: mirrored in x, front faces culled.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        var lit = frame.ShadowSize > 0 ? _shadowed : _plain;
        lit.SetFrame(frame, _shadowTexture);
        foreach (var pass in new[] { DrawPass.View, DrawPass.Sky })
        {
            if (pass == DrawPass.Sky)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
            }
            foreach (var draw in frame.Draws)
            {
                if (draw.Pass != pass || !_meshes.TryGetValue(draw.Mesh, out var mesh))
                    continue;
                var material = lit.Material;
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(draw.Color[0], draw.Color[1], draw.Color[2], draw.Color[3]);
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(draw.World));
            }
        }
        DrawParticles(frame);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    // Camera-facing quads blended over the view, one batch for each run of one texture and blend.
    void DrawParticles(FrameRecord frame)
    {
        if (frame.Particles.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var texture = -1;
        var additive = false;
        foreach (var particle in frame.Particles)
        {
            if (particle.Texture != texture || particle.Additive != additive)
            {
                if (texture >= 0)
                    EndParticles();
                texture = particle.Texture;
                additive = particle.Additive;
                Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(_textures.TryGetValue(texture, out var t) ? t.Id : 0);
                Rlgl.Begin(DrawMode.Quads);
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(particle.Color.R, particle.Color.G, particle.Color.B, particle.Color.A);
            var (c, r, u) = (particle.Centre, particle.Right, particle.Up);
            Corner(0f, 0f, c - r + u);
            Corner(0f, 1f, c - r - u);
            Corner(1f, 1f, c + r - u);
            Corner(1f, 0f, c + r + u);
        }
        EndParticles();

        static void EndParticles()
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }

        static void Corner(float u, float v, Vector3 p)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawOverlay(FrameRecord frame)
    {
        if (frame.Overlay.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var font = Raylib.GetFontDefault();
        foreach (var item in frame.Overlay)
        {
            switch (item)
            {
                case SpriteRecord sprite when _textures.TryGetValue(sprite.Texture, out var texture):
                    Raylib.DrawTexturePro(texture, sprite.Source, sprite.Destination, Vector2.Zero, 0f, sprite.Tint);
                    break;
                case ShapeRecord shape:
                    DrawShape(shape);
                    break;
                case ClipRecord { Clip: { } clip }:
                    Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
                    break;
                case ClipRecord:
                    Raylib.EndScissorMode();
                    break;
                case TextRecord text:
                    fixed (byte* utf8 = text.Utf8)
                        Raylib.DrawTextEx(font, (sbyte*)utf8, text.Position, text.Size, text.Spacing, text.Color);
                    break;
            }
        }
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The same raylib calls as the game's widget painter for each shape.
    static void DrawShape(ShapeRecord shape)
    {
        var rect = shape.Rect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        var outline = shape.Outline.A > 0;
        switch (shape.Shape)
        {
            case 1:
                Raylib.DrawRectangleRounded(rect, shape.Roundness, 10, shape.Fill);
                if (outline)
                    Raylib.DrawRectangleRoundedLinesEx(rect, shape.Roundness, 10, shape.OutlineWidth, shape.Outline);
                break;
            case 2:
                Raylib.DrawCircleSector(centre, radius, 0f, 360f, 48, shape.Fill);
                if (outline)
                    Raylib.DrawRing(centre, radius - shape.OutlineWidth, radius, 0f, 360f, 48, shape.Outline);
                break;
            case 3:
                Raylib.DrawRing(centre, radius * shape.RingInner, radius, 0f, 360f, 48, shape.Fill);
                if (outline)
                    Raylib.DrawRing(centre, radius - shape.OutlineWidth, radius, 0f, 360f, 48, shape.Outline);
                break;
            case 4 or 5:
                Raylib.DrawPoly(centre, shape.Shape == 4 ? 3 : 5, radius, -90f, shape.Fill);
                break;
            default:
                if (outline)
                    Raylib.DrawRectangleGradientV((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height), shape.Fill, shape.Outline);
                else
                    Raylib.DrawRectangleRec(rect, shape.Fill);
                break;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        foreach (var texture in _textures.Values)
            Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
    }

    static Texture2D Upload(TextureRecord record)
    {
        fixed (byte* pixels = record.Rgba)
        {
            var image = new Image { Data = pixels, Width = record.Width, Height = record.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    static Mesh Upload(MeshRecord record)
    {
        var mesh = new Mesh(record.Positions.Length, record.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        record.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        record.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        record.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The lit shader with or without the shadow lookup, and its uniforms.</summary>
    sealed class Lit
    {
        readonly Shader _shader;
        readonly int _viewPos;
        readonly int _sunDirection;
        readonly int _sunColor;
        readonly int _ambient;
        readonly int _fogColor;
        readonly int _fogDensity;
        readonly int _lightMatrix;
        readonly int _shadowTexel;

        public Lit(bool shadow)
        {
            var header = $"#version 330\n#define SHADOW {(shadow ? 1 : 0)}\n";
            _shader = Raylib.LoadShaderFromMemory(header + LitVertex, header + LitFragment);
            if (shadow)
                _shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(_shader, "shadowMap");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
            _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
            _lightMatrix = Raylib.GetShaderLocation(_shader, "lightMatrix");
            _shadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        }

        public Material Material;

        public void SetFrame(FrameRecord frame, Texture2D shadowMap)
        {
            Raylib.SetShaderValue(_shader, _viewPos, frame.Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _sunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _sunColor, frame.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, frame.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, frame.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
            if (_lightMatrix < 0)
                return;
            Raylib.SetShaderValueMatrix(_shader, _lightMatrix, Matrix4x4.Transpose(frame.LightMatrix));
            Raylib.SetShaderValue(_shader, _shadowTexel, 1f / Math.Max(1, frame.ShadowSize), ShaderUniformDataType.Float);
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
        }
    }
}
