/*
 * Names the pictures and sounds of the rewards and the prize wheel, and describes how each is
 * made. The static AssetRef fields and Congrats hold only names, which scenes can point at. Build
 * creates a description under each of those names and returns them together in a new AssetSet.
 * Because Build takes every name from the same reference, a renamed asset stays matched, but a new
 * reference also needs its own Add call there.
 */
using System.Globalization;
using Krellbrook.Content.Data;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Looks;

/// <summary>The sprites and sounds of the login calendar, the reward panels and the prize wheel.</summary>
public static class RewardAssets
{
    public const string FileName = "rewards";

    public static readonly AssetRef Ting = new("sound/wheel-ting");
    public static readonly AssetRef Fanfare = new("sound/reward-fanfare");

    public static readonly AssetRef WheelDisc = new("wheel/disc");
    public static readonly AssetRef WheelRim = new("wheel/rim");
    public static readonly AssetRef Pointer = new("wheel/pointer");
    public static readonly AssetRef Peg = new("wheel/peg");
    public static readonly AssetRef DotRest = new("wheel/dot-rest");
    public static readonly AssetRef DotLit = new("wheel/dot-lit");
    public static readonly AssetRef Hub = new("wheel/hub");

    /// <summary>Sector colours, taken in turn round the wheel.</summary>
    public static readonly AssetRef[] Sectors = [new("wheel/sector-1"), new("wheel/sector-2"), new("wheel/sector-3"), new("wheel/sector-4")];

    public static readonly AssetRef TileNormal = new("reward/tile");
    public static readonly AssetRef TileMarked = new("reward/tile-marked");
    public static readonly AssetRef TileLight = new("reward/tile-light");
    public static readonly AssetRef Coins = new("reward/coins");
    public static readonly AssetRef Car = new("reward/car");
    public static readonly AssetRef Gift = new("reward/gift");

    /// <summary>The calendar's congratulation picture of each day, 0 to 6.</summary>
    public static AssetRef Congrats(int day) => new($"reward/congrats-{day + 1}");

    /// <summary>
    /// Paired by index with Sectors, so "#E53935" colours wheel/sector-1. The loop in Build runs
    /// over Sectors, so a fifth sector without a fifth colour would stop the build with an index
    /// error.
    /// </summary>
    static readonly string[] SectorColours = ["#E53935", "#FDD835", "#1E88E5", "#43A047"];

    /// <summary>
    /// The length of dayCoins decides how many congratulation pictures exist. An empty list gives
    /// none, and Congrats of a day beyond the list names a picture that this set does not hold.
    /// </summary>
    public static AssetSet Build(IReadOnlyList<int> dayCoins)
    {
        var set = new AssetSet();
        set.Add(new SoundClip(Ting.Name, SoundKind.Tone, 2093f, 0.12f, 0.45f) { Wave = Waveform.Triangle, Release = 0.1f });
        set.Add(new SoundClip(Fanfare.Name, SoundKind.Melody, 523.25f, 1.4f, 0.6f) { Wave = Waveform.Square, Notes = [0, 4, 7, 12, 7, 12] });

        set.Add(new SpriteAsset(WheelDisc.Name, Kit.Hex("#2B2B3A"), SpriteShape.Circle) { Accent = Kit.Hex("#F2C230") });
        set.Add(new SpriteAsset(WheelRim.Name, Kit.Hex("#F2C230"), SpriteShape.Ring));
        set.Add(new SpriteAsset(Pointer.Name, Kit.Hex("#F5F5F5"), SpriteShape.Triangle) { Accent = Kit.Hex("#B71C1C") });
        set.Add(new SpriteAsset(Peg.Name, Kit.Hex("#FAFAFA"), SpriteShape.Circle));
        set.Add(new SpriteAsset(DotRest.Name, Kit.Hex("#6D5A1E"), SpriteShape.Circle));
        set.Add(new SpriteAsset(DotLit.Name, Kit.Hex("#FFF59D"), SpriteShape.Circle) { Accent = Kit.Hex("#FFFFFF") });
        set.Add(new SpriteAsset(Hub.Name, Kit.Hex("#F2C230"), SpriteShape.Star));
        for (var i = 0; i < Sectors.Length; i++)
            set.Add(new SpriteAsset(Sectors[i].Name, Kit.Hex(SectorColours[i]), SpriteShape.Triangle));

        set.Add(new SpriteAsset(TileNormal.Name, Kit.Hex("#37474F"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#90A4AE") });
        set.Add(new SpriteAsset(TileLight.Name, Kit.Hex("#ECEFF1"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#90A4AE") });
        set.Add(new SpriteAsset(TileMarked.Name, Kit.Hex("#F9A825"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#FFFFFF") });
        set.Add(new SpriteAsset(Coins.Name, Kit.Hex("#F2C230"), SpriteShape.Circle) { Accent = Kit.Hex("#B8860B"), Caption = "$" });
        set.Add(new SpriteAsset(Car.Name, Kit.Hex("#1E88E5"), SpriteShape.RoundedRectangle) { Caption = "CAR" });
        set.Add(new SpriteAsset(Gift.Name, Kit.Hex("#8E24AA"), SpriteShape.Rectangle) { Accent = Kit.Hex("#FDD835"), Caption = "GIFT" });
        // Days count from 0 here but from 1 in names and captions: day 0 with 1500 coins becomes
        // reward/congrats-1 with the caption "DAY 1: +1,500". The invariant culture fixes the
        // comma as the thousands separator, so the content is the same whatever the language
        // settings of the machine that builds it.
        for (var day = 0; day < dayCoins.Count; day++)
            set.Add(new SpriteAsset(Congrats(day).Name, Kit.Hex("#FFB300"), SpriteShape.Star) { Accent = Kit.Hex("#FFFFFF"), Caption = string.Create(CultureInfo.InvariantCulture, $"DAY {day + 1}: +{dayCoins[day]:N0}") });
        return set;
    }
}
