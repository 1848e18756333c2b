using System.Diagnostics;
using System.Numerics;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;
using Raylib_cs;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Textures the window makes or loads once: each sprite shape as a white mask to tint, the particles'
/// puffs and flakes, and picture files found under the content folders (a missing one is reported once
/// and its sprite falls back to its shape).
/// </summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    const int MaskSize = 128;

    readonly ILog _log;
    readonly IReadOnlyList<string> _roots;
    readonly Texture2D[] _shapes;
    readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);

    public TextureLibrary(ILog log, IReadOnlyList<string> contentRoots)
    {
        _log = log;
        _roots = contentRoots;
        var shapes = Enum.GetValues<SpriteShape>();
        _shapes = new Texture2D[shapes.Length];
        foreach (var shape in shapes)
            _shapes[(int)shape] = MakeMask((x, y, pixel) => ShapeOutline.Coverage(shape, new Vector2(x, y), pixel));
        Puff = MakeMask((x, y, _) =>
        {
            var r2 = x * x + y * y;
            return r2 >= 1f ? 0f : MathF.Pow(1f - r2, 1.6f);
        });
        Flake = _shapes[(int)SpriteShape.Rectangle];
        Spark = MakeMask((x, y, pixel) => ShapeOutline.Coverage(SpriteShape.Circle, new Vector2(x, y), pixel) * MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y) * 0.6f));
    }

    /// <summary>Stopwatch ticks spent loading pictures so far.</summary>
    public long LoadTicks { get; private set; }

    /// <summary>A soft round puff, densest in the middle: dust, smoke, fire.</summary>
    public Texture2D Puff { get; }

    /// <summary>A small glowing dot.</summary>
    public Texture2D Spark { get; }

    /// <summary>A square flake: confetti.</summary>
    public Texture2D Flake { get; }

    /// <summary>The white mask of <paramref name="shape"/>.</summary>
    public Texture2D Shape(SpriteShape shape) => _shapes[(int)shape < _shapes.Length && shape >= 0 ? (int)shape : 0];

    /// <summary>The sprite's picture, loaded on first use; false when it has none or it can't be loaded.</summary>
    public bool TryPicture(string? relativePath, out Texture2D texture)
    {
        texture = default;
        if (string.IsNullOrEmpty(relativePath))
            return false;
        if (!_pictures.TryGetValue(relativePath, out var found))
        {
            var started = Stopwatch.GetTimestamp();
            found = Load(relativePath);
            LoadTicks += Stopwatch.GetTimestamp() - started;
            _pictures[relativePath] = found;
        }
        if (found is not { } loaded)
            return false;
        texture = loaded;
        return true;
    }

    public void Dispose()
    {
        foreach (var texture in _shapes)
            Raylib.UnloadTexture(texture);
        Raylib.UnloadTexture(Puff);
        Raylib.UnloadTexture(Spark);
        foreach (var picture in _pictures.Values)
            if (picture is { } texture)
                Raylib.UnloadTexture(texture);
        _pictures.Clear();
    }

    Texture2D? Load(string relativePath)
    {
        foreach (var root in _roots)
        {
            var path = Path.GetFullPath(Path.Combine(root, relativePath));
            if (!File.Exists(path))
                continue;
            var texture = Raylib.LoadTexture(path);
            if (texture.Id == 0)
                break;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
        _log.Info($"Picture '{relativePath}' was not found under the content folders; its sprite is drawn as its shape.");
        return null;
    }

    /// <summary>A white texture whose alpha is <paramref name="alpha"/>(x, y, pixel) over a square from -1 to 1.</summary>
    static Texture2D MakeMask(Func<float, float, float, float> alpha)
    {
        var pixels = new byte[MaskSize * MaskSize * 4];
        var pixel = 2f / MaskSize;
        for (var row = 0; row < MaskSize; row++)
        {
            for (var column = 0; column < MaskSize; column++)
            {
                var x = -1f + (column + 0.5f) * pixel;
                var y = -1f + (row + 0.5f) * pixel;
                var a = Math.Clamp(alpha(x, y, pixel), 0f, 1f);
                var index = (row * MaskSize + column) * 4;
                pixels[index] = pixels[index + 1] = pixels[index + 2] = 255;
                pixels[index + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = MaskSize, Height = MaskSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }
}
