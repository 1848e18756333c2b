/*
 * Loads a recorded draw stream into memory for replay. Read checks the magic text, takes the
 * window size, then reads tagged records until the file ends. Meshes and textures are stored by
 * id, and draws, particles and overlay items refer to them by that id. An 'F' record opens a frame
 * that collects draws and particles, 'E' closes it and adds it to the list, and overlay items that
 * follow go to the frame closed last. Records carry no length, so each must be read to its exact
 * last byte or the next tag is misread.
 */
using System.Numerics;
using System.Text;
using Krellbrook.Desktop.Rendering;
using Raylib_cs;

namespace Krellbrook.Replay;

/// <summary>A recorded draw stream as the window writes it with --record: meshes, textures, and frames of draws with what is drawn over them.</summary>
internal sealed class Recording
{
    const string Magic = "KBDRAWS1";

    public int Width { get; private init; }
    public int Height { get; private init; }
    public Dictionary<int, MeshRecord> Meshes { get; } = [];
    public Dictionary<int, TextureRecord> Textures { get; } = [];
    public List<FrameRecord> Frames { get; } = [];

    /// <summary>
    /// Throws InvalidDataException on a wrong magic text or an unknown tag.
    /// </summary>
    public static Recording Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (Encoding.ASCII.GetString(reader.ReadBytes(Magic.Length)) != Magic)
            throw new InvalidDataException($"'{path}' is not a draw recording");
        // Initializers run in the order written, so width is read before height; reordering them
        // would swap the values.
        var recording = new Recording { Width = reader.ReadInt32(), Height = reader.ReadInt32() };
        // Null outside an 'F' to 'E' pair; draws and particles met then are read and dropped.
        FrameRecord? frame = null;
        var windowFrame = 0;
        FrameRecord? last = null;
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            var tag = (char)reader.ReadByte();
            switch (tag)
            {
                case 'M':
                    // The cases share one scope, so locals need distinct names across records.
                    var id = reader.ReadInt32();
                    var vertices = reader.ReadInt32();
                    var indices = reader.ReadInt32();
                    var positions = new Vector3[vertices];
                    var normals = new Vector3[vertices];
                    // All positions come first, then all normals, then the indices: 4 vertices and
                    // 6 indices take 48 + 48 + 12 bytes after the three counts.
                    for (var i = 0; i < vertices; i++)
                        positions[i] = Vec3(reader);
                    for (var i = 0; i < vertices; i++)
                        normals[i] = Vec3(reader);
                    var list = new ushort[indices];
                    for (var i = 0; i < indices; i++)
                        list[i] = reader.ReadUInt16();
                    recording.Meshes[id] = new MeshRecord(positions, normals, list);
                    break;
                case 'W':
                    // Holds for every following frame until the next 'W'.
                    windowFrame = reader.ReadInt32();
                    break;
                case 'F':
                    // The order of these initializers is the order of the fields in the file.
                    frame = new FrameRecord
                    {
                        WindowFrame = windowFrame,
                        Width = reader.ReadInt32(), Height = reader.ReadInt32(), Direct = reader.ReadByte() != 0,
                        Eye = Vec3(reader), Forward = Vec3(reader), Up = Vec3(reader),
                        Fov = reader.ReadSingle(), Near = reader.ReadSingle(), Far = reader.ReadSingle(), Clear = reader.ReadBytes(4),
                        FogDensity = reader.ReadSingle(), FogColor = Vec3(reader), SunDirection = Vec3(reader), SunColor = Vec3(reader),
                        Ambient = Vec3(reader), ShadowSize = reader.ReadInt32(),
                    };
                    // The matrix is in the stream only when there is a shadow map; reading it
                    // otherwise would eat the next records.
                    if (frame.ShadowSize > 0)
                        frame.LightMatrix = Matrix(reader);
                    break;
                case 'D':
                    // Read into locals before the call, because ?. skips its arguments when the
                    // frame is null and would leave their bytes in the stream.
                    var pass = (DrawPass)reader.ReadByte();
                    var mesh = reader.ReadInt32();
                    var world = Matrix(reader);
                    var color = reader.ReadBytes(4);
                    frame?.Draws.Add(new DrawRecord(pass, mesh, world, color));
                    break;
                case 'E':
                    // Only a closed frame is kept; one still open when the file ends is left out.
                    if (frame is not null)
                        recording.Frames.Add(frame);
                    last = frame;
                    frame = null;
                    break;
                case 'X':
                    var texture = reader.ReadInt32();
                    var width = reader.ReadInt32();
                    var height = reader.ReadInt32();
                    // Four bytes a pixel: a 64 by 32 texture takes 8192.
                    recording.Textures[texture] = new TextureRecord(width, height, reader.ReadBytes(width * height * 4));
                    break;
                case 'P':
                    var particle = new ParticleRecord(reader.ReadInt32(), reader.ReadByte() != 0, Vec3(reader), Vec3(reader), Vec3(reader), Rgba(reader));
                    frame?.Particles.Add(particle);
                    break;
                case 'S':
                    var sprite = new SpriteRecord(reader.ReadInt32(), Rect(reader), Rect(reader), Rgba(reader));
                    last?.Overlay.Add(sprite);
                    break;
                case 'H':
                    var shape = new ShapeRecord(reader.ReadByte(), Rect(reader), Rgba(reader), Rgba(reader), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                    last?.Overlay.Add(shape);
                    break;
                case 'C':
                    var clip = Rect(reader);
                    // A negative width marks the end of clipping and becomes null; zero is still a
                    // rectangle.
                    last?.Overlay.Add(new ClipRecord(clip.Width < 0f ? null : clip));
                    break;
                case 'T':
                    var position = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                    var size = reader.ReadSingle();
                    var spacing = reader.ReadSingle();
                    var ink = Rgba(reader);
                    var bytes = reader.ReadBytes(reader.ReadInt32());
                    // Kept with its terminating zero, as raylib takes it.
                    last?.Overlay.Add(new TextRecord(position, size, spacing, ink, [.. bytes, 0]));
                    break;
                default:
                    // The tag byte is already consumed, so its own offset is one less than the
                    // position.
                    throw new InvalidDataException($"unknown record '{tag}' at byte {reader.BaseStream.Position - 1}");
            }
        }
        return recording;
    }

    static Vector3 Vec3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Rectangle Rect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Color Rgba(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    /// <summary>
    /// Read row by row; Player transposes the matrices before handing them to raylib.
    /// </summary>
    static Matrix4x4 Matrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                m[row, column] = r.ReadSingle();
        return m;
    }
}

/// <summary>
/// Three indices make a triangle, and as 16-bit values they reach vertices 0 to 65535.
/// </summary>
internal sealed record MeshRecord(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

internal sealed record DrawRecord(DrawPass Pass, int Mesh, Matrix4x4 World, byte[] Color);

internal sealed record TextureRecord(int Width, int Height, byte[] Rgba);

/// <summary>
/// Right and Up run from the centre to the edges, so the quad is twice as wide and high: a Right of
/// length 0.5 gives a width of 1.
/// </summary>
internal sealed record ParticleRecord(int Texture, bool Additive, Vector3 Centre, Vector3 Right, Vector3 Up, Color Color);

/// <summary>Something drawn over the view: a sprite, a shape or a line of text.</summary>
internal abstract record OverlayRecord;

internal sealed record SpriteRecord(int Texture, Rectangle Source, Rectangle Destination, Color Tint) : OverlayRecord;

/// <summary>
/// Player draws 1 as a rounded rectangle, 2 as a disc, 3 as a ring, 4 as a triangle, 5 as a
/// pentagon and others as a plain rectangle. There an Outline with alpha above 0 is the gradient's
/// lower colour, not a border. RingInner is a fraction of the outer radius.
/// </summary>
internal sealed record ShapeRecord(byte Shape, Rectangle Rect, Color Fill, Color Outline, float OutlineWidth, float Roundness, float RingInner) : OverlayRecord;

internal sealed record ClipRecord(Rectangle? Clip) : OverlayRecord;

internal sealed record TextRecord(Vector2 Position, float Size, float Spacing, Color Color, byte[] Utf8) : OverlayRecord;

internal sealed class FrameRecord
{
    /// <summary>The window's frame number this frame was drawn in.</summary>
    public int WindowFrame { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>
    /// When false, the view is drawn to a texture of Width by Height and stretched over the window.
    /// </summary>
    public bool Direct { get; init; }
    public Vector3 Eye { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Up { get; init; }
    public float Fov { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public byte[] Clear { get; init; } = [0, 0, 0, 255];
    /// <summary>
    /// The surface keeps exp(-(distance × density)²) of its colour: at 0.01 and 100 units about
    /// 37%, and at density 0 all of it.
    /// </summary>
    public float FogDensity { get; init; }
    public Vector3 FogColor { get; init; }
    /// <summary>
    /// Points the way the light travels; the shader negates it before comparing it with the normal.
    /// </summary>
    public Vector3 SunDirection { get; init; }
    public Vector3 SunColor { get; init; }
    public Vector3 Ambient { get; init; }
    /// <summary>
    /// Side of the square shadow map in texels; 0 means no shadow pass, and LightMatrix then stays
    /// all zeros.
    /// </summary>
    public int ShadowSize { get; init; }
    public Matrix4x4 LightMatrix { get; set; }
    public List<DrawRecord> Draws { get; } = [];
    public List<ParticleRecord> Particles { get; } = [];
    /// <summary>
    /// Drawn in list order, so later items cover earlier ones and a clip affects those after it.
    /// </summary>
    public List<OverlayRecord> Overlay { get; } = [];
}
