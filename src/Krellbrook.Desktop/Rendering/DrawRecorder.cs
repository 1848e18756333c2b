using System.Numerics;
using Krellbrook.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Writes the 3-D draws of every frame to a file for the benchmark's bare replay (bench/Krellbrook.Replay):
/// each mesh's geometry once, then per frame the view, the fog and the sun, and every draw of the shadow
/// pass and of the view (mesh, world matrix, colour). A mesh refilled every frame (alike moving solids drawn
/// as one) is written as it was first drawn. Only the benchmark records; a recording run is not a measured one.
/// </summary>
/// <remarks>
/// Little-endian binary. Header: "KBDRAWS1", window width, height (int32). Then records, each starting with
/// one byte: 'M' a mesh (id, vertex count, index count (int32), positions and normals (float32 x 3 each),
/// indices (uint16)); 'F' a frame (view width, height (int32), direct (byte), eye, forward, up (3 floats each),
/// field of view, near, far (float), clear colour (4 bytes), fog density (float), fog colour, sun direction,
/// sun colour, ambient (3 floats each), shadow map size (int32) and, when above 0, its 16 floats of world to
/// clip); 'D' a draw (its <see cref="DrawPass"/> (byte), mesh id (int32), 16 floats of world matrix in
/// System.Numerics order, colour (4 bytes)); 'E' the end of a frame. Each 'F' follows a 'W': the window's
/// frame number (int32), so a replay can pick the frames of one stretch of play.
/// What the window draws over the view follows a frame's 'E', in drawing order, as plain raylib draws:
/// 'S' a sprite (texture id (int32), source and destination rectangles (4 floats each), tint (4 bytes));
/// 'H' a shape (<see cref="SpriteShape"/> (byte), rectangle (4 floats), fill and outline colours (4 bytes
/// each, the outline's alpha 0 for none), outline width, corner roundness, a ring's inner share (floats));
/// 'T' a line of text (position (2 floats), pixel size, letter spacing (floats), colour (4 bytes), byte
/// count (int32) and its UTF-8 bytes); 'C' the clip rectangle from there on (4 floats, a width below 0 for
/// none). Inside a frame, 'P' is a particle quad (texture id (int32), additive
/// (byte), centre and its two half sides (3 floats each), colour (4 bytes)). A texture is written once before
/// its first use: 'X' (id, width, height (int32), RGBA bytes). Only frames that draw the 3-D view are recorded.
/// </remarks>
public sealed unsafe class DrawRecorder : IDisposable
{
    public const string Magic = "KBDRAWS1";

    // raylib's buffer slots of a mesh.
    const int PositionBuffer = 0;
    const int NormalBuffer = 2;

    readonly BinaryWriter _writer;
    readonly HashSet<uint> _written = [];
    readonly HashSet<uint> _texturesWritten = [];
    int _windowFrame;
    bool _viewDrawn;

    public DrawRecorder(string path, int width, int height)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } directory)
            Directory.CreateDirectory(directory);
        _writer = new BinaryWriter(File.Create(full));
        _writer.Write(System.Text.Encoding.ASCII.GetBytes(Magic));
        _writer.Write(width);
        _writer.Write(height);
    }

    /// <summary>The window's frame number, written with the next frame's record; setting it starts a window frame.</summary>
    public int WindowFrame
    {
        get => _windowFrame;
        set
        {
            _windowFrame = value;
            _viewDrawn = false;
        }
    }

    /// <summary>Starts a frame's record with its view and lights.</summary>
    public void BeginFrame(in ViewPlan plan, in FrameView view, Color clear, Atmosphere atmosphere, Vector3 sunDirection, Vector3 sunColor,
        int shadowSize, Matrix4x4 lightMatrix)
    {
        _viewDrawn = true;
        _writer.Write((byte)'W');
        _writer.Write(WindowFrame);
        _writer.Write((byte)'F');
        _writer.Write(plan.Width);
        _writer.Write(plan.Height);
        _writer.Write(plan.Direct ? (byte)1 : (byte)0);
        Write(view.Eye);
        Write(view.Forward);
        Write(view.Up);
        _writer.Write(view.FieldOfView);
        _writer.Write(view.Near);
        _writer.Write(plan.Far);
        Write(clear);
        _writer.Write(atmosphere.Fog ? Math.Max(0f, atmosphere.FogDensity) : 0f);
        Write(RayColor.Rgb(atmosphere.FogColor));
        Write(sunDirection);
        Write(sunColor);
        Write(RayColor.Rgb(atmosphere.AmbientColor));
        _writer.Write(shadowSize);
        if (shadowSize > 0)
            Write(lightMatrix);
    }

    /// <summary>Records one draw of <paramref name="mesh"/> placed by <paramref name="world"/> (System.Numerics order).</summary>
    public void Draw(DrawPass pass, Mesh mesh, Matrix4x4 world, Color color)
    {
        if (_written.Add(mesh.VaoId))
            WriteMesh(mesh);
        _writer.Write((byte)'D');
        _writer.Write((byte)pass);
        _writer.Write((int)mesh.VaoId);
        Write(world);
        Write(color);
    }

    public void EndFrame() => _writer.Write((byte)'E');

    /// <summary><paramref name="mesh"/> is unloaded: a mesh later given its name is written out again.</summary>
    public void Forget(Mesh mesh) => _written.Remove(mesh.VaoId);

    /// <summary>Records a sprite drawn over the view: <paramref name="source"/> of <paramref name="texture"/> into <paramref name="destination"/>.</summary>
    public void Sprite(Texture2D texture, Rectangle source, Rectangle destination, Color tint)
    {
        if (!_viewDrawn || !WriteTexture(texture))
            return;
        _writer.Write((byte)'S');
        _writer.Write((int)texture.Id);
        Write(source);
        Write(destination);
        Write(tint);
    }

    /// <summary>Records a shape drawn over the view.</summary>
    public void Shape(SpriteShape shape, Rectangle rect, Color fill, Color outline, float outlineWidth, float roundness, float ringInner)
    {
        if (!_viewDrawn)
            return;
        _writer.Write((byte)'H');
        _writer.Write((byte)shape);
        Write(rect);
        Write(fill);
        Write(outline);
        _writer.Write(outlineWidth);
        _writer.Write(roundness);
        _writer.Write(ringInner);
    }

    /// <summary>Records the clip rectangle of what is drawn over the view from now on; null for none.</summary>
    public void Clip(Rectangle? clip)
    {
        if (!_viewDrawn)
            return;
        _writer.Write((byte)'C');
        Write(clip ?? new Rectangle(0f, 0f, -1f, -1f));
    }

    /// <summary>Records a line of text drawn over the view.</summary>
    public void Text(ReadOnlySpan<byte> utf8, Vector2 position, float pixelSize, float spacing, Color color)
    {
        if (!_viewDrawn)
            return;
        _writer.Write((byte)'T');
        _writer.Write(position.X);
        _writer.Write(position.Y);
        _writer.Write(pixelSize);
        _writer.Write(spacing);
        Write(color);
        _writer.Write(utf8.Length);
        _writer.Write(utf8);
    }

    /// <summary>Records one particle quad of the view about <paramref name="centre"/>, <paramref name="right"/> and <paramref name="up"/> its half sides.</summary>
    public void Particle(Texture2D texture, bool additive, Vector3 centre, Vector3 right, Vector3 up, Color color)
    {
        if (!_viewDrawn || !WriteTexture(texture))
            return;
        _writer.Write((byte)'P');
        _writer.Write((int)texture.Id);
        _writer.Write(additive ? (byte)1 : (byte)0);
        Write(centre);
        Write(right);
        Write(up);
        Write(color);
    }

    // The texture's pixels, read back once; false for one that cannot be read.
    bool WriteTexture(Texture2D texture)
    {
        if (texture.Id == 0)
            return false;
        if (!_texturesWritten.Add(texture.Id))
            return true;
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null)
            return false;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        _writer.Write((byte)'X');
        _writer.Write((int)texture.Id);
        _writer.Write(image.Width);
        _writer.Write(image.Height);
        _writer.Write(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        Raylib.UnloadImage(image);
        return true;
    }

    public void Dispose() => _writer.Dispose();

    void WriteMesh(Mesh mesh)
    {
        _writer.Write((byte)'M');
        _writer.Write((int)mesh.VaoId);
        _writer.Write(mesh.VertexCount);
        var indexCount = mesh.Indices == null ? 0 : mesh.TriangleCount * 3;
        _writer.Write(indexCount);
        // Read back from the card: static meshes keep no copy of their vertices.
        var vertices = new Vector3[mesh.VertexCount];
        foreach (var buffer in (ReadOnlySpan<int>)[PositionBuffer, NormalBuffer])
        {
            fixed (Vector3* data = vertices)
            {
                GlCalls.BindBuffer(GlCalls.ArrayBuffer, mesh.VboId[buffer]);
                GlCalls.GetBufferSubData(GlCalls.ArrayBuffer, 0, vertices.Length * sizeof(Vector3), data);
                GlCalls.BindBuffer(GlCalls.ArrayBuffer, 0);
            }
            foreach (var v in vertices)
                Write(v);
        }
        if (indexCount > 0)
            foreach (var i in mesh.IndicesAs<ushort>())
                _writer.Write(i);
    }

    void Write(Vector3 v)
    {
        _writer.Write(v.X);
        _writer.Write(v.Y);
        _writer.Write(v.Z);
    }

    void Write(Rectangle r)
    {
        _writer.Write(r.X);
        _writer.Write(r.Y);
        _writer.Write(r.Width);
        _writer.Write(r.Height);
    }

    void Write(Color c)
    {
        _writer.Write(c.R);
        _writer.Write(c.G);
        _writer.Write(c.B);
        _writer.Write(c.A);
    }

    void Write(Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                _writer.Write(m[row, column]);
    }
}
