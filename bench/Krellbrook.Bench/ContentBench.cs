/*
 * Passes built scene files and made-up recipes to Measure.Run, which prints a line for each. Files
 * are read into strings beforehand, so disk access isn't timed. The runs on mode1.scene.json go
 * from a bare parse to the full read, so comparing them shows what the checks add. Ground builds
 * the grid recipes, once at the built size and once at the limits.
 */
using System.Numerics;
using System.Text.Json;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Content;

namespace Krellbrook.Bench;

/// <summary>
/// What reading content costs, and the most a recipe within its limits can cost: the built scene files
/// read with every check, the ground grid and the sound of the largest built recipes and of recipes at
/// every limit.
/// </summary>
public static class ContentBench
{
    public static void Run()
    {
        var content = BuiltContent.Folder();
        var scene = File.ReadAllText(Path.Combine(content, "mode1.scene.json"));
        var cars = File.ReadAllText(Path.Combine(content, "cars.templates.json"));
        Console.WriteLine($"{"mode1.scene.json",-52} {scene.Length / 1024.0,10:0.0} KiB");

        // With 30 runs the p99 index is (int)(30 * 0.99) = 29, the last sorted sample, so the p99
        // printed is the slowest run. The same holds for the runs of 10 and 5 below.
        Measure.Run("JSON parse and copy out of mode1.scene.json", 10, 30, () =>
        {
            using var document = JsonDocument.Parse(scene);
            // The clone stays valid after the document is disposed, so the copy is part of the
            // cost.
            _ = document.RootElement.Clone();
        });
        Measure.Run("parse with depth and repeated-key checks", 10, 30, () => SceneReader.Parse(scene, "mode1.scene.json"));
        Measure.Run("read mode1.scene.json (every check)", 10, 30, () => SceneReader.Read(scene, "mode1.scene.json"));
        Measure.Run("read cars.templates.json (every check)", 10, 30, () => SceneReader.Read(cars, "cars.templates.json"));

        // The largest built ground: 49 by 281 points, a road of 64 points and 16 humps.
        var largest = Ground(49, 281, GroundRecipe.MaxRoadPoints / 4, GroundRecipe.MaxBumps / 4);
        Measure.Run("ground grid the size of the largest built one", 2, 10, () => largest.BuildHeights());
        // Road points and bumps together come to MaxWork / MaxPoints. Both divisions round down,
        // so points times that sum stays within MaxWork.
        var limit = Ground(GroundRecipe.MaxPoints / GroundRecipe.MaxSide, GroundRecipe.MaxSide, (int)(GroundRecipe.MaxWork / GroundRecipe.MaxPoints) - GroundRecipe.MaxBumps, GroundRecipe.MaxBumps);
        Measure.Run($"ground grid at the limits ({limit.Work} steps)", 1, 5, () => limit.BuildHeights());

        var music = new SoundClip("music", SoundKind.Melody, 261.63f, 9.6f, 0.3f) { Wave = Waveform.Triangle, Notes = new int[16] };
        Measure.Run("sound: the longest built clip (9.6 s melody)", 2, 10, () => music.Synthesize());
        // Six notes at a sixth of MaxDuration each, so notes times duration comes to MaxDuration.
        var chord = new SoundClip("chord", SoundKind.Chord, 220f, SoundClip.MaxDuration / 6f) { Notes = [0, 3, 7, 10, 12, 15] };
        Measure.Run($"sound at the limits (6-note chord of {SoundClip.MaxDuration / 6f} s)", 1, 5, () => chord.Synthesize());
        var tone = new SoundClip("tone", SoundKind.Noise, 2000f, SoundClip.MaxDuration);
        Measure.Run($"sound at the limits ({SoundClip.MaxDuration} s of noise)", 1, 5, () => tone.Synthesize());
    }

    static GroundRecipe Ground(int columns, int rows, int roadPoints, int bumps)
    {
        // Matches the CellSize of 2 below: 281 rows give a length of 560. The road spreads its
        // points evenly from 0 to that length, dividing by roadPoints - 1, so it needs at least
        // two. With 16 bumps the last is at 20 + 15 * 25 = 395, still on the ground.
        var length = (rows - 1) * 2f;
        return new GroundRecipe
        {
            Name = "bench",
            Columns = columns,
            Rows = rows,
            CellSize = 2f,
            HillHeight = 3f,
            RoughHeight = 0.5f,
            DuneHeight = 2f,
            WallHeight = 10f,
            Road = [.. Enumerable.Range(0, roadPoints).Select(i => new Vector3(columns + MathF.Sin(i * 0.3f) * 4f, MathF.Sin(i * 0.1f), length * i / (roadPoints - 1)))],
            Bumps = [.. Enumerable.Range(0, bumps).Select(i => new GroundBump { At = 20f + i * 25f, Length = 8f, Height = 1f })],
        };
    }
}
