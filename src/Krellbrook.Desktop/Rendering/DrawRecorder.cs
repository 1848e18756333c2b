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
/// </remarks>
public sealed unsafe class DrawRecorder : IDisposable
{
    public const string Magic = "KBDRAWS1";

    readonly BinaryWriter _writer;
    readonly HashSet<uint> _written = [];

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

    /// <summary>The window's frame number, written with the next frame's record.</summary>
    public int WindowFrame { get; set; }

    /// <summary>Starts a frame's record with its view and lights.</summary>
    public void BeginFrame(in ViewPlan plan, in FrameView view, Color clear, Atmosphere atmosphere, Vector3 sunDirection, Vector3 sunColor,
        int shadowSize, Matrix4x4 lightMatrix)
    {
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

    public void Dispose() => _writer.Dispose();

    void WriteMesh(Mesh mesh)
    {
        _writer.Write((byte)'M');
        _writer.Write((int)mesh.VaoId);
        _writer.Write(mesh.VertexCount);
        var indexCount = mesh.Indices == null ? 0 : mesh.TriangleCount * 3;
        _writer.Write(indexCount);
        foreach (var p in mesh.VerticesAs<Vector3>())
            Write(p);
        foreach (var n in mesh.NormalsAs<Vector3>())
            Write(n);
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
