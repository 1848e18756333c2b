using System.Numerics;
using Krellbrook.Desktop.Rendering;
using Raylib_cs;

namespace Krellbrook.Replay;

/// <summary>Opens a window of the recording's size and draws recorded frames with one minimal shader.</summary>
internal sealed unsafe class Player : IDisposable
{
    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 color = colDiffuse.rgb * (ambientColor + sunColor * max(dot(n, -sunDirection), 0.0));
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
    readonly Material _lit;
    readonly Material _depth;
    readonly int _viewPos;
    readonly int _sunDirection;
    readonly int _sunColor;
    readonly int _ambient;
    readonly int _fogColor;
    readonly int _fogDensity;
    RenderTexture2D _target;
    uint _shadowBuffer;
    int _shadowSize;

    public Player(Recording recording)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(recording.Width, recording.Height, "Krellbrook replay");
        Raylib.SetTargetFPS(0);
        foreach (var (id, record) in recording.Meshes)
            _meshes[id] = Upload(record);
        var lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = lit;
        _viewPos = Raylib.GetShaderLocation(lit, "viewPos");
        _sunDirection = Raylib.GetShaderLocation(lit, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(lit, "sunColor");
        _ambient = Raylib.GetShaderLocation(lit, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(lit, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(lit, "fogDensity");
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
            var depth = Rlgl.LoadTextureDepth(frame.ShadowSize, frame.ShadowSize, false);
            Rlgl.FramebufferAttach(_shadowBuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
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
        var shader = _lit.Shader;
        Raylib.SetShaderValue(shader, _viewPos, frame.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sunColor, frame.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, frame.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, frame.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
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
                _lit.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(draw.Color[0], draw.Color[1], draw.Color[2], draw.Color[3]);
                Raylib.DrawMesh(mesh, _lit, Matrix4x4.Transpose(draw.World));
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
            Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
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
}
