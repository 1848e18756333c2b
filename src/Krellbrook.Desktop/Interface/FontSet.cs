using System.Numerics;
using System.Text;
using Krellbrook.Engine.Platform;
using Raylib_cs;

namespace Krellbrook.Desktop.Interface;

/// <summary>
/// The window's fonts: a TrueType face (regular and bold) rasterised at a few sizes, each text drawn from
/// the nearest size at or above what it needs and scaled down smoothly; raylib's own font when the face
/// is missing. Also the UTF-8 buffer every text is drawn from, so drawing text allocates nothing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Where the Debian package fonts-dejavu-core puts the faces.</summary>
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Highest codepoint with an entry in the advance tables; others are measured as '?'.</summary>
    const int TableSize = 0x2800;

    static readonly int[] Sizes = [16, 24, 36, 56, 88];

    readonly Face[] _regular;
    readonly Face[] _bold;
    readonly bool _ownsFonts;
    byte[] _utf8 = new byte[1024];

    FontSet(Face[] regular, Face[] bold, bool ownsFonts)
    {
        _regular = regular;
        _bold = bold;
        _ownsFonts = ownsFonts;
    }

    /// <summary>True when the TrueType faces were found; false when raylib's own font stands in.</summary>
    public bool IsTrueType => _ownsFonts;

    /// <summary>Records the lines drawn, for the benchmark's replay.</summary>
    public Rendering.DrawRecorder? Recorder { get; set; }

    /// <summary>The characters rasterised: printable ASCII, Latin-1 and a few signs the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Loads the faces after the window exists; falls back to raylib's font (and says so) when a file is missing.</summary>
    public static FontSet Load(ILog log, string regularPath = RegularPath, string boldPath = BoldPath)
    {
        byte[] regularBytes;
        byte[] boldBytes;
        try
        {
            regularBytes = File.ReadAllBytes(regularPath);
            boldBytes = File.Exists(boldPath) ? File.ReadAllBytes(boldPath) : regularBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Font '{regularPath}' is missing ({e.Message}); text uses raylib's built-in font. Install fonts-dejavu-core for smooth text.");
            var fallback = new Face(Raylib.GetFontDefault(), 10);
            return new FontSet([fallback], [fallback], ownsFonts: false);
        }
        var codepoints = Codepoints();
        return new FontSet(LoadFaces(regularBytes, codepoints), LoadFaces(boldBytes, codepoints), ownsFonts: true);
    }

    static Face[] LoadFaces(byte[] file, int[] codepoints)
    {
        var faces = new Face[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var font = Raylib.LoadFontFromMemory(".ttf", file, Sizes[i], codepoints, codepoints.Length);
            font.Texture = CoverageOnly(font.Texture, UsedRows(font));
            // Mipmaps keep small text drawn from a larger size smooth rather than shimmering.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            // Text is drawn from the atlas: raylib's copy of each glyph's picture is not needed again.
            for (var g = 0; g < font.GlyphCount; g++)
            {
                Raylib.UnloadImage(font.Glyphs[g].Image);
                font.Glyphs[g].Image = default;
            }
            faces[i] = new Face(font, Sizes[i]);
        }
        return faces;
    }

    /// <summary>Rows of the atlas the glyphs reach, with their padding.</summary>
    static int UsedRows(in Font font)
    {
        var bottom = 0f;
        for (var g = 0; g < font.GlyphCount; g++)
            bottom = MathF.Max(bottom, font.Recs[g].Y + font.Recs[g].Height);
        return (int)MathF.Ceiling(bottom) + font.GlyphPadding;
    }

    /// <summary>
    /// The height an atlas of <paramref name="height"/> rows keeps when its glyphs reach <paramref name="usedRows"/>:
    /// the smallest power of two holding them, so texture coordinates and every mipmap level sample as before.
    /// </summary>
    public static int FittedHeight(int height, int usedRows)
    {
        var fitted = 1;
        while (fitted < usedRows && fitted < height)
            fitted *= 2;
        return Math.Min(fitted, height);
    }

    /// <summary>
    /// raylib's atlas holds two bytes a pixel, white and the glyphs' coverage, in a square-ish power of two:
    /// this makes it one byte of coverage, read as white with that alpha, and drops the empty rows below the
    /// glyphs, so it draws the same in less than half the memory.
    /// </summary>
    static Texture2D CoverageOnly(Texture2D atlas, int usedRows)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null)
        {
            Raylib.UnloadImage(image);
            return atlas;
        }
        var height = FittedHeight(atlas.Height, usedRows);
        var pixels = atlas.Width * height;
        var source = (byte*)image.Data;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        for (var p = 0; p < pixels; p++)
            coverage[p] = source[p * 2 + 1];
        Raylib.UnloadImage(image);
        var single = new Image { Data = coverage, Width = atlas.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(single);
        Raylib.UnloadImage(single);
        if (texture.Id == 0)
            return atlas;
        Raylib.UnloadTexture(atlas);
        // raylib reads a one-channel texture as grey and opaque; text wants white with the channel as alpha.
        var swizzle = stackalloc int[] { Rendering.GlCalls.One, Rendering.GlCalls.One, Rendering.GlCalls.One, Rendering.GlCalls.Red };
        Rendering.GlCalls.BindTexture(Rendering.GlCalls.Texture2D, texture.Id);
        Rendering.GlCalls.TexParameteriv(Rendering.GlCalls.Texture2D, Rendering.GlCalls.TextureSwizzleRgba, swizzle);
        Rendering.GlCalls.BindTexture(Rendering.GlCalls.Texture2D, 0);
        return texture;
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> with.</summary>
    public Face Pick(float pixelSize, bool bold)
    {
        var faces = bold ? _bold : _regular;
        foreach (var face in faces)
            if (face.Size >= pixelSize * 0.95f)
                return face;
        return faces[^1];
    }

    /// <summary>Metrics of <paramref name="face"/> drawn at <paramref name="pixelSize"/>.</summary>
    public static Metrics MetricsOf(Face face, float pixelSize) => new(face, pixelSize / face.Font.BaseSize);

    /// <summary>Copies <paramref name="text"/> into the shared UTF-8 buffer (growing it once if needed) and returns it.</summary>
    public Span<byte> Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        return _utf8.AsSpan(0, length);
    }

    /// <summary>Draws bytes [start, start + length) of the shared buffer (as filled by <see cref="Encode"/>) as one line.</summary>
    public void DrawLine(Face face, int start, int length, Vector2 position, float pixelSize, Color color)
    {
        if (length <= 0)
            return;
        var end = start + length;
        var saved = _utf8[end];
        _utf8[end] = 0;
        Recorder?.Text(_utf8.AsSpan(start, length), position, pixelSize, face.Spacing * pixelSize / face.Font.BaseSize, color);
        fixed (byte* text = &_utf8[start])
            Raylib.DrawTextEx(face.Font, (sbyte*)text, position, pixelSize, face.Spacing * pixelSize / face.Font.BaseSize, color);
        _utf8[end] = saved;
    }

    public void Dispose()
    {
        if (!_ownsFonts)
            return;
        foreach (var face in _regular)
            Raylib.UnloadFont(face.Font);
        if (_bold != _regular)
            foreach (var face in _bold)
                Raylib.UnloadFont(face.Font);
    }

    /// <summary>One font at one rasterised size, with a table of its advances for measuring without native calls.</summary>
    public sealed class Face
    {
        readonly float[] _advances = new float[TableSize];
        readonly short[] _indices = new short[TableSize];

        public Face(Font font, int size)
        {
            Font = font;
            Size = size;
            Array.Fill(_advances, float.NaN);
            Array.Fill(_indices, (short)-1);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                if (glyph.Value >= 0 && glyph.Value < TableSize)
                {
                    _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                    _indices[glyph.Value] = (short)i;
                }
            }
            var question = _indices['?'];
            MissingIndex = question >= 0 ? question : 0;
            Missing = float.IsNaN(_advances['?']) ? font.BaseSize * 0.5f : _advances['?'];
            // raylib's built-in font has fixed gaps between letters; TrueType advances include their own.
            Spacing = size <= 10 ? 1f : 0f;
        }

        public Font Font { get; }
        public int Size { get; }

        /// <summary>Extra pixels raylib puts between letters at the face's own size.</summary>
        public float Spacing { get; }

        float Missing { get; }

        int MissingIndex { get; }

        /// <summary>The glyph of <paramref name="codepoint"/> in the font's tables ('?' when the font lacks it).</summary>
        public int IndexOf(int codepoint) =>
            codepoint >= 0 && codepoint < TableSize && _indices[codepoint] >= 0 ? _indices[codepoint] : MissingIndex;

        /// <summary>The advance of <paramref name="codepoint"/> at the face's own size.</summary>
        public float Advance(int codepoint)
        {
            if (codepoint >= 0 && codepoint < TableSize)
            {
                var advance = _advances[codepoint];
                if (!float.IsNaN(advance))
                    return advance;
            }
            return Missing;
        }
    }

    /// <summary>Advances of a face at one drawn size.</summary>
    public readonly struct Metrics(Face face, float scale) : IGlyphMetrics
    {
        public float Scale => scale;

        public float Advance(int codepoint) => face.Advance(codepoint) * scale + face.Spacing * scale;
    }
}
