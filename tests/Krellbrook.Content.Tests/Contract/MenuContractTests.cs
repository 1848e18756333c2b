/*
 * Loads the menu scene from the built content into a headless host and checks it against the code
 * that plays it: the controller's fields, the button bindings, the carousel, the garage models and
 * the advert service. Each test makes its own host with Online, stores any settings it needs,
 * enters "Maingame", and then reads the scene or presses its buttons. The host is fresh per test,
 * but GameManager.modename, GameManager.Level_Number and SmoothOrbitCam.instance are static and
 * outlive it, so a test must set them through the menu before it relies on them. Sharing a
 * collection keeps these tests from running in parallel with other classes of that collection.
 */
using System.Reflection;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;
using Krellbrook.Testing.Sdk;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>The menu scene as the game loads it: what its controller needs, what its buttons call, and the advert service it brings.</summary>
[Collection(ContentCollection.Name)]
public sealed class MenuContractTests
{
    /// <summary>
    /// Compared as a set with the texts bound to BtnClick, in both directions: a name new to the
    /// scene must be added here, and a name no button sends any more must go. Two buttons sending
    /// the same name count once.
    /// </summary>
    static readonly string[] ClickNames =
    [
        "steer", "button", "accelo", "musicoff", "musicon", "soundoff", "soundon", "yes", "freecoins", "left", "right", "share", "more", "rate",
        "mode1", "mode2", "mode3", "mode4", "mode5", "mode6",
    ];

    /// <summary>
    /// A host online with adverts, on a day whose login calendar was already seen, so the menu's own panel
    /// is up; the rewards' world clock has no server here.
    /// </summary>
    static HeadlessHost Online(out ScriptedAdMediation ads)
    {
        var t = HeadlessHost.Builder().WithContent().Build();
        // Only the day of the month is stored, and it comes from the host's own clock, so it
        // matches "today" on whatever date the test runs. Without it the login calendar would open
        // over the menu panel.
        t.Settings.SetInt(SettingKeys.LastLogIn, t.Platform.Clock.LocalNow.Day);
        t.Doubles.Network.IsInternetReachable = true;
        ads = new ScriptedAdMediation();
        // The mediation joins the host before a scene is loaded, so it is already there when the
        // menu brings up its advert service.
        t.Host.AddSystem(ads);
        return t;
    }

    /// <summary>
    /// Gives the top-level objects only; a caller walks down from them to reach the buttons.
    /// </summary>
    static List<SceneObject> Roots(HeadlessHost t)
    {
        var roots = new List<SceneObject>();
        t.Host.ActiveScene.GetRootObjects(roots);
        return roots;
    }

    [Theory]
    [InlineData("Maingame")]
    [InlineData("maingame")]
    public void The_menu_loads_by_both_names_with_every_scene_field_of_its_controller_filled(string name)
    {
        using var t = Online(out _);
        // Both spellings must be accepted, and the active scene must then carry the one name
        // "Maingame". The name is read only after two frames have run.
        Assert.True(t.Host.LoadScene(name));
        t.Frames(2);
        Assert.Equal("Maingame", t.Host.ActiveSceneName);

        var menu = t.Host.FindFirst<GameManager>();
        Assert.NotNull(menu);
        // Reflection makes the check follow the class: a public reference field added to
        // GameManager must be filled by the scene, or be marked NotStored. Value types are skipped
        // because they can't be null, and Ads is exempt by name.
        foreach (var field in typeof(GameManager).GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!field.IsDefined(typeof(Krellbrook.Engine.Scenes.NotStoredAttribute)) && !field.FieldType.IsValueType && field.Name != "Ads")
            {
                var value = field.GetValue(menu);
                // An array passes only if it has at least one element and each element is a living
                // engine object, so one empty slot fails the whole field. A single value only has
                // to be non-null.
                Assert.True(value is not null && (value is not Array array || (array.Length > 0 && array.Cast<object?>().All(e => e is EngineObject o && o.IsAlive()))),
                    $"the menu leaves GameManager.{field.Name} empty");
            }
        Assert.Equal(6, menu.Modes.Length);
        Assert.All(menu.Modes, m => Assert.True(m.Transform.ChildCount >= 25));
        // The first 25 children of a mode are its level buttons, in level order. With no progress
        // stored, child 0 can be pressed, with its first child hidden and its second shown. Child
        // 3, say, must be the reverse: not interactable, first child shown, second hidden.
        Assert.All(menu.Modes, m => Assert.All(Enumerable.Range(0, 25), i =>
        {
            var button = m.Transform.GetChild(i).Object;
            Assert.NotNull(button.GetComponent<ButtonWidget>());
            Assert.True(button.Transform.ChildCount >= 2);
            Assert.Equal(i == 0, button.GetComponent<ButtonWidget>()!.Interactable);
            Assert.Equal(i != 0, button.Transform.GetChild(0).Object.ActiveSelf);
            Assert.Equal(i == 0, button.Transform.GetChild(1).Object.ActiveSelf);
        }));
        Assert.Equal(6, menu.ModesBtn.Length);
        Assert.Equal(9, menu.Cars.Length);
        Assert.Equal(5, menu.tyrebtn.Length);
        Assert.Equal(3, menu.BtnControl.Length);
        Assert.True(menu.LoadingPanel!.Transform.ChildCount >= 3);
        // Online stores no car, so the garage starts on car 0 and the select button already reads
        // as selected.
        Assert.Equal("SELECTED", menu.SelectBtn!.Transform.GetChild(0).Object.GetComponent<TextWidget>()!.Text);
        // The panel and the cash text are reachable both by field and by tag; both ways must lead
        // to the same object, or code using the tag would change something else than the
        // controller does.
        Assert.Same(menu.MainMenuPanel, t.Host.FindWithTag("mainmenupanel"));
        Assert.Same(menu.CashText, t.Host.FindWithTag("menuscore")!.GetComponent<TextWidget>());
        Assert.NotNull(menu.GetComponent<SoundSource>());
        Assert.True(menu.Cars[0].ActiveSelf);
        Assert.True(SmoothOrbitCam.instance.IsAlive());
        Assert.True(SmoothOrbitCam.Garage);
        Assert.Equal(0f, menu.Splash!.FillAmount);
        // Errors about the world clock are expected, as no server answers here; one error of
        // another kind fails the test.
        Assert.DoesNotContain(t.Errors(), e => !e.Contains("World Clock", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_menu_button_calls_a_method_that_exists_and_every_click_name_has_its_button()
    {
        using var t = Online(out _);
        t.Enter("Maingame");
        var buttons = Roots(t).SelectMany(Geometry.All<ButtonWidget>).ToList();
        // Both tables are keyed by method name and hold the distinct texts or numbers that buttons
        // pass to it.
        var names = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var numbers = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var binding in buttons.SelectMany(b => b.Bindings))
        {
            Assert.True(binding.Target.IsAlive(), "a binding of the menu has no target");
            // The lookup below searches the target's own type only, so switching an object on or
            // off through its Transform is left out of it.
            if (binding is { Method: "SetActive", Target: Transform })
                continue;
            // Each of the three argument slots that is set counts as one parameter. A binding with
            // only Number 7 gives 1, so its target needs a public method of that name with one
            // parameter.
            var arguments = (binding.Text is null ? 0 : 1) + (binding.Flag is null ? 0 : 1) + (binding.Number is null ? 0 : 1);
            // The match is by name and parameter count; parameter types are not compared.
            Assert.True(binding.Target!.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == binding.Method && m.GetParameters().Length == arguments),
                $"'{binding.Target}' has no public {binding.Method} taking {arguments} argument(s)");
            // The inner assignment yields the new set it stores, so the first text for a method
            // creates its entry and later ones reuse it.
            if (binding.Text is { } text)
                (names.TryGetValue(binding.Method, out var set) ? set : names[binding.Method] = new(StringComparer.Ordinal)).Add(text);
            if (binding.Number is { } number)
                (numbers.TryGetValue(binding.Method, out var set) ? set : numbers[binding.Method] = []).Add(number);
        }
        // If no button bound BtnClick, the indexer would throw and the test would fail here too.
        // The message lists what the scene really sends.
        Assert.True(new HashSet<string>(ClickNames).SetEquals(names["BtnClick"]), string.Join(", ", names["BtnClick"].Order()));
        Assert.True(new HashSet<string> { "left", "right", "select" }.SetEquals(names["ChooseCar"]));
        Assert.True(Enumerable.Range(1, 6).Select(n => "tyre" + n).ToHashSet().SetEquals(names["tyreSelection"]));
        Assert.True(Enumerable.Range(1, 25).ToHashSet().SetEquals(numbers["LevelSelected"]));
        // There are 24 unlock numbers for 25 levels; the first level button of each mode can be
        // pressed from the start.
        Assert.True(Enumerable.Range(1, 24).ToHashSet().SetEquals(numbers["UnlockLevelVideo"]));
        Assert.Contains(buttons, b => b.Bindings.Any(x => x.Method == "Quickplay"));
        Assert.Contains(buttons, b => b.Bindings.Any(x => x.Method == "backgarage"));
        Assert.Contains(buttons, b => b.Bindings.Any(x => x.Method == "UnlockCar"));
        Assert.Contains(buttons, b => b.Bindings.Any(x => x.Method == "UnlockImage"));
    }

    [Fact]
    public void Only_the_chosen_modes_levels_can_be_pressed_on_the_carousel()
    {
        using var t = Online(out _);
        t.Enter("Maingame");
        var menu = t.Host.FindFirst<GameManager>()!;
        SceneObject Named(SceneObject under, string name) => Geometry.Tree(under).First(o => o.Name == name);
        var modes = Named(menu.MainMenuPanel!, "ModesPanel");
        // Click reports whether the press was taken, so a button that refuses it fails the test by
        // name.
        void Press(SceneObject under, string name) => Assert.True(Named(under, name).GetComponent<ButtonWidget>()!.Click(), $"'{name}' cannot be pressed");
        // Modes are numbered from 1 here and stored from 0: Gate(2) lies under Modes[1].
        SceneObject Gate(int mode) => Named(menu.Modes[mode - 1], "Gate");

        Press(menu.MainMenuPanel!, "PLAY");
        Assert.True(modes.ActiveInHierarchy);
        Assert.True(menu.Modes[0].ActiveSelf);
        Assert.True(Gate(1).ActiveSelf);
        // Pressing the gate is what chooses the mode: it stores the name, drops the gate and
        // uncovers the levels.
        Press(Gate(1), "ModeButton1");
        Assert.Equal("mode1", GameManager.modename);
        Assert.False(Gate(1).ActiveSelf);
        Assert.True(menu.Modeslevels[0].ActiveSelf);

        Press(modes, "Next");
        Assert.Equal(1, menu.Mode_number);
        Assert.True(menu.Modes[1].ActiveSelf);
        Assert.False(menu.Modes[0].ActiveSelf);
        // Moving on puts the gates back up on all six modes, including the one just opened, and
        // hides its levels. A mode has to be chosen again after each move.
        Assert.All(Enumerable.Range(1, 6), m => Assert.True(Gate(m).ActiveSelf));
        Assert.False(menu.Modeslevels[0].ActiveSelf);
        Press(Gate(2), "ModeButton2");
        Assert.Equal("mode2", GameManager.modename);
        Assert.False(Gate(2).ActiveSelf);

        // Two steps back from index 1 go to 0 and then wrap to 5, the sixth mode. The name stays
        // "mode2" because moving the carousel chooses nothing.
        Press(modes, "Previous");
        Press(modes, "Previous");
        Assert.Equal(5, menu.Mode_number);
        Assert.True(menu.Modes[5].ActiveSelf);
        Assert.True(Gate(6).ActiveSelf);
        Assert.Equal("mode2", GameManager.modename);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_quality_dropdown_sets_the_level_it_names(int level)
    {
        using var t = Online(out _);
        t.Enter("Maingame");
        var dropdown = t.Host.FindFirst<GameManager>()!.Quality!;
        // The dropdown's parent is switched on by hand, as the test does not go through the menu
        // to open it.
        dropdown.Object.Transform.Parent!.Object.SetActive(true);
        dropdown.Choose(level);
        // The index chosen, the platform's level and the text shown must agree, so the options
        // have to keep the order of QualitySettings.Names.
        Assert.Equal(level, t.Platform.Quality.Level);
        Assert.Equal(Krellbrook.Engine.Platform.QualitySettings.Names[level], dropdown.SelectedText);
    }

    [Fact]
    public void Every_garage_model_carries_the_six_tyres_and_shows_the_chosen_one()
    {
        using var t = Online(out _);
        // Stored before the scene is entered, so the menu finds them as it starts. The car is an
        // index from 0, while the tyre counts from 1 and matches the tag "tyre5".
        t.Settings.SetInt(SettingKeys.Car, 6);
        t.Settings.SetInt(SettingKeys.Tyre, 5);
        t.Enter("Maingame");
        var menu = t.Host.FindFirst<GameManager>()!;
        foreach (var model in menu.Cars)
            for (var tyre = 1; tyre <= 6; tyre++)
                Assert.Equal(4, Geometry.Tree(model).Count(o => o.CompareTag("tyre" + tyre) && o.Transform.ChildCount > 0));
        var shown = Geometry.Tree(menu.Cars[6]).Where(o => o.Tag.StartsWith("tyre", StringComparison.Ordinal)).ToList();
        // The tagged slot itself is not what is switched: its first child is shown for the chosen
        // tyre and hidden for the others.
        Assert.All(shown, slot => Assert.Equal(slot.Tag == "tyre5", slot.Transform.GetChild(0).Object.ActiveSelf));
        Assert.True(menu.Cars[6].ActiveSelf);
        Assert.Equal(6, menu.icar);
    }

    [Fact]
    public void One_advert_service_lives_from_the_menu_through_every_mode_and_back()
    {
        using var t = Online(out var ads);
        t.Enter("Maingame");
        var service = AdvertManager.GetInstance(t.Host);
        Assert.NotNull(service);
        Assert.Single(ads.Managers);
        var manager = ads.Manager!;

        for (var mode = 1; mode <= 6; mode++)
        {
            // Looked up again on each pass, because going home loads the menu anew and the former
            // controller is gone with its scene.
            var menu = t.Host.FindFirst<GameManager>()!;
            menu.BtnClick("mode" + mode);
            menu.LevelSelected(mode);
            // 330 frames of 1/60 s make 5.5 s of game time, enough for the loading step to end in
            // the mode's scene.
            t.Frames(330, 1f / 60f);
            Assert.Equal("mode" + mode, t.Host.ActiveSceneName);
            Assert.Equal(mode, GameManager.Level_Number);
            Assert.Same(service, AdvertManager.GetInstance(t.Host));

            t.Host.FindFirst<GamePlay>()!.BtnClick("Home");
            t.Frames(3);
            Assert.Equal("Maingame", t.Host.ActiveSceneName);
            Assert.Same(service, AdvertManager.GetInstance(t.Host));
            var live = new List<AdvertManager>();
            t.Host.FindAll(live);
            // Each reload of the menu brings an advert service of its own, so after coming home
            // only the first may still be alive.
            Assert.Same(service, Assert.Single(live));
            // The one the window draws is still the service's own, never one that was thrown away.
            Assert.Same(manager, ads.Manager);
            Assert.False(manager.IsDisposed);
        }
        // The services met again in the menu built no manager of their own.
        Assert.Single(ads.Managers);
        Assert.DoesNotContain(t.Errors(), e => !e.Contains("World Clock", StringComparison.Ordinal));
    }
}
