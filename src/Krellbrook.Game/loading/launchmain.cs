using System.Collections;
using Krellbrook.Engine;
using Krellbrook.Engine.Routines;

namespace Krellbrook.Game.Loading;

// The scenes bind the component by this name, letter for letter.
#pragma warning disable CS8981
/// <summary>
/// The start-up scene's hop to the menu: an entry point fixes a wait, and a routine then waits that
/// many seconds of game time and loads "Maingame". It runs nothing by itself.
/// </summary>
public sealed class launchmain : Behaviour
{
    const string MenuScene = Content.ContentLibrary.MenuScene;

    /// <summary>The wait before the menu loads, in whole seconds; set by the entry point called last.</summary>
    [Engine.Scenes.NotStored] public int loadtime;

    /// <summary>Waits 15 s, then loads the menu.</summary>
    public void LoadScenewithad()
    {
        loadtime = 15;
        StartRoutine(loadscene());
    }

    /// <summary>Waits 2 s, then loads the menu.</summary>
    public void LoadScenewithoutad()
    {
        loadtime = 2;
        StartRoutine(loadscene());
    }

    IEnumerator loadscene()
    {
        // Read now: a later entry point changes the field, not this routine's wait. The menu is built meanwhile.
        Host.BuildSceneAhead(MenuScene);
        yield return new WaitSeconds(loadtime);
        Host.LoadScene(MenuScene);
    }
}
#pragma warning restore CS8981
