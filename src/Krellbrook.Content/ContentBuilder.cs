using Krellbrook.Content.Cars;
using Krellbrook.Content.Levels;
using Krellbrook.Content.Looks;
using Krellbrook.Content.Scenes;
using Krellbrook.Game.Content;

namespace Krellbrook.Content;

/// <summary>
/// Makes every file of the game's content folder, the same bytes on every run: the shared assets, the
/// car templates, the menu, start-up and loading scenes with their assets, the rewards' assets and, per
/// mode, its assets and its scene.
/// </summary>
public static class ContentBuilder
{
    public static IReadOnlyList<ContentFile> Build()
    {
        var files = new List<ContentFile>
        {
            new(SharedAssets.FileName + ContentLibrary.AssetsSuffix, SharedAssets.Build().ToJson()),
            new(CarBuilder.FileName + ContentLibrary.TemplatesSuffix, CarBuilder.Build().ToJson()),
            new(MenuAssets.FileName + ContentLibrary.AssetsSuffix, MenuAssets.Build().ToJson()),
            new(MenuScene.SceneName + ContentLibrary.SceneSuffix, MenuScene.Build().ToJson()),
            new(StartupScene.Name + ContentLibrary.SceneSuffix, Scenes.StartupScene.Build().ToJson()),
            new(LoadingScene.Name + ContentLibrary.SceneSuffix, LoadingScene.Build().ToJson()),
            new(RewardAssets.FileName + ContentLibrary.AssetsSuffix, RewardPanels.Assets().ToJson()),
        };
        foreach (var theme in Themes.All)
        {
            var (assets, scene) = ModeContent.Build(theme);
            files.Add(new(theme.Prefix + ContentLibrary.AssetsSuffix, assets.ToJson()));
            files.Add(new(theme.SceneName + ContentLibrary.SceneSuffix, scene.ToJson()));
        }
        files.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    /// <summary>Writes the content into <paramref name="folder"/>, removing content files it no longer makes.</summary>
    /// <returns>The files written.</returns>
    public static IReadOnlyList<ContentFile> Write(string folder)
    {
        var files = Build();
        Directory.CreateDirectory(folder);
        var keep = new HashSet<string>(files.Select(f => f.Name), StringComparer.Ordinal);
        foreach (var stale in Directory.GetFiles(folder, "*.json"))
            if (!keep.Contains(Path.GetFileName(stale)))
                File.Delete(stale);
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file.Name);
            var bytes = System.Text.Encoding.UTF8.GetBytes(file.Text);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(path, bytes);
        }
        return files;
    }
}
