using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Menu;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>The built start-up and loading scenes run as the game runs them.</summary>
[Collection(ContentCollection.Name)]
public sealed class StartupAndLoadingSceneTests
{
    [Fact]
    public void The_start_up_scene_shows_its_title_and_reaches_the_menu_after_two_seconds()
    {
        using var t = new ContentHost();
        if (!t.Host.Catalog.Contains("Maingame"))
            t.Host.Catalog.Add("Maingame", new SceneDocument("Maingame", [], []));
        t.Enter("StartUp");
        t.Frames(18, 0.1f);
        Assert.Equal("StartUp", t.Host.ActiveSceneName);
        t.Frames(3, 0.1f);
        Assert.Equal("Maingame", t.Host.ActiveSceneName);
        Assert.Empty(t.Errors());
    }

    [Fact]
    public void The_loading_scene_brings_the_next_level_of_mode_one_after_its_bar()
    {
        using var t = new ContentHost();
        GameManager.modename = "mode1";
        GameManager.Level_Number = 2;
        t.Enter("EmptyLoadingScene");
        t.Frames(48, 0.1f);
        Assert.Equal("EmptyLoadingScene", t.Host.ActiveSceneName);
        t.Frames(6, 0.1f);
        Assert.Equal("mode1", t.Host.ActiveSceneName);
        t.Frames(2);
        Assert.Empty(t.Errors());
    }
}
