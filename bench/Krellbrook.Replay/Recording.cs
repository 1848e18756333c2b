using System.Numerics;
using System.Text;
using Krellbrook.Desktop.Rendering;

namespace Krellbrook.Replay;

/// <summary>A recorded draw stream as the window writes it with --record: meshes, and frames of draws.</summary>
internal sealed class Recording
{
    const string Magic = "KBDRAWS1";

    public int Width { get; private init; }
    public int Height { get; private init; }
    public Dictionary<int, MeshRecord> Meshes { get; } = [];
    public List<FrameRecord> Frames { get; } = [];

    public static Recording Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (Encoding.ASCII.GetString(reader.ReadBytes(Magic.Length)) != Magic)
            throw new InvalidDataException($"'{path}' is not a draw recording");
        var recording = new Recording { Width = reader.ReadInt32(), Height = reader.ReadInt32() };
        FrameRecord? frame = null;
        var windowFrame = 0;
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            var tag = (char)reader.ReadByte();
            switch (tag)
            {
                case 'M':
                    var id = reader.ReadInt32();
                    var vertices = reader.ReadInt32();
                    var indices = reader.ReadInt32();
                    var positions = new Vector3[vertices];
                    var normals = new Vector3[vertices];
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
                    windowFrame = reader.ReadInt32();
                    break;
                case 'F':
                    frame = new FrameRecord
                    {
                        WindowFrame = windowFrame,
                        Width = reader.ReadInt32(), Height = reader.ReadInt32(), Direct = reader.ReadByte() != 0,
                        Eye = Vec3(reader), Forward = Vec3(reader), Up = Vec3(reader),
                        Fov = reader.ReadSingle(), Near = reader.ReadSingle(), Far = reader.ReadSingle(), Clear = reader.ReadBytes(4),
                        FogDensity = reader.ReadSingle(), FogColor = Vec3(reader), SunDirection = Vec3(reader), SunColor = Vec3(reader),
                        Ambient = Vec3(reader), ShadowSize = reader.ReadInt32(),
                    };
                    if (frame.ShadowSize > 0)
                        frame.LightMatrix = Matrix(reader);
                    break;
                case 'D':
                    var pass = (DrawPass)reader.ReadByte();
                    var mesh = reader.ReadInt32();
                    var world = Matrix(reader);
                    var color = reader.ReadBytes(4);
                    frame?.Draws.Add(new DrawRecord(pass, mesh, world, color));
                    break;
                case 'E':
                    if (frame is not null)
                        recording.Frames.Add(frame);
                    frame = null;
                    break;
                default:
                    throw new InvalidDataException($"unknown record '{tag}' at byte {reader.BaseStream.Position - 1}");
            }
        }
        return recording;
    }

    static Vector3 Vec3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    static Matrix4x4 Matrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                m[row, column] = r.ReadSingle();
        return m;
    }
}

internal sealed record MeshRecord(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

internal sealed record DrawRecord(DrawPass Pass, int Mesh, Matrix4x4 World, byte[] Color);

internal sealed class FrameRecord
{
    /// <summary>The window's frame number this frame was drawn in.</summary>
    public int WindowFrame { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool Direct { get; init; }
    public Vector3 Eye { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Up { get; init; }
    public float Fov { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public byte[] Clear { get; init; } = [0, 0, 0, 255];
    public float FogDensity { get; init; }
    public Vector3 FogColor { get; init; }
    public Vector3 SunDirection { get; init; }
    public Vector3 SunColor { get; init; }
    public Vector3 Ambient { get; init; }
    public int ShadowSize { get; init; }
    public Matrix4x4 LightMatrix { get; set; }
    public List<DrawRecord> Draws { get; } = [];
}
