using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Loading;

// The scenes bind the component by this name, letter for letter.
#pragma warning disable CS8981
/// <summary>
/// The loading scene between two levels: loads the mode scene named by <see cref="GameManager.modename"/>
/// again, held behind the timed loading bar <see cref="Splash"/>.
/// </summary>
public sealed class loadingnextscene : Behaviour
{
    /// <summary>The held load of the mode scene; while empty the bar does nothing.</summary>
    [NotStored] public SceneLoadOperation? sceneLoadingOperation;

    // The load whose level's course and car were asked to be built ahead.
    SceneLoadOperation? _templatesAskedFor;

    /// <summary>The loading bar, a filled image; its starting fill is the scene's.</summary>
    public ImageWidget? Splash;

    protected override void Start()
    {
        if (Modes.Named(GameManager.modename) is { } mode)
            StartRoutine(LoadLevelAsync(mode));
    }

    protected override void Update()
    {
        if (sceneLoadingOperation is not null && Splash.IsAlive())
        {
            TimedLoadingBar.Advance(Splash, sceneLoadingOperation, Time.DeltaTime);
            GamePlay.BuildTemplatesAhead(Host, sceneLoadingOperation, ref _templatesAskedFor);
        }
    }

    IEnumerator LoadLevelAsync(GameMode mode)
    {
        yield return new WaitSeconds(0.1f);
        var operation = Host.LoadSceneAsync(mode.SceneName);
        if (operation is null)
            yield break;
        operation.AllowActivation = false;
        sceneLoadingOperation = operation;
    }
}
#pragma warning restore CS8981
