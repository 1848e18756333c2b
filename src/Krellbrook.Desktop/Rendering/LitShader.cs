using System.Numerics;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// The shader every solid is drawn with: a directional sun (with its shadow map when one is drawn), ambient
/// light, up to <see cref="MaxLamps"/> point or spot lamps, the materials' procedural patterns and glow,
/// and exponential-squared fog worked out per vertex or per pixel.
/// </summary>
/// <remarks>
/// A software rasteriser pays for every branch on every pixel, so the shader is compiled once per
/// combination of pattern, lamps on or off, fog kind and shadow kind, each variant holding only the code it
/// needs. <see cref="Warm(int, Mesh, Matrix4x4)"/> compiles and draws once every variant a scene's surfaces can need, so a lamp
/// coming into range later costs nothing. Values that hold for the whole frame are kept here and uploaded to
/// a variant the first time it is used in a frame.
/// </remarks>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxLamps = 4;

    /// <summary>The pattern numbers the fragment shader knows.</summary>
    public const int PatternPlain = 0;
    public const int PatternChecker = 1;
    public const int PatternStripes = 2;
    public const int PatternNoise = 3;

    const int PatternCount = 4;

    /// <summary>The shader's number for <paramref name="pattern"/>.</summary>
    public static int PatternOf(Krellbrook.Engine.Rendering.SurfacePattern pattern) => pattern switch
    {
        Krellbrook.Engine.Rendering.SurfacePattern.Checker => PatternChecker,
        Krellbrook.Engine.Rendering.SurfacePattern.Stripes => PatternStripes,
        Krellbrook.Engine.Rendering.SurfacePattern.Noise => PatternNoise,
        _ => PatternPlain,
    };
    const int FogKinds = 3;
    const int ShadowKinds = 3;

    /// <summary>The square root of log2(e): exp(-x²) is exp2(-(x·this)²), so the shaders' fog needs one exp2 of a squared length.</summary>
    static readonly float Log2ERoot = MathF.Sqrt(MathF.Log2(MathF.E));

    /// <summary>
    /// What the shaders scale the eye-to-point ray by, so that exp2 of its negated squared length is the fog's
    /// exponential-squared factor exp(-(distance·<paramref name="density"/>)²).
    /// </summary>
    public static float FogScale(float density) => density * Log2ERoot;

    readonly Variant?[] _variants = new Variant?[PatternCount * 2 * FogKinds * ShadowKinds * 2];
    readonly bool[] _warmed = new bool[PatternCount * 2 * FogKinds * ShadowKinds * 2];
    // The scene that last warmed or drew each variant for itself (warming ahead counts to none), by its turn and name;
    // and the variants unloaded since, to be warmed ahead again when that scene is about to show once more.
    readonly int[] _sceneOf = new int[PatternCount * 2 * FogKinds * ShadowKinds * 2];
    readonly string?[] _ownerOf = new string?[PatternCount * 2 * FogKinds * ShadowKinds * 2];
    readonly bool[] _released = new bool[PatternCount * 2 * FogKinds * ShadowKinds * 2];
    int _scene = 1;
    string? _sceneName;
    readonly Vector4[] _lampPosition = new Vector4[MaxLamps];
    readonly Vector4[] _lampDirection = new Vector4[MaxLamps];
    readonly Vector4[] _lampColor = new Vector4[MaxLamps];
    Vector3 _viewPos;
    Vector3 _sunDirection;
    Vector3 _sunColor;
    Vector3 _ambient;
    Vector3 _fogColor;
    float _fogDensity;
    int _fogKind;
    int _shadowKind;
    Matrix4x4 _lightMatrix;
    Texture2D _shadowTexture;
    float _shadowTexel;
    int _frame;
    Variant? _current;

    /// <summary>The material of the variant chosen by the last <see cref="SetSurface"/>.</summary>
    public Material Material => (_current ?? Pick(PatternPlain)).Material;

    /// <summary>Variants compiled so far.</summary>
    public int VariantsCompiled { get; private set; }

    /// <summary>Variants compiled by <see cref="WarmAhead"/> or <see cref="WarmReleased"/>, before the scene that uses them was shown.</summary>
    public int WarmedAhead { get; private set; }

    /// <summary>Variants compiled by a shown scene's own <see cref="Warm(int, Mesh, Matrix4x4)"/>, in its first frames.</summary>
    public int CompiledOnShow { get; private set; }

    /// <summary>Variants compiled at their first draw rather than ahead by <see cref="Warm(int, Mesh, Matrix4x4)"/>: each one a hitch in play.</summary>
    public int CompiledOnFirstUse { get; private set; }

    /// <summary>Variants unloaded by <see cref="ReleaseUnused"/> so far.</summary>
    public int VariantsReleased { get; private set; }

    bool _warming;
    bool _ahead;

    /// <summary>Sets the values that hold for the whole frame; lamps are set after it.</summary>
    public void SetFrame(Vector3 viewPosition, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, bool fog, Vector3 fogColor, float fogDensity, bool pixelFog)
    {
        _frame++;
        _viewPos = viewPosition;
        _sunDirection = sunDirection;
        _sunColor = sunColor;
        _ambient = ambient;
        _fogColor = fogColor;
        _fogDensity = fog ? Math.Max(0f, fogDensity) : 0f;
        _fogKind = KindsOf(fog, fogDensity, pixelFog, 0).Fog;
        _shadowKind = 0;
        _current = null;
    }

    /// <summary>
    /// Lights the sun with <paramref name="map"/>, the depth seen from the sun through <paramref name="lightMatrix"/>
    /// (world to clip, System.Numerics order); <paramref name="smooth"/> filters four taps instead of one.
    /// </summary>
    public void SetShadow(Texture2D map, Matrix4x4 lightMatrix, bool smooth)
    {
        _shadowTexture = map;
        _lightMatrix = lightMatrix;
        _shadowTexel = 1f / Math.Max(1, map.Width);
        _shadowKind = ShadowKindOf(smooth ? SmoothShadowSize : 1);
        _current = null;
    }

    /// <summary>Sets lamp <paramref name="index"/>; a spot's <paramref name="coneCos"/> is the cosine of half its opening, below -1.5 for a point lamp.</summary>
    public void SetLamp(int index, Vector3 position, float range, Vector3 direction, float coneCos, Vector3 color)
    {
        _lampPosition[index] = new Vector4(position, 1f / Math.Max(range, 0.01f));
        _lampDirection[index] = new Vector4(direction, coneCos);
        _lampColor[index] = new Vector4(color, ConeScale(coneCos));
    }

    /// <summary>
    /// A spot's light fades in from the edge of its cone (<paramref name="coneCos"/>) over the first 35 % of the way
    /// to its axis: the reciprocal of that width in cosines, which the shader multiplies by (1 for a point lamp).
    /// </summary>
    public static float ConeScale(float coneCos) => coneCos > -1.5f ? 1f / Math.Max(0.35f * (1f - coneCos), 1e-6f) : 1f;

    /// <summary>Switches lamp <paramref name="index"/> off.</summary>
    public void ClearLamp(int index) => _lampColor[index] = Vector4.Zero;

    /// <summary>
    /// Picks the variant for <paramref name="pattern"/> and sets one surface's look before its draw; a
    /// <paramref name="merged"/> mesh brings each vertex's pattern coordinate along instead of <paramref name="objectScale"/>.
    /// </summary>
    public void SetSurface(Color color, Vector4 second, int pattern, float glow, Vector3 objectScale, bool merged = false)
    {
        var variant = Pick(pattern, merged);
        _current = variant;
        variant.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        var shader = variant.Shader;
        Raylib.SetShaderValue(shader, variant.SecondColor, second, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, variant.Glow, glow, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, variant.ObjectScale, objectScale, ShaderUniformDataType.Vec3);
    }

    /// <summary>The scene <paramref name="name"/> is shown: what it warms or draws from now on is its own.</summary>
    public void BeginScene(string name)
    {
        _scene++;
        _sceneName = name;
    }

    /// <summary>
    /// Unloads the variants the scene shown has neither warmed nor drawn for itself (the scene before's, and any
    /// warmed ahead for a scene it did not hand over to): the driver keeps over a megabyte of linked code for each.
    /// Nothing while the scene has drawn none, since then it is no guide. Returns how many were unloaded.
    /// </summary>
    public int ReleaseUnused()
    {
        if (Array.IndexOf(_sceneOf, _scene) < 0)
            return 0;
        var released = 0;
        for (var i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] is null || _sceneOf[i] == _scene)
                continue;
            Unload(i);
            _released[i] = _ownerOf[i] is not null;
            released++;
        }
        _current = null;
        VariantsReleased += released;
        return released;
    }

    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
            Unload(i);
    }

    void Unload(int key)
    {
        if (_variants[key] is { } variant)
        {
            Raylib.UnloadShader(variant.Shader);
            // The material's slots only: the texture in them (the shadow map) is the map's.
            Raylib.MemFree(variant.Material.Maps);
        }
        _variants[key] = null;
        _warmed[key] = false;
    }

    /// <summary>
    /// After <see cref="SetFrame"/> and <see cref="SetShadow"/>, in the frame's target before it is cleared: compiles
    /// every variant the patterns in <paramref name="patterns"/> (a bit per pattern number) need with this frame's fog
    /// and shadow, with and without lamps and merged or not, and draws <paramref name="mesh"/> once with each so
    /// the driver builds its code now rather than at a later first use. Returns how many were new.
    /// </summary>
    public int Warm(int patterns, Mesh mesh, Matrix4x4 world) => WarmSome(patterns, mesh, world, oneOnly: false);

    int WarmSome(int patterns, Mesh mesh, Matrix4x4 world, bool oneOnly)
    {
        var added = 0;
        _warming = true;
        for (var pattern = 0; pattern < PatternCount; pattern++)
        {
            if ((patterns & (1 << pattern)) == 0)
                continue;
            for (var kind = 0; kind < 4; kind++)
            {
                var lamps = (kind & 1) != 0;
                var merged = (kind & 2) != 0;
                var key = Key(pattern, lamps, merged);
                Mark(key);
                if (_warmed[key])
                    continue;
                _warmed[key] = true;
                DrawOnce(Pick(pattern, lamps, merged), mesh, world);
                added++;
                if (oneOnly)
                    break;
            }
            if (oneOnly && added > 0)
                break;
        }
        _warming = false;
        _current = null;
        return added;
    }

    /// <summary>
    /// Compiles and draws once the next variant not yet warmed, of any pattern, with and without lamps and merged or
    /// not, for the fog kind and shadow kind a scene not shown yet will draw with (<see cref="KindsOf"/>); false when
    /// all of them are warmed. One variant a call, so the work spreads over frames that show no 3-D view.
    /// </summary>
    public bool WarmAhead(int fogKind, int shadowKind, Mesh mesh, Matrix4x4 world)
    {
        var (fog, shadow) = (_fogKind, _shadowKind);
        (_fogKind, _shadowKind) = (fogKind, shadowKind);
        _ahead = true;
        try
        {
            var warmed = WarmSome((1 << PatternCount) - 1, mesh, world, oneOnly: true);
            WarmedAhead += warmed;
            return warmed > 0;
        }
        finally
        {
            (_fogKind, _shadowKind) = (fog, shadow);
            _ahead = false;
            _current = null;
        }
    }

    /// <summary>Whether variants that <paramref name="scene"/> drew with were unloaded and are not warmed again yet.</summary>
    public bool HasReleased(string scene)
    {
        for (var key = 0; key < _released.Length; key++)
            if (_released[key] && _ownerOf[key] == scene)
                return true;
        return false;
    }

    /// <summary>
    /// After <see cref="SetShadow"/> with the map (when there is one): compiles and draws once the next variant that
    /// <paramref name="scene"/> drew with and that was unloaded since, with its own fog and shadow kind, so that the
    /// scene finds it ready again; false when none is left. One a call, spread over frames before the scene shows.
    /// </summary>
    public bool WarmReleased(string scene, Mesh mesh, Matrix4x4 world, bool shadowMap)
    {
        for (var key = 0; key < _released.Length; key++)
        {
            if (!_released[key] || _ownerOf[key] != scene)
                continue;
            _released[key] = false;
            var merged = key % 2 != 0;
            var shadow = key / 2 % ShadowKinds;
            var fog = key / (2 * ShadowKinds) % FogKinds;
            var lamps = key / (2 * ShadowKinds * FogKinds) % 2 != 0;
            var pattern = key / (2 * ShadowKinds * FogKinds * 2);
            // Without a map its shadow would be drawn unlike the scene's frames: its own first frame builds it then.
            if (shadow != 0 && !shadowMap)
                continue;
            var (fogBefore, shadowBefore) = (_fogKind, _shadowKind);
            (_fogKind, _shadowKind, _ahead, _warming) = (fog, shadow, true, true);
            try
            {
                _warmed[key] = true;
                DrawOnce(Pick(pattern, lamps, merged), mesh, world);
                WarmedAhead++;
                return true;
            }
            finally
            {
                (_fogKind, _shadowKind, _ahead, _warming) = (fogBefore, shadowBefore, false, false);
                _current = null;
            }
        }
        return false;
    }

    /// <summary>The fog kind and shadow kind <see cref="SetFrame"/> and <see cref="SetShadow"/> choose for these values.</summary>
    public static (int Fog, int Shadow) KindsOf(bool fog, float fogDensity, bool pixelFog, int shadowMapSize) =>
        (fog && fogDensity > 0f ? (pixelFog ? 2 : 1) : 0, shadowMapSize <= 0 ? 0 : ShadowKindOf(shadowMapSize));

    /// <summary>The shadow kind for a map of <paramref name="size"/> pixels: four taps from 2048 on, else one.</summary>
    public static int ShadowKindOf(int size) => size >= SmoothShadowSize ? 2 : 1;

    /// <summary>Shadow maps of this size and up are filtered with four taps.</summary>
    public const int SmoothShadowSize = 2048;

    Variant Pick(int pattern, bool merged = false)
    {
        var lamps = false;
        for (var i = 0; i < MaxLamps; i++)
            lamps |= _lampColor[i].W > 0f;
        return Pick(Math.Clamp(pattern, 0, PatternCount - 1), lamps, merged);
    }

    Variant Pick(int pattern, bool lamps, bool merged)
    {
        var key = Key(pattern, lamps, merged);
        Mark(key);
        var variant = _variants[key] ??= Compile(pattern, lamps, _fogKind, _shadowKind, merged);
        if (variant.Frame != _frame)
            Upload(variant);
        return variant;
    }

    // The shown scene warms or draws with the variant: it is the scene's own (not when warming ahead for another).
    void Mark(int key)
    {
        if (_ahead)
            return;
        _sceneOf[key] = _scene;
        _ownerOf[key] = _sceneName;
    }

    // Once as a solid and once as see-through (no depth writes): the driver builds code for each.
    static void DrawOnce(Variant variant, Mesh mesh, Matrix4x4 world)
    {
        Raylib.DrawMesh(mesh, variant.Material, Matrix4x4.Transpose(world));
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(mesh, variant.Material, Matrix4x4.Transpose(world));
        Rlgl.EnableDepthMask();
    }

    int Key(int pattern, bool lamps, bool merged) =>
        (((pattern * 2 + (lamps ? 1 : 0)) * FogKinds + _fogKind) * ShadowKinds + _shadowKind) * 2 + (merged ? 1 : 0);

    void Upload(Variant variant)
    {
        variant.Frame = _frame;
        var shader = variant.Shader;
        SetVec3(shader, variant.ViewPos, _viewPos);
        SetVec3(shader, variant.SunDirection, _sunDirection);
        SetVec3(shader, variant.SunColor, _sunColor);
        SetVec3(shader, variant.AmbientColor, _ambient);
        SetVec3(shader, variant.FogColor, _fogColor);
        Raylib.SetShaderValue(shader, variant.FogScale, FogScale(_fogDensity), ShaderUniformDataType.Float);
        if (variant.Lamps)
        {
            for (var i = 0; i < MaxLamps; i++)
            {
                Raylib.SetShaderValue(shader, variant.LampPosition[i], _lampPosition[i], ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, variant.LampDirection[i], _lampDirection[i], ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, variant.LampColor[i], _lampColor[i], ShaderUniformDataType.Vec4);
            }
        }
        if (_shadowKind != 0)
        {
            // raylib's matrices are the transpose of System.Numerics ones.
            Raylib.SetShaderValueMatrix(shader, variant.LightMatrix, Matrix4x4.Transpose(_lightMatrix));
            Raylib.SetShaderValue(shader, variant.ShadowTexel, _shadowTexel, ShaderUniformDataType.Float);
            variant.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowTexture;
        }
    }

    Variant Compile(int pattern, bool lamps, int fog, int shadow, bool merged)
    {
        var defines = $"#version 330\n#define PATTERN {pattern}\n#define LAMPS {(lamps ? 1 : 0)}\n#define FOG {fog}\n#define SHADOW {shadow}\n#define MERGED {(merged ? 1 : 0)}\n";
        var shader = Raylib.LoadShaderFromMemory(defines + LitShaderSource.Vertex, defines + LitShaderSource.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The lighting shader (pattern {pattern}, lamps {lamps}, fog {fog}, shadow {shadow}) did not compile; the log above says why.");
        VariantsCompiled++;
        _released[Key(pattern, lamps, merged)] = false;
        if (!_warming)
            CompiledOnFirstUse++;
        else if (!_ahead)
            CompiledOnShow++;
        var variant = new Variant(shader, lamps);
        if (shadow != 0)
        {
            // The shadow map rides in a material slot raylib binds before each draw.
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        }
        return variant;
    }

    static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>One compiled variant, its uniform locations (-1 where the variant has no use for one) and its material.</summary>
    sealed class Variant
    {
        public Variant(Shader shader, bool lamps)
        {
            Shader = shader;
            Lamps = lamps;
            ViewPos = Location("viewPos");
            ObjectScale = Location("objectScale");
            FogScale = Location("fogScale");
            SecondColor = Location("secondColor");
            Glow = Location("glow");
            SunDirection = Location("sunDirection");
            SunColor = Location("sunColor");
            AmbientColor = Location("ambientColor");
            FogColor = Location("fogColor");
            LightMatrix = Location("lightMatrix");
            ShadowTexel = Location("shadowTexel");
            for (var i = 0; i < MaxLamps; i++)
            {
                LampPosition[i] = Location($"lampPosition[{i}]");
                LampDirection[i] = Location($"lampDirection[{i}]");
                LampColor[i] = Location($"lampColor[{i}]");
            }
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            Material = material;
        }

        public Shader Shader { get; }
        public bool Lamps { get; }
        public Material Material { get; }
        public int Frame { get; set; } = -1;
        public int ViewPos { get; }
        public int ObjectScale { get; }
        public int FogScale { get; }
        public int SecondColor { get; }
        public int Glow { get; }
        public int SunDirection { get; }
        public int SunColor { get; }
        public int AmbientColor { get; }
        public int FogColor { get; }
        public int LightMatrix { get; }
        public int ShadowTexel { get; }
        public int[] LampPosition { get; } = new int[MaxLamps];
        public int[] LampDirection { get; } = new int[MaxLamps];
        public int[] LampColor { get; } = new int[MaxLamps];

        int Location(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
