using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Menu;

namespace Krellbrook.Game.Loading;

// The scenes bind the component by this name, letter for letter.
#pragma warning disable CS8981
/// <summary>
/// The loading scene between two levels: loads the mode scene named by <see cref="GameManager.modename"/>
/// again, held behind the timed loading bar <see cref="Splash"/>.
/// </summary>
public sealed class loadingnextscene : Behaviour
{
    static readonly string[] ModeScenes = ["mode1", "mode2", "mode3", "mode4", "mode5", "mode6"];

    /// <summary>The held load of the mode scene; while empty the bar does nothing.</summary>
    [NotStored] public SceneLoadOperation? sceneLoadingOperation;

    /// <summary>The loading bar, a filled image; its starting fill is the scene's.</summary>
    public ImageWidget? Splash;

    protected override void Start()
    {
        if (Match(GameManager.modename) is { } scene)
            StartRoutine(LoadLevelAsync(scene));
    }

    protected override void Update()
    {
        if (sceneLoadingOperation is not null && Splash.IsAlive())
            TimedLoadingBar.Advance(Splash, sceneLoadingOperation, Time.DeltaTime);
    }

    IEnumerator LoadLevelAsync(string scene)
    {
        yield return new WaitSeconds(0.1f);
        if (Match(scene) is not { } name)
            yield break;
        var operation = Host.LoadSceneAsync(name);
        if (operation is null)
            yield break;
        operation.AllowActivation = false;
        sceneLoadingOperation = operation;
    }

    /// <summary>The mode scene's literal name when <paramref name="name"/> is exactly one of the six.</summary>
    static string? Match(string? name)
    {
        foreach (var scene in ModeScenes)
            if (string.Equals(name, scene, StringComparison.Ordinal))
                return scene;
        return null;
    }
}
#pragma warning restore CS8981
