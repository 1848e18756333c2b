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
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorConverter(), new Vector3Converter() },
    };

    /// <summary>The assets of a file as (type, name, asset), in file order.</summary>
    public static List<(Type Type, string Name, object Asset)> Read(string json, string source)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneFormatException($"{source}: not valid JSON: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneFormatException($"{source}: the file must hold one JSON object");
        var assets = new List<(Type, string, object)>();
        var format = 0;
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name == "format")
            {
                format = property.Value.TryGetInt32(out var f) ? f : -1;
                continue;
            }
            var type = Array.Find(Kinds, k => k.Key == property.Name).Type
                ?? throw new SceneFormatException($"{source}: {property.Name}: unknown entry");
            if (property.Value.ValueKind != JsonValueKind.Object)
                throw new SceneFormatException($"{source}: {property.Name}: expected an object of assets by name");
            foreach (var entry in property.Value.EnumerateObject())
                assets.Add((type, entry.Name, ReadAsset(entry.Value, type, entry.Name, $"{source}: {property.Name}.{entry.Name}")));
        }
        if (format != FormatVersion)
            throw new SceneFormatException($"{source}: format {format} is not supported (this build reads {FormatVersion})");
        return assets;
    }

    static object ReadAsset(JsonElement value, Type type, string name, string path)
    {
        object asset;
        try
        {
            asset = value.Deserialize(type, Options) ?? throw new SceneFormatException($"{path}: expected an object");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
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
                break;
            case MaterialAsset material:
                material.Name = name;
                break;
            case ParticleEffect effect:
                effect.Name = name;
                break;
            case GroundRecipe ground:
                ground.Name = name;
                problem = ground.Problem();
                break;
        }
        return problem is null ? asset : throw new SceneFormatException($"{path}: {problem}");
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
            return new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            throw new NotSupportedException("asset files are read here, not written");
    }
}
