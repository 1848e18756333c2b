using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>
/// The built menu, built ahead behind the title or the level's pause panel, against the same menu built at once
/// by its load: the same objects and widgets in the same state once it has run a while.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class MenuBuiltAheadTests
{
    const string Menu = "Maingame";

    [Fact]
    public void The_menu_reached_from_the_title_is_the_same_built_ahead_or_at_once() =>
        Assert.Equal(TitleToMenu(ahead: false), TitleToMenu(ahead: true));

    [Fact]
    public void Home_from_the_pause_panel_lands_on_the_same_menu_built_ahead_or_at_once() =>
        Assert.Equal(HomeFromPause(ahead: false), HomeFromPause(ahead: true));

    [Fact]
    public void Resuming_play_throws_away_the_menu_built_behind_the_pause_panel()
    {
        using var t = Game();
        var play = EnterLevel(t);
        play.BtnClick("Pause");
        t.Frames(40);
        Assert.True(t.Host.SceneBuiltAheadIsDone);

        play.BtnClick("Resume");
        Assert.Null(t.Host.SceneBuiltAhead);
        t.Frames(20);
        Assert.Equal("mode1", t.Host.ActiveSceneName);
        Assert.Null(t.Host.FindFirst<GameManager>());
    }

    [Fact]
    public void Level_two_after_the_loading_scene_is_the_same_with_its_course_and_car_built_ahead_or_in_its_start() =>
        Assert.Equal(ThroughLoadingScene(ahead: false), ThroughLoadingScene(ahead: true));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_wakes_up_the_course_and_car_built_behind_the_loading_bar(bool fromMenu)
    {
        using var t = Game();
        GameManager.Level_Number = 2;
        GameManager.modename = "mode1";
        if (fromMenu)
        {
            t.Enter(Menu);
            t.Host.FindFirst<GameManager>()!.Quickplay();
        }
        else
        {
            t.Enter("EmptyLoadingScene");
        }
        var cars = new List<Krellbrook.Game.Vehicle.JeeepBehavior>();
        for (var i = 0; i < 100 && cars.Count == 0; i++)
        {
            t.Frames(1, 0.1f);
            t.Host.FindAllBuiltAhead(cars);
        }
        var ahead = Assert.Single(cars).Object;
        var start = Assert.Single(AheadTagged(t.Host, "startpos"));
        // Held behind the bar: neither runs nor can be found yet.
        Assert.Null(t.Host.FindWithTag("startpos"));

        for (var i = 0; i < 100 && t.Host.ActiveSceneName != "mode1"; i++)
            t.Frames(1, 0.1f);
        t.Frames(2, 0.1f);

        Assert.Same(start, t.Host.FindWithTag("startpos"));
        cars.Clear();
        t.Host.FindAll(cars);
        Assert.Same(ahead, Assert.Single(cars).Object);
        Checked(t);
    }

    static List<SceneObject> AheadTagged(GameHost host, string tag)
    {
        var transforms = new List<Transform>();
        host.FindAllBuiltAhead(transforms);
        return [.. transforms.Select(static t => t.Object).Where(o => o.Tag == tag)];
    }

    /// <summary>Level 1's NEXT through the loading scene to level 2, run a while; its course and car built behind the bar or in its start.</summary>
    static string ThroughLoadingScene(bool ahead)
    {
        using var t = Game();
        GameManager.Level_Number = 2;
        GameManager.modename = "mode1";
        t.Enter("EmptyLoadingScene");
        for (var i = 0; i < 100 && t.Host.ActiveSceneName != "mode1"; i++)
        {
            // Without the scene built ahead nothing can be built ahead for it: the load builds it all at once.
            if (!ahead)
                t.Host.DropSceneBuiltAhead();
            t.Frames(1, 0.1f);
        }
        Assert.Equal("mode1", t.Host.ActiveSceneName);
        t.Frames(60);
        return Checked(t);
    }

    /// <summary>The title, then the menu it hands over to, run a while; the menu built ahead behind the title or at its load.</summary>
    static string TitleToMenu(bool ahead)
    {
        using var t = Game();
        t.Enter("StartUp");
        Assert.Equal(Menu, t.Host.SceneBuiltAhead);
        if (!ahead)
            t.Host.DropSceneBuiltAhead();
        t.Frames(18, 0.1f);
        Assert.Equal(ahead, t.Host.SceneBuiltAheadIsDone);
        t.Frames(3, 0.1f);
        Assert.Equal(Menu, t.Host.ActiveSceneName);
        t.Frames(30, 0.1f);
        return Checked(t);
    }

    /// <summary>A level paused a while, then HOME and the menu run a while; the menu built ahead behind the pause panel or at HOME.</summary>
    static string HomeFromPause(bool ahead)
    {
        using var t = Game();
        var play = EnterLevel(t);
        t.Frames(60);
        play.BtnClick("Pause");
        Assert.Equal(Menu, t.Host.SceneBuiltAhead);
        if (!ahead)
            t.Host.DropSceneBuiltAhead();
        t.Frames(40);
        Assert.Equal(ahead, t.Host.SceneBuiltAheadIsDone);
        play.BtnClick("Home");
        t.Frames(1);
        Assert.Equal(Menu, t.Host.ActiveSceneName);
        t.Frames(60);
        return Checked(t);
    }

    static HeadlessHost Game()
    {
        var t = HeadlessHost.Builder().WithContent().Build();
        t.Host.AddSystem(new ScriptedAdMediation());
        return t;
    }

    static GamePlay EnterLevel(HeadlessHost t)
    {
        GameManager.Level_Number = 3;
        GameManager.modename = "mode1";
        t.Enter("mode1");
        return t.Host.FindFirst<GamePlay>()!;
    }

    static string Checked(HeadlessHost t)
    {
        // This host has no content server, so the menu's rewards module finds no world clock.
        Assert.DoesNotContain(t.Errors(), e => !e.StartsWith("Error Loading World Clock", StringComparison.Ordinal));
        return Snapshot(t.Host);
    }

    /// <summary>
    /// Every object of the loaded scene in hierarchy order: its name, tag, layer, activity and pose, and each
    /// component's type, switch and plain public values (texts, numbers, flags, colours, vectors).
    /// </summary>
    static string Snapshot(GameHost host)
    {
        var text = new StringBuilder();
        for (var i = 0; i < host.ActiveScene.RootCount; i++)
            Write(host.ActiveScene.GetRoot(i), "");
        return text.ToString();

        void Write(SceneObject obj, string path)
        {
            path += "/" + obj.Name;
            text.Append(CultureInfo.InvariantCulture, $"{path} {obj.Tag} {obj.Layer} {obj.ActiveSelf} {obj.ActiveInHierarchy} {obj.Transform.LocalPosition} {obj.Transform.LocalScale}\n");
            foreach (var component in obj.Components)
            {
                text.Append(CultureInfo.InvariantCulture, $"  {component.GetType().Name}{(component is Behaviour b ? $" {b.Enabled} {b.IsActiveAndEnabled}" : "")}:");
                foreach (var (name, value) in Values(component))
                    text.Append(CultureInfo.InvariantCulture, $" {name}={value}");
                text.Append('\n');
            }
            for (var i = 0; i < obj.Transform.ChildCount; i++)
                Write(obj.Transform.GetChild(i).Object, path);
        }
    }

    static IEnumerable<(string, string)> Values(Component component)
    {
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        var type = component.GetType();
        foreach (var field in type.GetFields(Public).OrderBy(static f => f.Name, StringComparer.Ordinal))
            if (Plain(field.FieldType))
                yield return (field.Name, Format(field.GetValue(component)));
        foreach (var property in type.GetProperties(Public).OrderBy(static p => p.Name, StringComparer.Ordinal))
        {
            if (!property.CanRead || property.GetIndexParameters().Length > 0 || !Plain(property.PropertyType) || property.DeclaringType == typeof(Transform))
                continue;
            yield return (property.Name, Format(property.GetValue(component)));
        }
    }

    static bool Plain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type.Name == "ColorRgba" || (Nullable.GetUnderlyingType(type) is { } inner && Plain(inner));

    static string Format(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable => "[…]",
        _ => value.ToString() ?? "",
    };
}
