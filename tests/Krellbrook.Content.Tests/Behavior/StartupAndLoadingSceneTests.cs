using System.Text.Json;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>The built start-up and loading scenes run as the game runs them.</summary>
[Collection(ContentCollection.Name)]
public sealed class StartupAndLoadingSceneTests
{
    [Fact]
    public void The_start_up_scene_shows_its_title_and_reaches_the_menu_after_two_seconds()
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        // The start-up scene holds the advert service, which builds its adverts when it starts online.
        t.Host.AddSystem(new ScriptedAdMediation());
        t.Enter("StartUp");
        t.Frames(18, 0.1f);
        Assert.Equal("StartUp", t.Host.ActiveSceneName);
        t.Frames(3, 0.1f);
        Assert.Equal("Maingame", t.Host.ActiveSceneName);
        // This host has no content server, so the menu's rewards module finds no world clock.
        Assert.DoesNotContain(t.Errors(), e => !e.StartsWith("Error Loading World Clock", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loading_scene_brings_the_next_level_of_mode_one_after_its_bar()
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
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

    /// <summary>
    /// The loading scene waits on the game clock, so a next-level button must never be reachable while the
    /// clock is stopped: they sit only on the result panel, which completion shows with the clock running,
    /// never on the fail panel (shown with the clock stopped) or the pause panel.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Next_level_buttons_sit_only_on_the_result_panel(int mode)
    {
        var file = ContentBuilder.Build().Single(f => f.Name == $"mode{mode}.scene.json");
        using var document = JsonDocument.Parse(file.Text);
        var found = new List<string>();
        foreach (var root in document.RootElement.GetProperty("objects").EnumerateArray())
            Walk(root, "", found);
        Assert.NotEmpty(found);
        Assert.All(found, path => Assert.Contains("/ResultPanel/", path, StringComparison.Ordinal));
    }

    static void Walk(JsonElement obj, string path, List<string> found)
    {
        path = $"{path}/{obj.GetProperty("name").GetString()}";
        if (obj.TryGetProperty("components", out var components))
            foreach (var component in components.EnumerateArray())
                if (component.TryGetProperty("fields", out var fields) && fields.TryGetProperty("Bindings", out var bindings))
                    foreach (var binding in bindings.EnumerateArray())
                        if (binding.TryGetProperty("Text", out var text) && text.GetString()!.StartsWith("NextMode", StringComparison.Ordinal))
                            found.Add(path + "/");
        if (obj.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                Walk(child, path, found);
    }
}
