/*
 * Names the assets shared between modes and builds them. Each static AssetRef holds just a name,
 * which scene code such as ModeTemplates puts into its nodes; Build then makes the sound, effect,
 * material or sprite stored under that same name. The two sides meet only through the name, so a
 * new reference also needs an Add in the matching helper. Several lists are paired by index, and
 * their lengths and order must change together.
 */
using Krellbrook.Content.Data;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Looks;

/// <summary>The assets every mode uses: the car's and the interface's sounds, sprites, materials and effects.</summary>
public static class SharedAssets
{
    public const string FileName = "shared";

    // Sounds.
    public static readonly AssetRef Engine = new("sound/engine");
    public static readonly AssetRef Brake = new("sound/brake");
    public static readonly AssetRef Skid = new("sound/skid");
    public static readonly AssetRef Hit = new("sound/hit");
    public static readonly AssetRef Coin = new("sound/coin");
    public static readonly AssetRef Win = new("sound/win");
    public static readonly AssetRef FinishBurst = new("sound/finish-burst");
    /// <summary>
    /// Played on start by both the mine's blast and the hazard strike in ModeTemplates, so a change
    /// to the clip is heard in both.
    /// </summary>
    public static readonly AssetRef Explosion = new("sound/explosion");
    public static readonly AssetRef Click = new("sound/click");
    public static readonly AssetRef CoinCount = new("sound/coin-count");

    // Effects.
    public static readonly AssetRef Dust = new("fx/dust");
    public static readonly AssetRef Celebration = new("fx/celebration");
    /// <summary>
    /// Shared by the mine's blast and the hazard strike, which start it with different seeds (5 and
    /// 7) so that the two bursts don't scatter alike.
    /// </summary>
    public static readonly AssetRef Blast = new("fx/blast");
    public static readonly AssetRef Smoke = new("fx/smoke");
    public static readonly AssetRef Sparkle = new("fx/sparkle");

    // Materials of cars, coins and level furniture.
    public static readonly AssetRef Rubber = new("mat/rubber");
    /// <summary>
    /// Also covers the tower, nacelle and hub of the wind turbines, so a new colour here reaches
    /// beyond the cars.
    /// </summary>
    public static readonly AssetRef Chrome = new("mat/chrome");
    public static readonly AssetRef Glass = new("mat/glass");
    public static readonly AssetRef HeadLamp = new("mat/head-lamp");
    public static readonly AssetRef BrakeLamp = new("mat/brake-lamp");
    public static readonly AssetRef ReverseLamp = new("mat/reverse-lamp");
    public static readonly AssetRef Gold = new("mat/gold");
    public static readonly AssetRef MineCase = new("mat/mine-case");
    public static readonly AssetRef MineLight = new("mat/mine-light");
    public static readonly AssetRef FinishBanner = new("mat/finish-banner");
    public static readonly AssetRef GatePost = new("mat/gate-post");
    public static readonly AssetRef Turntable = new("mat/turntable");
    /// <summary>
    /// Used on the road marker's post and on the vanes of the wind turbine; both change with it.
    /// </summary>
    public static readonly AssetRef Marker = new("mat/marker");
    /// <summary>Warning stripes, yellow and black, on everything that ends the level at a touch.</summary>
    public static readonly AssetRef Hazard = new("mat/hazard");
    /// <summary>The red beacon lit on top of a hazard.</summary>
    public static readonly AssetRef HazardBeacon = new("mat/hazard-beacon");

    /// <summary>The six body colours a player can paint the car in, in the order of the saved "jeeptext": white, black, blue, green, yellow, red.</summary>
    public static readonly string[] BodyColours = ["#F5F5F5", "#33353A", "#2E6FB5", "#3F8F3A", "#E3B123", "#C9482B"];
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below
    /// BodyColours: above it, the array would still be null and the type would fail to initialise.
    /// The names count from 0, so white is "mat/body-0" and red "mat/body-5". Being derived from
    /// the colours, this list has the same length as they do.
    /// </summary>
    public static readonly AssetRef[] Bodies = [.. BodyColours.Select((_, i) => new AssetRef($"mat/body-{i}"))];

    /// <summary>The rim colour of each of the six tyre kinds, and the tread colour.</summary>
    public static readonly AssetRef[] Rims = [new("mat/rim-1"), new("mat/rim-2"), new("mat/rim-3"), new("mat/rim-4"), new("mat/rim-5"), new("mat/rim-6")];

    // Interface sprites.
    public static readonly AssetRef Panel = new("ui/panel");
    public static readonly AssetRef Backdrop = new("ui/backdrop");
    public static readonly AssetRef Button = new("ui/button");
    public static readonly AssetRef RoundButton = new("ui/round-button");
    public static readonly AssetRef SteeringWheel = new("ui/steering-wheel");
    public static readonly AssetRef ArrowLeft = new("ui/arrow-left");
    public static readonly AssetRef ArrowRight = new("ui/arrow-right");
    public static readonly AssetRef PedalGo = new("ui/pedal-go");
    public static readonly AssetRef PedalBack = new("ui/pedal-back");
    public static readonly AssetRef BrakePedal = new("ui/brake");
    public static readonly AssetRef GearReverse = new("ui/gear-reverse");
    public static readonly AssetRef GearForward = new("ui/gear-forward");
    public static readonly AssetRef Gauge = new("ui/gauge");
    /// <summary>
    /// The "ui/" prefix keeps this name apart from the coin's sound, "sound/coin"; the prefixes let
    /// assets of different kinds share a word.
    /// </summary>
    public static readonly AssetRef CoinIcon = new("ui/coin");
    public static readonly AssetRef StarIcon = new("ui/star");

    /// <summary>A button in its switched state: the shape of <see cref="Button"/> in a darker colour, so its caption fits it.</summary>
    public static readonly AssetRef ToggledButton = new("ui/toggled-button");

    /// <summary>A white disc with a light rim, tinted by the image's colour: a colour swatch.</summary>
    public static readonly AssetRef Swatch = new("ui/swatch");

    /// <summary>A light field that a dropdown's dark text reads on.</summary>
    public static readonly AssetRef Field = new("ui/field");

    /// <summary>A gauge that fills along its length: the power mode's remaining time.</summary>
    public static readonly AssetRef Bar = new("ui/bar");

    /// <summary>A full-screen panel's ground that hides whatever lies behind it.</summary>
    public static readonly AssetRef Screen = new("ui/screen");
    /// <summary>
    /// Sprites reads a colour and a caption for each index here, so a fifth promotion needs a fifth
    /// entry in both of its local arrays.
    /// </summary>
    public static readonly AssetRef[] Promotions = [new("ui/promo-1"), new("ui/promo-2"), new("ui/promo-3"), new("ui/promo-4")];

    /// <summary>The paint of each car, cheapest first.</summary>
    public static AssetRef Paint(int car) => new($"mat/paint-{car}");

    /// <summary>The trim (bumpers, roll bars) of each car.</summary>
    public static AssetRef Trim(int car) => new($"mat/trim-{car}");

    /// <summary>
    /// The index is the car number that Paint and Trim take, counted from 0: car 0 is "mat/paint-0"
    /// in #C9482B. The length of this list decides how many cars get materials. Paint and Trim
    /// don't check their argument, so car 9 would give a name for which Build adds nothing.
    /// </summary>
    static readonly string[] PaintColours = ["#C9482B", "#2E6FB5", "#E3B123", "#3F8F3A", "#E9E4D8", "#7A3FA6", "#1F1F24", "#D95F9B", "#4A5A3A"];
    /// <summary>
    /// Needs an entry for each one in PaintColours, because Materials loops over that list and
    /// reads both; a shorter list would throw in the middle of Build.
    /// </summary>
    static readonly string[] TrimColours = ["#2A2A2A", "#D8D8D8", "#303030", "#C9A227", "#5A5A5A", "#E0E0E0", "#E8542C", "#1E1E1E", "#9A8B5A"];
    /// <summary>
    /// Paired by index with Rims, whose names count from 1: index 0 here colours "mat/rim-1".
    /// </summary>
    static readonly string[] RimColours = ["#9A9A9A", "#3A3A3A", "#F2F2F2", "#C62828", "#D4AF37", "#6D4C2F"];

    /// <summary>
    /// Makes a new set on each call and lets the four helpers fill it in place. None of them reads
    /// what another has added, so their order matters only for the order in which assets enter the
    /// set.
    /// </summary>
    public static AssetSet Build()
    {
        var set = new AssetSet();
        Sounds(set);
        Effects(set);
        Materials(set);
        Sprites(set);
        return set;
    }

    /// <summary>
    /// The noise clips each have a seed of their own, 11 to 14, so that they don't start from the
    /// same random sequence. Notes are semitones above the clip's base frequency.
    /// </summary>
    static void Sounds(AssetSet set)
    {
        set.Add(new SoundClip(Engine.Name, SoundKind.EngineLoop, 55f, 2f, 0.5f) { Wave = Waveform.Saw });
        set.Add(new SoundClip(Brake.Name, SoundKind.Noise, 3000f, 0.6f, 0.6f) { Release = 0.3f, Seed = 11 });
        // With no attack and no release the noise keeps its level to both ends, so it can be
        // repeated without a dip at the join.
        set.Add(new SoundClip(Skid.Name, SoundKind.Noise, 1800f, 1f, 0.4f) { Attack = 0f, Release = 0f, Seed = 12 });
        set.Add(new SoundClip(Hit.Name, SoundKind.Noise, 600f, 0.35f, 0.9f) { Release = 0.25f, Seed = 13 });
        // Two notes a fifth apart: 988 Hz, then 988 × 2^(7/12), about 1480 Hz.
        set.Add(new SoundClip(Coin.Name, SoundKind.Melody, 988f, 0.18f, 0.6f) { Notes = [0, 7] });
        // A major chord climbing to the octave; the last note, 12 semitones up, doubles 523.25 Hz
        // to 1046.5 Hz.
        set.Add(new SoundClip(Win.Name, SoundKind.Melody, 523.25f, 1.2f, 0.6f) { Wave = Waveform.Triangle, Notes = [0, 4, 7, 12] });
        set.Add(new SoundClip(FinishBurst.Name, SoundKind.Chirp, 300f, 0.5f, 0.5f) { EndFrequency = 1800f });
        set.Add(new SoundClip(Explosion.Name, SoundKind.Noise, 250f, 1.6f, 1f) { Release = 1.2f, Seed = 14 });
        set.Add(new SoundClip(Click.Name, SoundKind.Tone, 1400f, 0.04f, 0.35f) { Wave = Waveform.Square, Release = 0.02f });
        // Twelve notes of the same pitch make a run of ticks; it is the number of entries that
        // sets how many are heard.
        set.Add(new SoundClip(CoinCount.Name, SoundKind.Melody, 1320f, 1.6f, 0.4f) { Wave = Waveform.Triangle, Notes = [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] });
    }

    /// <summary>
    /// The last two digits of an eight-digit colour are its alpha. Each EndColor here ends in 00,
    /// so particles fade out instead of vanishing at the end of their life. Effects with a
    /// BurstCount can be started at rate 0, as ModeTemplates does with the blast; dust and smoke
    /// have none and depend on the rate given by the emitter.
    /// </summary>
    static void Effects(AssetSet set)
    {
        // With a life of 1.2 s, the limit of 60 particles is enough for a steady 50 a second.
        set.Add(new ParticleEffect(Dust.Name, ParticleEffectKind.Dust)
        {
            Color = Kit.Hex("#9C8463CC"), EndColor = Kit.Hex("#9C846300"), Size = 0.35f, EndSize = 1.2f, Lifetime = 1.2f, Speed = 1.2f, Spread = 40f, Gravity = -0.05f, MaxParticles = 60,
        });
        // The limit of 300 leaves room for two bursts of 150 alive at once.
        set.Add(new ParticleEffect(Celebration.Name, ParticleEffectKind.Celebration)
        {
            Color = Kit.Hex("#FFD54F"), EndColor = Kit.Hex("#FF6F9C00"), Size = 0.25f, EndSize = 0.2f, Lifetime = 3f, Speed = 9f, Spread = 70f, Gravity = 0.6f, BurstCount = 150, MaxParticles = 300,
        });
        set.Add(new ParticleEffect(Blast.Name, ParticleEffectKind.Explosion)
        {
            Color = Kit.Hex("#FFB23E"), EndColor = Kit.Hex("#3A302800"), Size = 0.8f, EndSize = 3f, Lifetime = 1.4f, Speed = 7f, Spread = 180f, Gravity = -0.2f, BurstCount = 120, MaxParticles = 160,
        });
        // Particles live 6 s, so a smoke vent at rate 3 keeps about 18 in the air, and a mine's
        // smoke, rate 12 for 2 s, makes about 24; both stay under the limit of 80.
        set.Add(new ParticleEffect(Smoke.Name, ParticleEffectKind.Smoke)
        {
            Color = Kit.Hex("#4A4A4A99"), EndColor = Kit.Hex("#2A2A2A00"), Size = 1.5f, EndSize = 5f, Lifetime = 6f, Speed = 1.5f, Spread = 20f, Gravity = -0.08f, MaxParticles = 80,
        });
        // The hazard strike emits this at rate 0, so the burst of 40 is all the sparks it shows.
        set.Add(new ParticleEffect(Sparkle.Name, ParticleEffectKind.Sparks)
        {
            Color = Kit.Hex("#FFF176"), EndColor = Kit.Hex("#FFF17600"), Size = 0.2f, EndSize = 0.05f, Lifetime = 0.8f, Speed = 3f, Spread = 180f, Gravity = 0.3f, BurstCount = 40, MaxParticles = 60,
        });
    }

    /// <summary>
    /// Stores each material under the name held by its reference. SecondColor goes with the
    /// patterned materials, as the other colour of the noise, stripes or checks; the plain ones
    /// leave it out.
    /// </summary>
    static void Materials(AssetSet set)
    {
        set.Add(new MaterialAsset(Rubber.Name, Kit.Hex("#1C1C1C"), SurfacePattern.Noise) { SecondColor = Kit.Hex("#2E2E2E") });
        set.Add(new MaterialAsset(Chrome.Name, Kit.Hex("#C8CCD0")));
        set.Add(new MaterialAsset(Glass.Name, Kit.Hex("#7FA7C9B0")));
        set.Add(new MaterialAsset(HeadLamp.Name, Kit.Hex("#FFF8DC")) { Glow = 1f });
        set.Add(new MaterialAsset(BrakeLamp.Name, Kit.Hex("#FF2A1A")) { Glow = 1f });
        set.Add(new MaterialAsset(ReverseLamp.Name, Kit.Hex("#F5F5F5")) { Glow = 0.9f });
        set.Add(new MaterialAsset(Gold.Name, Kit.Hex("#F2C230")) { Glow = 0.25f });
        set.Add(new MaterialAsset(MineCase.Name, Kit.Hex("#4B5320"), SurfacePattern.Noise) { SecondColor = Kit.Hex("#2F3414") });
        set.Add(new MaterialAsset(MineLight.Name, Kit.Hex("#FF1E1E")) { Glow = 1f });
        set.Add(new MaterialAsset(FinishBanner.Name, Kit.Hex("#FFFFFF"), SurfacePattern.Checker) { SecondColor = Kit.Hex("#111111") });
        set.Add(new MaterialAsset(GatePost.Name, Kit.Hex("#D32F2F"), SurfacePattern.Stripes) { SecondColor = Kit.Hex("#FAFAFA") });
        set.Add(new MaterialAsset(Turntable.Name, Kit.Hex("#6E7B85"), SurfacePattern.Stripes) { SecondColor = Kit.Hex("#F2C230") });
        set.Add(new MaterialAsset(Marker.Name, Kit.Hex("#FAFAFA"), SurfacePattern.Stripes) { SecondColor = Kit.Hex("#E53935") });
        set.Add(new MaterialAsset(Hazard.Name, Kit.Hex("#FFC81E"), SurfacePattern.Stripes) { SecondColor = Kit.Hex("#141414"), Glow = 0.2f });
        set.Add(new MaterialAsset(HazardBeacon.Name, Kit.Hex("#FF2A12")) { Glow = 1f });
        // Bodies is made from BodyColours, so the two can't differ in length and a new colour
        // needs no change here.
        for (var i = 0; i < BodyColours.Length; i++)
            set.Add(new MaterialAsset(Bodies[i].Name, Kit.Hex(BodyColours[i])));
        // Runs to the length of RimColours, while Rims is written out by hand: a colour too many
        // would throw, and a colour too few would leave the last rim without a material.
        for (var i = 0; i < RimColours.Length; i++)
            set.Add(new MaterialAsset(Rims[i].Name, Kit.Hex(RimColours[i])));
        // Adds paint and trim together for each car, building the names through Paint and Trim so
        // that they match what callers of those methods get.
        for (var car = 0; car < PaintColours.Length; car++)
        {
            set.Add(new MaterialAsset(Paint(car).Name, Kit.Hex(PaintColours[car])));
            set.Add(new MaterialAsset(Trim(car).Name, Kit.Hex(TrimColours[car])));
        }
    }

    /// <summary>
    /// Captions belong to the sprites themselves, so a change of wording on a pedal, gear or
    /// promotion is made here. Colours with eight digits let the scene show through; those with six
    /// are opaque.
    /// </summary>
    static void Sprites(AssetSet set)
    {
        set.Add(new SpriteAsset(Panel.Name, Kit.Hex("#15202BE6"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#F2C230") });
        // The alpha F2 is 242 of 255, about 95%, so a trace of the scene stays visible, unlike
        // with Screen.
        set.Add(new SpriteAsset(Backdrop.Name, Kit.Hex("#0B1117F2")));
        set.Add(new SpriteAsset(Button.Name, Kit.Hex("#F2A930"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#7A4E0B") });
        set.Add(new SpriteAsset(RoundButton.Name, Kit.Hex("#263544D0"), SpriteShape.Circle) { Accent = Kit.Hex("#F2F2F2") });
        set.Add(new SpriteAsset(SteeringWheel.Name, Kit.Hex("#2B2B2BE0"), SpriteShape.Ring) { Accent = Kit.Hex("#F2A930") });
        set.Add(new SpriteAsset(ArrowLeft.Name, Kit.Hex("#263544D0"), SpriteShape.Circle) { Accent = Kit.Hex("#F2F2F2"), Caption = "<" });
        set.Add(new SpriteAsset(ArrowRight.Name, Kit.Hex("#263544D0"), SpriteShape.Circle) { Accent = Kit.Hex("#F2F2F2"), Caption = ">" });
        // The pedals carry a light rim, so they stand out over red rock and lava as well as over grass.
        set.Add(new SpriteAsset(PedalGo.Name, Kit.Hex("#3FA34DE0"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#F2F2F2"), Caption = "GO" });
        set.Add(new SpriteAsset(PedalBack.Name, Kit.Hex("#C0392BE0"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#F2F2F2"), Caption = "BACK" });
        set.Add(new SpriteAsset(BrakePedal.Name, Kit.Hex("#8E2A1FE0"), SpriteShape.Circle) { Accent = Kit.Hex("#F2F2F2"), Caption = "BRAKE" });
        set.Add(new SpriteAsset(GearReverse.Name, Kit.Hex("#263544E0"), SpriteShape.Circle) { Accent = Kit.Hex("#F2A930"), Caption = "R" });
        // The accent is the green of the GO pedal, which sets this apart from the reverse gear
        // with its orange accent.
        set.Add(new SpriteAsset(GearForward.Name, Kit.Hex("#263544E0"), SpriteShape.Circle) { Accent = Kit.Hex("#3FA34D"), Caption = "D" });
        set.Add(new SpriteAsset(Gauge.Name, Kit.Hex("#F2A930"), SpriteShape.RoundedRectangle));
        set.Add(new SpriteAsset(CoinIcon.Name, Kit.Hex("#F2C230"), SpriteShape.Circle) { Accent = Kit.Hex("#A67C00"), Caption = "$" });
        set.Add(new SpriteAsset(StarIcon.Name, Kit.Hex("#FFD54F"), SpriteShape.Star));
        set.Add(new SpriteAsset(ToggledButton.Name, Kit.Hex("#34495E"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#F2A930") });
        // White leaves a tint unchanged when multiplied with it, so the disc shows the image's
        // colour as it is.
        set.Add(new SpriteAsset(Swatch.Name, Kit.Hex("#FFFFFF"), SpriteShape.Circle) { Accent = Kit.Hex("#F2F2F2") });
        set.Add(new SpriteAsset(Field.Name, Kit.Hex("#F7F7F2"), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#5A5A66") });
        // The same dark colour as Backdrop but without alpha, which is what makes it cover the
        // view completely.
        set.Add(new SpriteAsset(Screen.Name, Kit.Hex("#0B1117")));
        set.Add(new SpriteAsset(Bar.Name, Kit.Hex("#F2A930"), SpriteShape.RoundedRectangle));
        // Colours and captions are matched to Promotions by index, so the first sprite,
        // "ui/promo-1", is blue and reads MORE GAMES. The loop below runs to the length of
        // Promotions: extra entries here would be ignored, and missing ones would throw.
        string[] promoColours = ["#1E88E5", "#43A047", "#E53935", "#8E24AA"];
        string[] promoCaptions = ["MORE GAMES", "NEW CARS", "RACE NOW", "TOP PICKS"];
        for (var i = 0; i < Promotions.Length; i++)
            set.Add(new SpriteAsset(Promotions[i].Name, Kit.Hex(promoColours[i]), SpriteShape.RoundedRectangle) { Accent = Kit.Hex("#FFFFFF"), Caption = promoCaptions[i] });
    }
}
