using System.Runtime.CompilerServices;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Game.Content;

/// <summary>
/// Loads the game's built content into a host: the engine's and the game's component types, the assets
/// (sound clips, sprites, materials, particle effects, grounds), the templates and the scenes.
/// </summary>
/// <remarks>
/// The content folder is flat. A file's name says what it holds: <c>NAME.assets.json</c> assets,
/// <c>NAME.templates.json</c> templates in the scene format with no objects, <c>NAME.scene.json</c> the
/// scene NAME with its own templates. Assets are added first, then templates, then scenes, each group in
/// name order, so a scene may use anything of the files added with it or before. A ground is stored as its
/// <see cref="GroundRecipe"/>; the physics <see cref="HeightField"/> and the drawn
/// <see cref="HeightFieldAsset"/> of the same name are made from it when first asked for, from one grid.
/// </remarks>
public static class ContentLibrary
{
    /// <summary>The content folder's name at the root of the repository and beside the executable.</summary>
    public const string FolderName = "content";

    public const string AssetsSuffix = ".assets.json";
    public const string TemplatesSuffix = ".templates.json";
    public const string SceneSuffix = ".scene.json";

    /// <summary>The menu scene, and the other name that level play loads it by.</summary>
    public const string MenuScene = "Maingame";
    public const string MenuAlias = "maingame";

    /// <summary>The first scene of the game, its title screen.</summary>
    public const string StartupScene = "StartUp";

    /// <summary>The scene between two levels of a mode.</summary>
    public const string LoadingScene = "EmptyLoadingScene";

    static readonly ConditionalWeakTable<GameHost, GroundStore> Grounds = new();

    // Scene data is read-only once read, so hosts share it: a test suite loads the same megabytes many times.
    static readonly Dictionary<string, (string Text, SceneDocument Document)> ReadDocuments = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes every component type of the content creatable in <paramref name="host"/> and adds the engine's
    /// systems (input, widgets, sound, drawing state, physics), each once.
    /// </summary>
    /// <param name="host">The host to set up, before its first scene loads.</param>
    /// <param name="soundOutput">The audio device; silent when null.</param>
    public static void RegisterComponents(GameHost host, ISoundOutput? soundOutput = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        EngineComponents.Install(host, soundOutput);
        PhysicsSystem.AddTo(host);
        Physics2DSystem.AddTo(host);
        host.Components.AddValueReader(Tavimor.FortuneWheelConfig.ReadCurve);
        host.Components.RegisterAssembly(typeof(ContentLibrary).Assembly);
    }

    /// <summary>Sets up <paramref name="host"/> (<see cref="RegisterComponents"/>) and adds every content file of <paramref name="folder"/>.</summary>
    /// <returns>The names of the scenes added.</returns>
    /// <exception cref="SceneFormatException">A file cannot be read or holds bad data; the message names it.</exception>
    public static IReadOnlyList<string> Load(GameHost host, string folder, ISoundOutput? soundOutput = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        RegisterComponents(host, soundOutput);
        if (!Directory.Exists(folder))
            throw new SceneFormatException($"The content folder '{folder}' does not exist.");
        var files = new List<KeyValuePair<string, string>>();
        foreach (var path in Directory.GetFiles(folder, "*.json"))
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SceneFormatException($"{path}: cannot be read: {e.Message}");
            }
            files.Add(new(Path.GetFileName(path), text));
        }
        return AddFiles(host, files);
    }

    /// <summary>
    /// Adds content files given as (file name, text) to <paramref name="host"/>, whose component types must
    /// be registered already: a downloaded bundle's files come this way too.
    /// </summary>
    /// <returns>The names of the scenes added.</returns>
    /// <exception cref="SceneFormatException">A file holds bad data or has a name of no known kind.</exception>
    public static IReadOnlyList<string> AddFiles(GameHost host, IEnumerable<KeyValuePair<string, string>> files)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(files);
        var assets = new List<KeyValuePair<string, string>>();
        var templates = new List<KeyValuePair<string, string>>();
        var scenes = new List<KeyValuePair<string, string>>();
        foreach (var file in files)
        {
            var name = file.Key;
            if (name.EndsWith(AssetsSuffix, StringComparison.Ordinal))
                assets.Add(file);
            else if (name.EndsWith(TemplatesSuffix, StringComparison.Ordinal))
                templates.Add(file);
            else if (name.EndsWith(SceneSuffix, StringComparison.Ordinal) && name.Length > SceneSuffix.Length)
                scenes.Add(file);
            else
                throw new SceneFormatException($"{name}: not a content file (its name must end in {AssetsSuffix}, {TemplatesSuffix} or {SceneSuffix})");
        }
        assets.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        templates.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        scenes.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        // Everything is read before anything is added: a file with bad data leaves the host as it was.
        var readAssets = new List<(string File, Type Type, string Name, object Asset)>();
        foreach (var (name, text) in assets)
            foreach (var (type, assetName, asset) in AssetFile.Read(text, name))
                readAssets.Add((name, type, assetName, asset));
        var readTemplates = new List<SceneDocument>(templates.Count);
        foreach (var (name, text) in templates)
        {
            var document = Read(name, text);
            if (document.Objects.Count > 0)
                throw new SceneFormatException($"{name}: a templates file holds templates only, not scene objects");
            readTemplates.Add(document);
        }
        var readScenes = new List<(string Scene, SceneDocument Document)>(scenes.Count);
        foreach (var (name, text) in scenes)
            readScenes.Add((name[..^SceneSuffix.Length], Read(name, text)));

        var grounds = Grounds.GetValue(host, static h => new GroundStore(h));
        RefuseReplacements(host, grounds, readAssets);
        foreach (var (_, type, assetName, asset) in readAssets)
        {
            if (asset is GroundRecipe recipe)
                grounds.Add(recipe);
            else
                AddAsset(host.Assets, type, assetName, asset);
        }
        foreach (var document in readTemplates)
            host.Templates.AddAll(document);
        var added = new List<string>(readScenes.Count);
        foreach (var (sceneName, document) in readScenes)
        {
            host.Templates.AddAll(document);
            host.Catalog.Add(sceneName, document);
            added.Add(sceneName);
        }
        host.Catalog.AddAlias(MenuAlias, MenuScene);
        return added;
    }

    /// <summary>The content folder: <see cref="FolderName"/> in <paramref name="startDirectory"/> or the nearest folder above it that has one; null when none has.</summary>
    public static string? FindFolder(string startDirectory)
    {
        for (var directory = new DirectoryInfo(startDirectory); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, FolderName);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The file's scene data, read once for as long as the text stays the same.</summary>
    static SceneDocument Read(string name, string text)
    {
        lock (ReadDocuments)
        {
            if (ReadDocuments.TryGetValue(name, out var read) && string.Equals(read.Text, text, StringComparison.Ordinal))
                return read.Document;
        }
        var document = SceneReader.Read(text, name);
        lock (ReadDocuments)
            ReadDocuments[name] = (text, document);
        return document;
    }

    /// <summary>
    /// Asset files add names and never replace one: a downloaded bundle must not swap the game's sounds,
    /// widget looks, materials or effects, another mode's ground, or what another bundle brought.
    /// </summary>
    /// <exception cref="SceneFormatException">An asset's name of its kind is taken already, or given twice.</exception>
    static void RefuseReplacements(GameHost host, GroundStore grounds, List<(string File, Type Type, string Name, object Asset)> assets)
    {
        var added = new HashSet<(Type, string)>();
        foreach (var (file, type, name, _) in assets)
        {
            var taken = type == typeof(GroundRecipe) ? grounds.Contains(name) : host.Assets.Contains(type, name);
            if (taken || !added.Add((type, name)))
                throw new SceneFormatException($"{file}: {AssetFile.KindOf(type)}.{name}: the game already has that asset; asset files may add names, never replace one");
        }
    }

    // The kinds an asset file may add to the host's library, each stored under its own type.
    static readonly Type[] LibraryKinds = [typeof(SoundClip), typeof(SpriteAsset), typeof(MaterialAsset), typeof(ParticleEffect)];

    static void AddAsset(AssetLibrary library, Type type, string name, object asset)
    {
        var kind = Array.Find(LibraryKinds, kind => kind.IsInstanceOfType(asset))
            ?? throw new SceneFormatException($"{name}: assets of type {type.Name} are not supported");
        library.Add(kind, name, asset);
    }

    /// <summary>The ground recipes of one host and the grids made from them.</summary>
    sealed class GroundStore
    {
        readonly Dictionary<string, GroundRecipe> _recipes = new(StringComparer.Ordinal);
        readonly Dictionary<string, float[]> _heights = new(StringComparer.Ordinal);

        public GroundStore(GameHost host)
        {
            host.Assets.AddMaker<HeightField>(MakeField);
            host.Assets.AddMaker<HeightFieldAsset>(MakeVisual);
        }

        public bool Contains(string name) => _recipes.ContainsKey(name);

        public void Add(GroundRecipe recipe)
        {
            _recipes[recipe.Name] = recipe;
            _heights.Remove(recipe.Name);
        }

        HeightField? MakeField(string name) =>
            _recipes.TryGetValue(name, out var recipe) ? new HeightField(recipe.Columns, recipe.Rows, recipe.CellSize, Heights(recipe)) : null;

        HeightFieldAsset? MakeVisual(string name) =>
            _recipes.TryGetValue(name, out var recipe)
                ? new HeightFieldAsset { Name = name, Columns = recipe.Columns, Rows = recipe.Rows, CellSize = recipe.CellSize, Heights = Heights(recipe) }
                : null;

        float[] Heights(GroundRecipe recipe)
        {
            if (!_heights.TryGetValue(recipe.Name, out var heights))
                _heights[recipe.Name] = heights = recipe.BuildHeights();
            return heights;
        }
    }
}
