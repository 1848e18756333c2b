using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The sky's own small shader: a gradient from the horizon colour to the top colour by the view
/// direction's height, faded into the fog at the horizon when the scene has fog. Its box is drawn after
/// the solids at the far plane, so only the pixels nothing else covers are shaded.
/// </summary>
public sealed unsafe class SkyShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // Depth 1: behind everything drawn, so the depth test leaves only open sky.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 direction;
        uniform vec4 colDiffuse;
        uniform vec4 horizonColor;
        #if FOG
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(direction);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 sky = mix(horizonColor.rgb, colDiffuse.rgb, pow(up, 0.55));
            if (dir.y < 0.0)
                sky = mix(horizonColor.rgb, horizonColor.rgb * 0.75, clamp(-dir.y * 5.0, 0.0, 1.0));
        #if FOG
            // The twelfth power by squaring: four products instead of a logarithm and an exponential per pixel.
            float h = 1.0 - abs(dir.y);
            float h2 = h * h;
            float h4 = h2 * h2;
            sky = mix(sky, fogColor, h4 * h4 * h4 * 0.85);
        #endif
            finalColor = vec4(sky, 1.0);
        }
        """;

    readonly Part _clear;
    readonly Part _foggy;

    public SkyShader()
    {
        _clear = new Part(Compile(false));
        _foggy = new Part(Compile(true));
    }

    /// <summary>The material for a sky from <paramref name="horizon"/> to <paramref name="top"/>, with or without fog.</summary>
    public Material Prepare(Color top, Vector4 horizon, bool fog, Vector3 fogColor)
    {
        var part = fog ? _foggy : _clear;
        part.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = top;
        Raylib.SetShaderValue(part.Material.Shader, part.Horizon, horizon, ShaderUniformDataType.Vec4);
        if (fog)
            Raylib.SetShaderValue(part.Material.Shader, part.FogColor, fogColor, ShaderUniformDataType.Vec3);
        return part.Material;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_clear.Material.Shader);
        Raylib.UnloadShader(_foggy.Material.Shader);
    }

    static Shader Compile(bool fog)
    {
        var header = fog ? "#define FOG 1\n" : "#define FOG 0\n";
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n" + header, StringComparison.Ordinal));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile; the log above says why.");
        return shader;
    }

    sealed class Part
    {
        public Part(Shader shader)
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            Material = material;
            Horizon = Raylib.GetShaderLocation(shader, "horizonColor");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        }

        public Material Material { get; }
        public int Horizon { get; }
        public int FogColor { get; }
    }
}
