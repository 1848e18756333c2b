using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Services;

namespace Krellbrook.Content.Levels;

/// <summary>The look and lie of the land of one game mode.</summary>
public sealed record ModeTheme
{
    public required int Mode { get; init; }

    /// <summary>The game's entry of this mode: its scene and the name the player reads.</summary>
    public GameMode Game => Modes.Number(Mode);

    public string Title => Game.DisplayName;

    public required string Ground { get; init; }
    public required string GroundSpeckle { get; init; }
    public required string SkyTop { get; init; }
    public required string SkyHorizon { get; init; }
    public required string NightTop { get; init; }
    public required string NightHorizon { get; init; }
    public required string Sun { get; init; }
    public float SunIntensity { get; init; } = 1.1f;
    public required string Ambient { get; init; }
    public bool Fog { get; init; }
    public string FogColour { get; init; } = "#B3BFCC";
    public float FogDensity { get; init; } = 0.006f;

    /// <summary>The drawn track along the route, and the wall, fence or bank that closes the course around it.</summary>
    public required string Road { get; init; }
    public required string RoadSpeckle { get; init; }
    public required string Edge { get; init; }
    public required string EdgeAccent { get; init; }
    public SurfacePattern EdgePattern { get; init; } = SurfacePattern.Noise;

    public required ObstacleKind Obstacle { get; init; }
    public required string ObstacleColour { get; init; }
    public required string ObstacleAccent { get; init; }
    public required PropKind Prop { get; init; }
    public required string PropColour { get; init; }
    public required string PropAccent { get; init; }

    /// <summary>
    /// Small things strewn over the open ground, drawn only: rocks, snow drifts, mud puddles, lava pools.
    /// A flat patch is a disc lying on the ground; otherwise a squashed mound.
    /// </summary>
    public required string PatchColour { get; init; }
    public float PatchGlow { get; init; }
    public bool PatchFlat { get; init; }

    /// <summary>How far the road wanders sideways and how high its hills are, as shares of the usual.</summary>
    public float Wander { get; init; } = 1f;
    public float Hills { get; init; } = 1f;

    public float HillHeight { get; init; }
    public float HillSize { get; init; } = 40f;
    public float RoughHeight { get; init; }
    public float RoughSize { get; init; } = 6f;
    public float DuneHeight { get; init; }
    public float DuneSpacing { get; init; } = 28f;
    public float WallHeight { get; init; }
    public float WallDistance { get; init; } = 18f;
    public float WallWidth { get; init; } = 12f;

    /// <summary>The music's key in hertz, its tune in semitones and its length in seconds.</summary>
    public required float MusicKey { get; init; }
    public required int[] Tune { get; init; }
    public float MusicSeconds { get; init; } = 9.6f;

    public string Prefix => Game.SceneName;
    public string SceneName => Game.SceneName;
}
