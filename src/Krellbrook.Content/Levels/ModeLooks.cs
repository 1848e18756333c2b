/*
 * Names the materials and music of one mode and turns the mode's theme into their definitions. The
 * constructor only makes references, each a name under the mode's prefix; AddTo files a definition
 * under each of those names, so the name is what joins the two. ModeContent calls AddTo once for a
 * mode, then hands the same object to ModeTemplates, LevelBuilder and LevelScene, which share its
 * references.
 */
using Krellbrook.Content.Data;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Levels;

/// <summary>The assets of one mode: its ground, skies, obstacle and scenery materials and its music.</summary>
public sealed class ModeLooks
{
    public ModeLooks(ModeTheme theme)
    {
        var p = theme.Prefix;
        // With Mode 3 this gives "mode3/ground"; the prefix keeps the names of different modes
        // apart.
        Ground = new($"{p}/ground");
        SkyDay = new($"{p}/sky-day");
        SkyNight = new($"{p}/sky-night");
        Road = new($"{p}/road");
        Edge = new($"{p}/edge");
        Patch = new($"{p}/patch");
        Obstacle = new($"{p}/obstacle");
        ObstacleAccent = new($"{p}/obstacle-accent");
        Prop = new($"{p}/prop");
        PropAccent = new($"{p}/prop-accent");
        Music = new($"{p}/music");
        Theme = theme;
    }

    public ModeTheme Theme { get; }
    public AssetRef Ground { get; }
    public AssetRef SkyDay { get; }
    public AssetRef SkyNight { get; }
    public AssetRef Road { get; }
    public AssetRef Edge { get; }
    public AssetRef Patch { get; }
    public AssetRef Obstacle { get; }
    public AssetRef ObstacleAccent { get; }
    public AssetRef Prop { get; }
    public AssetRef PropAccent { get; }
    public AssetRef Music { get; }

    public void AddTo(AssetSet set)
    {
        var t = Theme;
        set.Add(new MaterialAsset(Ground.Name, Kit.Hex(t.Ground), SurfacePattern.Noise) { SecondColor = Kit.Hex(t.GroundSpeckle) });
        set.Add(new MaterialAsset(SkyDay.Name, Kit.Hex(t.SkyTop), SurfacePattern.SkyGradient) { SecondColor = Kit.Hex(t.SkyHorizon) });
        set.Add(new MaterialAsset(SkyNight.Name, Kit.Hex(t.NightTop), SurfacePattern.SkyGradient) { SecondColor = Kit.Hex(t.NightHorizon) });
        set.Add(new MaterialAsset(Road.Name, Kit.Hex(t.Road), SurfacePattern.Noise) { SecondColor = Kit.Hex(t.RoadSpeckle) });
        set.Add(new MaterialAsset(Edge.Name, Kit.Hex(t.Edge), t.EdgePattern) { SecondColor = Kit.Hex(t.EdgeAccent) });
        set.Add(new MaterialAsset(Patch.Name, Kit.Hex(t.PatchColour)) { Glow = t.PatchGlow });
        set.Add(new MaterialAsset(Obstacle.Name, Kit.Hex(t.ObstacleColour), SurfacePattern.Noise) { SecondColor = Kit.Hex(t.ObstacleAccent) });
        // The accent glows, at 0.8, only for LavaRock, where it is the hot seam round the rock;
        // the other kinds paint a band, hoop, cap, log or chip with it.
        set.Add(new MaterialAsset(ObstacleAccent.Name, Kit.Hex(t.ObstacleAccent)) { Glow = t.Obstacle == ObstacleKind.LavaRock ? 0.8f : 0f });
        set.Add(new MaterialAsset(Prop.Name, Kit.Hex(t.PropColour), SurfacePattern.Noise) { SecondColor = Kit.Hex(t.PropAccent) });
        // Only SmokeVent lights this material, since it paints the lava disc in the vent's mouth;
        // on trees, cacti and pillars it stays at 0.
        set.Add(new MaterialAsset(PropAccent.Name, Kit.Hex(t.PropAccent)) { Glow = t.Prop == PropKind.SmokeVent ? 0.9f : 0f });
        set.Add(new SoundClip(Music.Name, SoundKind.Melody, t.MusicKey, t.MusicSeconds, 0.3f) { Wave = Waveform.Triangle, Notes = t.Tune });
    }
}
