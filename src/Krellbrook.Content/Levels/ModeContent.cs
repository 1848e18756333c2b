using Krellbrook.Content.Data;
using Krellbrook.Content.Scenes;

namespace Krellbrook.Content.Levels;

/// <summary>
/// One mode's files: its assets (materials, skies, music and the 25 grounds) and its scene with the 25
/// level templates and the small templates they use. Nothing in them names another mode, so a mode can
/// travel in a bundle of its own, needing only the shared assets and the cars.
/// </summary>
public static class ModeContent
{
    public static (AssetSet Assets, SceneFile Scene) Build(ModeTheme theme)
    {
        var assets = new AssetSet();
        var scene = new SceneFile();
        var looks = new ModeLooks(theme);
        looks.AddTo(assets);
        var templates = new ModeTemplates(looks);
        templates.AddTo(scene);
        var levels = new List<string>(LevelPlan.LevelsPerMode);
        for (var level = 1; level <= LevelPlan.LevelsPerMode; level++)
        {
            var plan = new LevelPlan(theme, level);
            var name = LevelBuilder.TemplateName(theme, level);
            scene.AddTemplate(name, LevelBuilder.Build(plan, looks, templates, assets));
            levels.Add(name);
        }
        LevelScene.AddObjects(scene, theme, looks, levels, templates.Strike);
        return (assets, scene);
    }
}
