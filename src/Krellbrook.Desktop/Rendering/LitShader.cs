using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The one shader every solid and the sky are drawn with: a directional sun, ambient light, up to
/// <see cref="MaxLamps"/> point or spot lamps, the materials' procedural patterns and glow, and
/// exponential-squared fog worked out per vertex or per pixel. Uniform locations are looked up once.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxLamps = 4;

    /// <summary>The pattern numbers the fragment shader knows.</summary>
    public const int PatternPlain = 0;
    public const int PatternChecker = 1;
    public const int PatternStripes = 2;
    public const int PatternNoise = 3;
    public const int PatternSky = 4;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform vec3 objectScale;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 localPosition;
        out float vertexFog;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            localPosition = vertexPosition * objectScale;
            float d = length(viewPos - world.xyz) * fogDensity;
            vertexFog = exp(-d * d);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 localPosition;
        in float vertexFog;
        uniform vec4 colDiffuse;
        uniform vec4 secondColor;
        uniform int pattern;
        uniform float glow;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int pixelFog;
        uniform vec4 lampPosition[4];
        uniform vec4 lampDirection[4];
        uniform vec4 lampColor[4];
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float smoothNoise(vec3 p)
        {
            vec3 i = floor(p);
            vec3 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = mix(hash(i), hash(i + vec3(1.0, 0.0, 0.0)), f.x);
            float b = mix(hash(i + vec3(0.0, 1.0, 0.0)), hash(i + vec3(1.0, 1.0, 0.0)), f.x);
            float c = mix(hash(i + vec3(0.0, 0.0, 1.0)), hash(i + vec3(1.0, 0.0, 1.0)), f.x);
            float d = mix(hash(i + vec3(0.0, 1.0, 1.0)), hash(i + vec3(1.0, 1.0, 1.0)), f.x);
            return mix(mix(a, b, f.y), mix(c, d, f.y), f.z);
        }

        void main()
        {
            if (pattern == 4)
            {
                vec3 dir = normalize(fragPosition - viewPos);
                float up = clamp(dir.y, 0.0, 1.0);
                vec3 sky = mix(secondColor.rgb, colDiffuse.rgb, pow(up, 0.55));
                if (dir.y < 0.0)
                    sky = mix(secondColor.rgb, secondColor.rgb * 0.75, clamp(-dir.y * 5.0, 0.0, 1.0));
                if (fogDensity > 0.0)
                    sky = mix(sky, fogColor, pow(1.0 - abs(dir.y), 12.0) * 0.85);
                finalColor = vec4(sky, 1.0);
                return;
            }
            vec4 base = colDiffuse;
            if (pattern == 1)
            {
                vec3 cell = floor(localPosition + vec3(0.001));
                if (mod(cell.x + cell.y + cell.z, 2.0) >= 1.0)
                    base = vec4(secondColor.rgb, colDiffuse.a);
            }
            else if (pattern == 2)
            {
                if (mod(floor(localPosition.x * 2.0 + 0.001), 2.0) >= 1.0)
                    base = vec4(secondColor.rgb, colDiffuse.a);
            }
            else if (pattern == 3)
            {
                // Soft blotches of the second colour at two scales, with a little grain between them.
                float blotch = smoothNoise(localPosition * 0.9) * 0.6 + smoothNoise(localPosition * 0.21 + vec3(17.0)) * 0.4;
                float grain = smoothNoise(localPosition * 4.0 + vec3(5.0)) - 0.5;
                vec3 mixed = mix(colDiffuse.rgb, secondColor.rgb, smoothstep(0.38, 0.72, blotch));
                base = vec4(mixed * (1.0 + grain * 0.12), colDiffuse.a);
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (lampColor[i].a <= 0.0)
                    continue;
                vec3 toLamp = lampPosition[i].xyz - fragPosition;
                float dist = length(toLamp);
                vec3 l = toLamp / max(dist, 0.0001);
                float fall = clamp(1.0 - dist / max(lampPosition[i].w, 0.01), 0.0, 1.0);
                fall *= fall;
                float cone = 1.0;
                if (lampDirection[i].w > -1.5)
                    cone = smoothstep(lampDirection[i].w, mix(lampDirection[i].w, 1.0, 0.35), dot(-l, lampDirection[i].xyz));
                light += lampColor[i].rgb * max(dot(n, l), 0.0) * fall * cone;
            }
            vec3 color = base.rgb * mix(light, vec3(1.0), clamp(glow, 0.0, 1.0));
            float fog = 1.0;
            if (fogDensity > 0.0)
            {
                if (pixelFog == 1)
                {
                    float d = length(viewPos - fragPosition) * fogDensity;
                    fog = exp(-d * d);
                }
                else
                {
                    fog = vertexFog;
                }
            }
            finalColor = vec4(mix(fogColor, color, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;

    readonly int _viewPos;
    readonly int _objectScale;
    readonly int _fogDensity;
    readonly int _secondColor;
    readonly int _pattern;
    readonly int _glow;
    readonly int _sunDirection;
    readonly int _sunColor;
    readonly int _ambientColor;
    readonly int _fogColor;
    readonly int _pixelFog;
    readonly int[] _lampPosition = new int[MaxLamps];
    readonly int[] _lampDirection = new int[MaxLamps];
    readonly int[] _lampColor = new int[MaxLamps];
    Material _material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile; the log above says why.");
        _viewPos = Location("viewPos");
        _objectScale = Location("objectScale");
        _fogDensity = Location("fogDensity");
        _secondColor = Location("secondColor");
        _pattern = Location("pattern");
        _glow = Location("glow");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _ambientColor = Location("ambientColor");
        _fogColor = Location("fogColor");
        _pixelFog = Location("pixelFog");
        for (var i = 0; i < MaxLamps; i++)
        {
            _lampPosition[i] = Location($"lampPosition[{i}]");
            _lampDirection[i] = Location($"lampDirection[{i}]");
            _lampColor[i] = Location($"lampColor[{i}]");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material the meshes are drawn with; its diffuse colour is set per draw.</summary>
    public Material Material => _material;

    /// <summary>Sets the values that hold for the whole frame.</summary>
    public void SetFrame(Vector3 viewPosition, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, bool fog, Vector3 fogColor, float fogDensity, bool pixelFog)
    {
        Set(_viewPos, viewPosition);
        Set(_sunDirection, sunDirection);
        Set(_sunColor, sunColor);
        Set(_ambientColor, ambient);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogDensity, fog ? Math.Max(0f, fogDensity) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _pixelFog, pixelFog ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Sets lamp <paramref name="index"/>; a spot's <paramref name="coneCos"/> is the cosine of half its opening, below -1.5 for a point lamp.</summary>
    public void SetLamp(int index, Vector3 position, float range, Vector3 direction, float coneCos, Vector3 color)
    {
        Raylib.SetShaderValue(Shader, _lampPosition[index], new Vector4(position, range), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _lampDirection[index], new Vector4(direction, coneCos), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _lampColor[index], new Vector4(color, 1f), ShaderUniformDataType.Vec4);
    }

    /// <summary>Switches lamp <paramref name="index"/> off.</summary>
    public void ClearLamp(int index) => Raylib.SetShaderValue(Shader, _lampColor[index], Vector4.Zero, ShaderUniformDataType.Vec4);

    /// <summary>Sets one surface's look before its draw.</summary>
    public void SetSurface(Color color, Vector4 second, int pattern, float glow, Vector3 objectScale)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        Raylib.SetShaderValue(Shader, _secondColor, second, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _pattern, pattern, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _glow, glow, ShaderUniformDataType.Float);
        Set(_objectScale, objectScale);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
