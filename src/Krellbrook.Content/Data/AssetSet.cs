/*
 * Collects the assets of one file and turns them into JSON text by reflection. The public Add
 * overloads pass their asset to one generic Add, which checks it, puts it in the list for its kind
 * and hands back an AssetRef for other content to name it by. ToJson then walks the lists through
 * Section, Fields and Value, building a tree that JsonText.Write prints. Assets are held by
 * reference and read in ToJson, so a field changed after Add still shows in the output, but a
 * changed Name does not, as the key was taken at Add.
 */
using System.Numerics;
using System.Reflection;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Content;

namespace Krellbrook.Content.Data;

/// <summary>
/// The assets of one asset file, by kind and name, written as the public fields of each asset that differ
/// from a new one of its type (the form <see cref="ContentLibrary"/> reads back).
/// </summary>
public sealed class AssetSet
{
    public const int FormatVersion = 1;

    readonly List<KeyValuePair<string, SoundClip>> _sounds = [];
    readonly List<KeyValuePair<string, SpriteAsset>> _sprites = [];
    readonly List<KeyValuePair<string, MaterialAsset>> _materials = [];
    readonly List<KeyValuePair<string, ParticleEffect>> _particles = [];
    readonly List<KeyValuePair<string, GroundRecipe>> _grounds = [];
    /// <summary>
    /// Shared by the five lists, so a sound and a sprite cannot have the same name; upper and lower
    /// case count as different.
    /// </summary>
    readonly HashSet<string> _names = [];

    public AssetRef Add(SoundClip clip) => Add(_sounds, clip.Name, clip, clip.Problem());

    public AssetRef Add(SpriteAsset sprite) => Add(_sprites, sprite.Name, sprite, null);

    public AssetRef Add(MaterialAsset material) => Add(_materials, material.Name, material, null);

    public AssetRef Add(ParticleEffect effect) => Add(_particles, effect.Name, effect, null);

    public AssetRef Add(GroundRecipe ground) => Add(_grounds, ground.Name, ground, ground.Problem());

    public string ToJson()
    {
        var file = new JsonText.Obj().Add("format", FormatVersion);
        Section(file, "sounds", _sounds);
        Section(file, "sprites", _sprites);
        Section(file, "materials", _materials);
        Section(file, "particles", _particles);
        Section(file, "grounds", _grounds);
        return JsonText.Write(file);
    }

    /// <summary>
    /// The name enters _names after the other checks have passed, so a rejected asset leaves the
    /// set unchanged.
    /// </summary>
    AssetRef Add<T>(List<KeyValuePair<string, T>> list, string name, T asset, string? problem)
    {
        if (string.IsNullOrEmpty(name))
            throw new InvalidOperationException($"a {typeof(T).Name} needs a name");
        if (problem is not null)
            throw new InvalidOperationException(problem);
        // One name per kind would do for the engine; one name per file keeps the data readable.
        if (!_names.Add(name))
            throw new InvalidOperationException($"asset '{name}' is added twice");
        list.Add(new(name, asset));
        return new AssetRef(name);
    }

    static void Section<T>(JsonText.Obj file, string key, List<KeyValuePair<string, T>> list) where T : class, new()
    {
        if (list.Count == 0)
            return;
        var section = new JsonText.Obj();
        // A fresh T supplies the default values that Fields compares against, which is why the
        // type needs a parameterless constructor.
        var blank = new T();
        foreach (var (name, asset) in list)
            section.Add(name, Fields(asset, blank, skipName: true));
        file.Add(key, section);
    }

    static JsonText.Obj Fields(object value, object? blank, bool skipName)
    {
        var obj = new JsonText.Obj();
        foreach (var field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Readonly fields are left out, and the name is skipped because it is already the key
            // of the asset's entry.
            if (field.IsInitOnly || (skipName && field.Name == "Name"))
                continue;
            var current = field.GetValue(value);
            if (blank is not null && Same(current, field.GetValue(blank)))
                continue;
            obj.Add(field.Name, Value(current));
        }
        return obj;
    }

    /// <summary>
    /// Arrays and lists are equal by Equals only when they are the same object, so collections are
    /// compared item by item, in order; otherwise an untouched default list would be written out
    /// for every asset.
    /// </summary>
    static bool Same(object? a, object? b)
    {
        if (a is System.Collections.IEnumerable x and not string && b is System.Collections.IEnumerable y and not string)
            return x.Cast<object?>().SequenceEqual(y.Cast<object?>());
        return Equals(a, b);
    }

    /// <summary>
    /// The order of the arms matters: a string is also enumerable and must be caught first, and
    /// Color and Vector3 must come before the general arm for structs and classes. A nested object
    /// is compared with no blank, so its writable public fields are all written, defaults included.
    /// </summary>
    static object? Value(object? value) => value switch
    {
        null or bool or int or float or double or string => value,
        Enum e => e.ToString(),
        Color c => SceneFile.Hex(c),
        Vector3 v => new JsonText.Arr().Add(v.X).Add(v.Y).Add(v.Z),
        System.Collections.IEnumerable items => Items(items),
        _ when value.GetType().IsValueType || value.GetType().IsClass => Fields(value, null, skipName: false),
        _ => throw new InvalidOperationException($"a {value.GetType().Name} cannot be written to an asset file"),
    };

    static JsonText.Arr Items(System.Collections.IEnumerable items)
    {
        var arr = new JsonText.Arr();
        foreach (var item in items)
            arr.Add(Value(item));
        return arr;
    }
}
