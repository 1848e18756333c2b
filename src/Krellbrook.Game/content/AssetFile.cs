using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Content;

/// <summary>
/// Reads an asset file: {"format": 1, "sounds": {name: fields}, "sprites": ..., "materials": ...,
/// "particles": ..., "grounds": ...}. Each entry gives the public fields of the engine's asset type (or of
/// <see cref="GroundRecipe"/>) that differ from a new one; unknown fields are errors.
/// </summary>
internal static class AssetFile
{
    public const int FormatVersion = 1;

    /// <summary>
    /// The most one file may ask for in all, as a scene may use every asset at once: seconds of sound to
    /// make (a built file holds 9.6 s at most), ground points and the work of making them (a built file,
    /// 25 levels' worth, holds 213,135 points and 11,788,466 steps at most: 0.1 s). About eight times
    /// that, to leave room for larger courses; the grounds of a whole file at the limit take about 0.4 s.
    /// </summary>
    public const float MaxSoundSeconds = 2f * SoundClip.MaxDuration;

    public const long MaxGroundPoints = 2_000_000;
    public const long MaxGroundWork = 96_000_000;

    static readonly (string Key, Type Type)[] Kinds =
    [
        ("sounds", typeof(SoundClip)),
        ("sprites", typeof(SpriteAsset)),
        ("materials", typeof(MaterialAsset)),
        ("particles", typeof(ParticleEffect)),
        ("grounds", typeof(GroundRecipe)),
    ];

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = SceneReader.MaxDepth,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorConverter(), new Vector3Converter() },
    };

    /// <summary>The file's key for assets of <paramref name="type"/>: "sounds", "grounds" and so on.</summary>
    public static string KindOf(Type type) => Array.Find(Kinds, k => k.Type == type).Key ?? type.Name;

    /// <summary>The assets of a file as (type, name, asset), in file order.</summary>
    public static List<(Type Type, string Name, object Asset)> Read(string json, string source)
    {
        var root = SceneReader.Parse(json, source);
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneFormatException($"{source}: the file must hold one JSON object");
        var assets = new List<(Type, string, object)>();
        var format = 0;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name == "format")
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out format))
                    throw new SceneFormatException($"{source}: format: expected a whole number");
                continue;
            }
            var type = Array.Find(Kinds, k => k.Key == property.Name).Type
                ?? throw new SceneFormatException($"{source}: {property.Name}: unknown entry");
            if (property.Value.ValueKind != JsonValueKind.Object)
                throw new SceneFormatException($"{source}: {property.Name}: expected an object of assets by name");
            foreach (var entry in property.Value.EnumerateObject())
                assets.Add((type, entry.Name, ReadAsset(entry.Value, type, entry.Name, $"{source}: {property.Name}.{entry.Name}")));
        }
        var seconds = 0.0;
        var points = 0L;
        var work = 0L;
        foreach (var (_, _, asset) in assets)
        {
            if (asset is SoundClip clip)
            {
                seconds += clip.Duration;
            }
            else if (asset is GroundRecipe ground)
            {
                points += (long)ground.Columns * ground.Rows;
                work += ground.Work;
            }
        }
        if (seconds > MaxSoundSeconds)
            throw new SceneFormatException($"{source}: sounds: {seconds:0.#} s of sound in all, at most {MaxSoundSeconds} s in one file");
        if (points > MaxGroundPoints || work > MaxGroundWork)
            throw new SceneFormatException($"{source}: grounds: {points} ground points and {work} steps of work in all, at most {MaxGroundPoints} and {MaxGroundWork} in one file");
        if (format != FormatVersion)
            throw new SceneFormatException(format == 0
                ? $"{source}: format: missing format version"
                : $"{source}: format {format} is not supported (this build reads {FormatVersion})");
        return assets;
    }

    static object ReadAsset(JsonElement value, Type type, string name, string path)
    {
        object asset;
        try
        {
            asset = value.Deserialize(type, Options) ?? throw new SceneFormatException($"{path}: expected an object");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException
            or OverflowException)
        {
            throw new SceneFormatException($"{path}: {e.Message}");
        }
        string? problem = null;
        switch (asset)
        {
            case SoundClip clip:
                clip.Name = name;
                problem = clip.Problem();
                break;
            case SpriteAsset sprite:
                sprite.Name = name;
                problem = PictureProblem(sprite.Picture);
                break;
            case MaterialAsset material:
                material.Name = name;
                problem = material.Glow is >= 0f and <= 1f ? PictureProblem(material.Picture) : $"material '{name}': the glow must be from 0 to 1";
                break;
            case ParticleEffect effect:
                effect.Name = name;
                problem = effect.Problem();
                break;
            case GroundRecipe ground:
                ground.Name = name;
                problem = ground.Problem();
                break;
        }
        return problem is null ? asset : throw new SceneFormatException($"{path}: {problem}");
    }

    /// <summary>
    /// A picture is a file under the content folder, named relative to it: a name that climbs out of it
    /// or points elsewhere (a rooted path, a drive, "..") would let downloaded data open any file.
    /// </summary>
    internal static string? PictureProblem(string? picture)
    {
        if (picture is null)
            return null;
        if (picture.Length == 0 || Path.IsPathRooted(picture) || picture.Contains(':') || picture.Contains('\\') || picture.Contains('\0'))
            return $"picture '{picture}' must be a file named relative to the content folder";
        foreach (var part in picture.Split('/'))
            if (part is "" or "." or "..")
                return $"picture '{picture}' must be a file named relative to the content folder, without '.', '..' or empty parts";
        return null;
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            return Color.Read(document.RootElement);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            throw new NotSupportedException("asset files are read here, not written");
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var document = JsonDocument.ParseValue(ref reader);
            var e = document.RootElement;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
                throw new FormatException("a point is [x, y, z]");
            return new Vector3(Single(e[0]), Single(e[1]), Single(e[2]));
        }

        static float Single(JsonElement value) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw new FormatException("a point's coordinates are finite numbers");

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            throw new NotSupportedException("asset files are read here, not written");
    }
}
