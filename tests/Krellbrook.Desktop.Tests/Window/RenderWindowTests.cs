/*
 * Runs the game window as a separate scripted process on levels of mode 1 and judges the drawing
 * by what the run leaves behind: its exit code, reported counters, screenshots or a draw
 * recording. Two of the tests go through Level, which fixes the scene, length and size so that
 * only the quality differs; the other two call the session directly because they need another
 * level, a held key or a recording. RecordedMeshes and Vectors decode that recording byte by byte,
 * so they must change together with the format the game writes.
 */
using Krellbrook.Desktop.Tests.Support;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>The drawing of a real level at different quality levels, read from the window's screenshots and report.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderWindowTests(WindowSession session)
{
    // Past the opening orbit of 7 s at 30 frames a second.
    const string Frames = "300";
    /// <summary>
    /// Seconds of game time per frame: 300 frames make 9.99 s, and the 7 s orbit ends near frame
    /// 210.
    /// </summary>
    const string FrameTime = "0.0333";

    /// <summary>
    /// Does not check the exit code, so callers assert it before they trust the report or open the
    /// screenshot. The file name depends on the quality alone, so another run at the same quality
    /// uses the same name.
    /// </summary>
    DesktopProcess.Result Level(int quality, out string shot)
    {
        shot = session.Shot($"render-mode1-q{quality}.png");
        return session.Run("--scene", "mode1", "--level", "1", "--frames", Frames, "--frame-time", FrameTime, "--size", "1280x720",
            "--quality", $"{quality}", "--screenshot", shot);
    }

    [WindowTheory]
    [InlineData(0, 5)]
    [InlineData(1, 3)]
    public void Quality_levels_hold_in_a_level_and_draw_different_pictures(int low, int high)
    {
        var lowRun = Level(low, out var lowShot);
        var highRun = Level(high, out var highShot);
        Assert.True(lowRun.ExitCode == 0, lowRun.ToString());
        Assert.True(highRun.ExitCode == 0, highRun.ToString());

        // The level's own choice by memory size does not override the asked-for level.
        Assert.Equal(low, lowRun.Reported("quality"));
        Assert.Equal(high, highRun.Reported("quality"));

        var a = Png.Read(lowShot);
        var b = Png.Read(highShot);
        var differing = 0;
        // Walks the first picture's size and reads the second at the same points, which relies on
        // both runs asking for 1280x720.
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                // Sums the three channel differences, so small rounding noise is not counted: 8 in
                // each channel gives 24 and is ignored, 9 in each gives 27 and counts.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    differing++;
            }
        }
        // At 1280x720 the bar is 921600 / 200 = 4608 pixels, half a percent of the picture.
        Assert.True(differing > a.Width * a.Height / 200, $"quality {low} and {high} differ in only {differing} pixels");
    }

    [WindowTheory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void Every_quality_level_grounds_the_solids_with_shadows_and_merges_the_props_that_stay_put(int quality, bool shadowMap)
    {
        var run = Level(quality, out _);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Reported("batches_drawn") > 0, run.Output);

        // A shadow map where the quality table gives it a size, soft ground shadows where it gives none.
        if (shadowMap)
        {
            Assert.True(run.Reported("shadow_casters") > 0, run.Output);
            Assert.Equal(0, run.Reported("ground_shadows"));
        }
        else
        {
            Assert.Equal(0, run.Reported("shadow_casters"));
            Assert.True(run.Reported("ground_shadows") > 0, run.Output);
        }
    }

    /// <summary>
    /// Both qualities are ones that draw with a shadow map. The key is held from frame 240, about 8
    /// s in, and the run ends 27 frames after the mine, so the counter covers its light.
    /// </summary>
    [WindowTheory]
    [InlineData(2)]
    [InlineData(5)]
    public void Every_lighting_shader_a_level_needs_is_built_while_it_loads_not_when_a_mine_first_lights_the_road(int quality)
    {
        // Level 25 of mode 1, driven forward from the end of the orbit: a mine goes off by the road at frame 443.
        var run = session.Run("--scene", "mode1", "--level", "25", "--frames", "470", "--frame-time", FrameTime, "--size", "1280x720",
            "--quality", $"{quality}", "--hold", "Up@240-470");
        Assert.True(run.ExitCode == 0, run.ToString());

        Assert.Equal(0, run.Reported("shaders_built_on_first_use"));
    }

    [WindowFact]
    public void A_recorded_level_carries_the_geometry_the_card_draws_though_the_window_keeps_no_copy_of_it()
    {
        // Past the first merge of the props that stay put, whose meshes are uploaded without a copy kept.
        var path = session.Shot("render-mode1.draws");
        var run = session.Run("--scene", "mode1", "--level", "1", "--frames", "120", "--frame-time", FrameTime, "--size", "1280x720",
            "--quality", "2", "--record", path);
        Assert.True(run.ExitCode == 0, run.ToString());

        var meshes = RecordedMeshes(path);
        Assert.True(meshes.Count > 2, $"only {meshes.Count} meshes recorded");
        foreach (var (id, positions, normals) in meshes)
        {
            Assert.True(positions.Length > 0, $"mesh {id} has no vertices");
            // Grows to the largest distance from the first vertex. A buffer recorded as zeros, or
            // with one point repeated, leaves it at 0 and fails below.
            var extent = 0f;
            for (var i = 0; i < positions.Length; i++)
            {
                Assert.True(float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Y) && float.IsFinite(positions[i].Z), $"mesh {id} vertex {i} is {positions[i]}");
                // A zeroed normal has length 0 and misses by 1; a NaN one fails too, since
                // comparisons with NaN are false.
                Assert.True(MathF.Abs(normals[i].Length() - 1f) < 1e-3f, $"mesh {id} vertex {i} has normal {normals[i]}");
                extent = MathF.Max(extent, (positions[i] - positions[0]).Length());
            }
            Assert.True(extent > 0.1f, $"mesh {id}'s vertices all lie at {positions[0]}");
        }
    }

    /// <summary>The mesh records of a draw recording: id, positions and normals.</summary>
    static List<(int Id, System.Numerics.Vector3[] Positions, System.Numerics.Vector3[] Normals)> RecordedMeshes(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        Assert.Equal("KBDRAWS1", System.Text.Encoding.ASCII.GetString(reader.ReadBytes(8)));
        reader.ReadBytes(8);
        var meshes = new List<(int, System.Numerics.Vector3[], System.Numerics.Vector3[])>();
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            // Records carry a one-byte tag but no common length, so each case must consume exactly
            // its own bytes; one byte too few or too many makes the next tag garbage.
            switch ((char)reader.ReadByte())
            {
                case 'M':
                    var id = reader.ReadInt32();
                    var vertices = reader.ReadInt32();
                    var indices = reader.ReadInt32();
                    var positions = Vectors(reader, vertices);
                    // Normals follow all the positions in the stream, so the positions have to be
                    // read first.
                    meshes.Add((id, positions, Vectors(reader, vertices)));
                    // Indices take two bytes each: 36 of them skip 72 bytes.
                    reader.ReadBytes(indices * sizeof(ushort));
                    break;
                case 'F':
                    reader.ReadBytes(4 * 2 + 1 + 4 * 9 + 4 * 3 + 4 + 4 + 4 * 12);
                    // A positive value is followed by one block of 64 bytes, whatever the value;
                    // zero or less by none.
                    if (reader.ReadInt32() > 0)
                        reader.ReadBytes(16 * 4);
                    break;
                case 'D':
                    reader.ReadBytes(1 + 4 + 16 * 4 + 4);
                    break;
                case 'E':
                    break;
                case 'W':
                    reader.ReadBytes(4);
                    break;
                case 'S':
                    reader.ReadBytes(4 + 16 + 16 + 4);
                    break;
                case 'H':
                    reader.ReadBytes(1 + 16 + 4 + 4 + 4 * 3);
                    break;
                case 'C':
                    reader.ReadBytes(16);
                    break;
                case 'T':
                    reader.ReadBytes(4 * 4 + 4);
                    reader.ReadBytes(reader.ReadInt32());
                    break;
                case 'P':
                    reader.ReadBytes(4 + 1 + 4 * 9 + 4);
                    break;
                case 'X':
                    reader.ReadBytes(4);
                    var width = reader.ReadInt32();
                    // The second factor is read from the stream before the skip starts, so the
                    // skipped length begins after both integers.
                    reader.ReadBytes(width * reader.ReadInt32() * 4);
                    break;
                case var tag:
                    // Without a known length the next record cannot be found, so reading stops
                    // here. The tag is already consumed, hence the minus one.
                    throw new Xunit.Sdk.XunitException($"unknown record '{tag}' at byte {reader.BaseStream.Position - 1}");
            }
        }
        return meshes;
    }

    /// <summary>
    /// Advances the reader by 12 bytes per vector; C# evaluates the arguments left to right, which
    /// keeps X, Y, Z in stream order.
    /// </summary>
    static System.Numerics.Vector3[] Vectors(BinaryReader reader, int count)
    {
        var vectors = new System.Numerics.Vector3[count];
        for (var i = 0; i < count; i++)
            vectors[i] = new System.Numerics.Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        return vectors;
    }
}
