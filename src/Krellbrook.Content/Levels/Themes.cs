/*
 * Describes the look and terrain of the six modes as plain data, one ModeTheme per mode.
 * ModeContent.Build takes one entry and passes it to ModeLooks, LevelPlan, LevelBuilder and
 * LevelScene, while ModeTemplates reads it through ModeLooks to choose the shapes of obstacles,
 * scenery and patches. An entry sets the required members and overrides a default only where the
 * mode differs, so a missing value means the default in ModeTheme and not zero in every case.
 */
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Levels;

/// <summary>The six modes: meadow, desert, snow, forest mud, canyon and volcanic ground.</summary>
public static class Themes
{
    /// <summary>
    /// Built once, when the type is first used, and the same records are handed out on each read;
    /// Tune is an ordinary array, so writing to it would change the theme for all readers. The
    /// entries stand in order of Mode, with Mode one more than the index: index 4 holds mode 5.
    /// Each obstacle kind and each scenery kind appears in one entry. A new kind also needs a case
    /// in ModeTemplates: without it an obstacle shows just its warning ring, pole and beacon, and
    /// scenery is an empty node.
    /// </summary>
    public static IReadOnlyList<ModeTheme> All { get; } =
    [
        new ModeTheme
        {
            // Mode is the link to the game: ModeTheme looks up its scene name by this number and
            // uses it as the prefix of template names, so two entries with one number would share
            // names. This entry leaves out the sun's strength, fog, dunes and walls, and so gets
            // 1.1, no fog, and heights of 0 for both dunes and walls. Tune counts semitones from
            // MusicKey: 4 stands for 261.63 × 2^(4/12), about 329.6 Hz. PatchFlat is left false,
            // so its patches are mounds.
            Mode = 1, Ground = "#5F9E3A", GroundSpeckle = "#4A7F2C", SkyTop = "#3D7FD6", SkyHorizon = "#CFE6F7",
            NightTop = "#0B1630", NightHorizon = "#2B3C66", Sun = "#FFF3D6", Ambient = "#7C8A99",
            Road = "#B08D5E", RoadSpeckle = "#8E6E44", Edge = "#7A5632", EdgeAccent = "#5A3E22", EdgePattern = SurfacePattern.Stripes,
            PatchColour = "#8C8A84", Obstacle = ObstacleKind.HayBale, ObstacleColour = "#D9B44A", ObstacleAccent = "#B08A2E", Prop = PropKind.Tree, PropColour = "#2F7A2F", PropAccent = "#6B4A2B",
            HillHeight = 2.5f, HillSize = 45f, RoughHeight = 0.25f, MusicKey = 261.63f, Tune = [0, 4, 7, 4, 5, 9, 7, 4, 2, 5, 4, 0, 7, 5, 4, 2],
        },
        new ModeTheme
        {
            Mode = 2, Ground = "#D9B77A", GroundSpeckle = "#C49A5A", SkyTop = "#4F8FD0", SkyHorizon = "#F4E2C0",
            NightTop = "#10122A", NightHorizon = "#3A2F4F", Sun = "#FFE7B0", SunIntensity = 1.3f, Ambient = "#9A8A70",
            Road = "#8A6440", RoadSpeckle = "#6E4C2E", Edge = "#C89A62", EdgeAccent = "#A87C48", EdgePattern = SurfacePattern.Noise,
            PatchColour = "#C8AC84", Obstacle = ObstacleKind.Barrel, ObstacleColour = "#B23A2A", ObstacleAccent = "#5A5A5A", Prop = PropKind.Cactus, PropColour = "#3E7D3A", PropAccent = "#2C5A28",
            Hills = 0.8f, DuneHeight = 2.2f, DuneSpacing = 30f, RoughHeight = 0.15f, MusicKey = 220f, Tune = [0, 1, 4, 5, 7, 5, 4, 1, 0, 1, 4, 7, 8, 7, 4, 1],
        },
        new ModeTheme
        {
            Mode = 3, Ground = "#DCE5EE", GroundSpeckle = "#A9BCCD", SkyTop = "#8FB2D6", SkyHorizon = "#E6EEF5",
            NightTop = "#0A1424", NightHorizon = "#31445E", Sun = "#F2F6FF", SunIntensity = 0.9f, Ambient = "#9AA8B8",
            Fog = true, FogColour = "#DCE4EC", FogDensity = 0.008f,
            Road = "#7D8C9C", RoadSpeckle = "#5E6C7C", Edge = "#F4F7FA", EdgeAccent = "#C8D6E4", EdgePattern = SurfacePattern.Noise,
            PatchColour = "#F4F8FB", Obstacle = ObstacleKind.IceBlock, ObstacleColour = "#A8D8F0C8", ObstacleAccent = "#7FB8DC", Prop = PropKind.Pine, PropColour = "#1F4F3A", PropAccent = "#F5F8FA",
            Hills = 1.1f, HillHeight = 3f, HillSize = 55f, RoughHeight = 0.15f, MusicKey = 293.66f, Tune = [0, 2, 3, 7, 3, 2, 0, -2, 0, 3, 5, 7, 10, 7, 5, 3],
        },
        new ModeTheme
        {
            Mode = 4, Ground = "#5A4630", GroundSpeckle = "#3E3020", SkyTop = "#5C7F9E", SkyHorizon = "#B8C4BE",
            NightTop = "#080E14", NightHorizon = "#243028", Sun = "#F0E6C8", SunIntensity = 0.85f, Ambient = "#6A705E",
            Fog = true, FogColour = "#8E9A8A", FogDensity = 0.012f,
            Road = "#9A8A6A", RoadSpeckle = "#7A6A4C", Edge = "#3E2C1A", EdgeAccent = "#2A1C10", EdgePattern = SurfacePattern.Stripes,
            PatchColour = "#2A2016", PatchFlat = true, Obstacle = ObstacleKind.LogPile, ObstacleColour = "#6B4A2B", ObstacleAccent = "#A07A50", Prop = PropKind.DeadTree, PropColour = "#2E5A24", PropAccent = "#4A3320",
            Wander = 1.1f, HillHeight = 1.5f, HillSize = 30f, RoughHeight = 0.6f, RoughSize = 5f, MusicKey = 196f, Tune = [0, 3, 5, 3, 7, 5, 3, 0, -2, 0, 3, 5, 3, 0, -2, -5],
        },
        new ModeTheme
        {
            Mode = 5, Ground = "#B5562E", GroundSpeckle = "#8E3E1E", SkyTop = "#4A86C8", SkyHorizon = "#F2C9A0",
            NightTop = "#120C1E", NightHorizon = "#4A2A3A", Sun = "#FFD9A8", SunIntensity = 1.2f, Ambient = "#8A6A5A",
            Road = "#E0C49A", RoadSpeckle = "#C4A478", Edge = "#7A3A20", EdgeAccent = "#5A2814", EdgePattern = SurfacePattern.Noise,
            PatchColour = "#7E4A32", Obstacle = ObstacleKind.Boulder, ObstacleColour = "#7E4A32", ObstacleAccent = "#5A3020", Prop = PropKind.RockPillar, PropColour = "#A04A28", PropAccent = "#C8704A",
            Wander = 0.6f, Hills = 0.9f, HillHeight = 1f, RoughHeight = 0.4f, WallHeight = 11f, WallDistance = 12f, WallWidth = 9f,
            MusicKey = 233.08f, Tune = [0, 7, 5, 3, 0, 3, 5, 7, 10, 7, 5, 3, 5, 3, 2, 0],
        },
        new ModeTheme
        {
            Mode = 6, Ground = "#2B2624", GroundSpeckle = "#8A2A12", SkyTop = "#5A2E2A", SkyHorizon = "#D8744A",
            NightTop = "#0A0406", NightHorizon = "#5A1A10", Sun = "#FFB07A", SunIntensity = 1f, Ambient = "#6A4A44",
            Fog = true, FogColour = "#6A4A40", FogDensity = 0.01f,
            Road = "#6E6660", RoadSpeckle = "#4E4842", Edge = "#141010", EdgeAccent = "#3A2A24", EdgePattern = SurfacePattern.Noise,
            PatchColour = "#FF5A1A", PatchGlow = 0.9f, PatchFlat = true, Obstacle = ObstacleKind.LavaRock, ObstacleColour = "#1E1A18", ObstacleAccent = "#E0521E", Prop = PropKind.SmokeVent, PropColour = "#3A3230", PropAccent = "#FF6A20",
            Hills = 1.2f, HillHeight = 3.5f, HillSize = 35f, RoughHeight = 0.5f, MusicKey = 174.61f, Tune = [0, 1, 0, -2, 0, 3, 1, 0, 6, 5, 3, 1, 0, 1, 3, 0],
        },
    ];
}
