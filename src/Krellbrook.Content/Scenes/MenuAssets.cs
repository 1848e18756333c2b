/*
 * Pairs the keys by which the menu scene refers to its sounds, materials and sprites with the
 * definitions behind them. Build registers each asset under its key's own Name, so a path is
 * written once and both sides stay in step. Car pictures have computed keys instead, made by
 * CarPicture for the scene and for Build alike.
 */
using Krellbrook.Content.Cars;
using Krellbrook.Content.Data;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Scenes;

/// <summary>The menu's own assets: its music, the garage floor and walls, the car pictures of the experience bar and the lock badge.</summary>
public static class MenuAssets
{
    public const string FileName = "menu";

    public static readonly AssetRef Music = new("menu/music");
    public static readonly AssetRef Floor = new("menu/floor");
    public static readonly AssetRef Wall = new("menu/wall");
    /// <summary>
    /// Drawn on locked levels and also behind the prices of unbought tyres, so a change here shows
    /// in both places.
    /// </summary>
    public static readonly AssetRef Lock = new("menu/lock");
    public static readonly AssetRef Flash = new("menu/flash");
    public static readonly AssetRef BarBack = new("menu/bar-back");
    public static readonly AssetRef Veil = new("menu/veil");

    // The pictures follow the cars' paints.
    static readonly string[] PictureColours = ["#C9482B", "#2E6FB5", "#E3B123", "#3F8F3A", "#E9E4D8", "#7A3FA6", "#1F1F24", "#D95F9B", "#4A5A3A"];

    /// <summary>The picture of car <paramref name="car"/> (0 to 8).</summary>
    public static AssetRef CarPicture(int car) => new($"menu/car-{car}");

    /// <summary>
    /// Returns a new set on each call; a key added above also needs its asset added here.
    /// </summary>
    public static AssetSet Build()
    {
        var set = new AssetSet();
        set.Add(new SoundClip(Music.Name, SoundKind.Melody, 246.94f, 32f, 0.25f) { Wave = Waveform.Triangle, Notes = [0, 4, 7, 11, 12, 11, 7, 4, 2, 5, 9, 12, 9, 5, 2, -1] });
        set.Add(new MaterialAsset(Floor.Name, Kit.Hex("#3A434C"), SurfacePattern.Checker) { SecondColor = Kit.Hex("#2C333A") });
        set.Add(new MaterialAsset(Wall.Name, Kit.Hex("#1E262E"), SurfacePattern.Stripes) { SecondColor = Kit.Hex("#242D36") });
        set.Add(new SpriteAsset(Lock.Name, Kit.Hex("#101820E0"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#F2C230") });
        set.Add(new SpriteAsset(Flash.Name, Kit.Hex("#FFFFFFB0")));
        set.Add(new SpriteAsset(BarBack.Name, Kit.Hex("#26323DF0"), SpriteShape.RoundedRectangle));
        set.Add(new SpriteAsset(Veil.Name, Kit.Hex("#0B1117B8"), SpriteShape.RoundedRectangle));
        // The car's index picks both key and colour: index 3 gives "menu/car-3" in "#3F8F3A". The
        // colour table has nine entries, so a car with index 9 would throw until a tenth is added.
        // The invariant upper case keeps captions the same under any system culture.
        foreach (var spec in CarCatalog.All)
            set.Add(new SpriteAsset(CarPicture(spec.Index).Name, Kit.Hex(PictureColours[spec.Index]), SpriteShape.RoundedRectangle)
            {
                Accent = Kit.Hex("#F2F2F2"),
                Caption = spec.Name.ToUpperInvariant(),
            });
        return set;
    }
}
