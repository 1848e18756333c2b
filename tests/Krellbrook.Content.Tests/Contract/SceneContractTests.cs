/*
 * Enters each mode's scene through Enter and checks it from two sides: what GamePlay needs from
 * the scene, and what the scene's buttons call in the code. Enter chooses the mode and level in
 * GameManager's static fields, as the menu would, and returns a host that the test disposes. Both
 * tests run once per mode from Modes.All, so a failure names the mode it belongs to.
 */
using System.Reflection;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Level;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Vehicle;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>A mode's scene, loaded as the game loads it: what level play needs of it and what its buttons call.</summary>
[Collection(ContentCollection.Name)]
public sealed class SceneContractTests
{
    /// <summary>The names level play's click handler knows, but for the next-level names, which differ by mode.</summary>
    static readonly string[] ClickNames =
    [
        "steer", "button", "accelo", "gear", "musicoff", "musicon", "soundoff", "soundon", "Home", "yes", "Restart", "Resume", "Pause",
        "DoubleReward", "white", "black", "blue", "green", "yellow", "red", "share", "rate",
    ];

    /// <summary>
    /// The two static fields are set before the scene is entered, so level play finds its mode and
    /// level when it starts. They stay set after the host is disposed.
    /// </summary>
    static HeadlessHost Enter(int mode, int level = 1)
    {
        var t = HeadlessHost.Builder().WithContent().Build();
        GameManager.Level_Number = level;
        GameManager.modename = $"mode{mode}";
        t.Enter($"mode{mode}");
        return t;
    }

    [Theory]
    [MemberData(nameof(Modes.All), MemberType = typeof(Modes))]
    public void Level_play_finds_everything_it_needs_in_the_scene(int mode)
    {
        using var t = Enter(mode);
        var play = t.Host.FindFirst<GamePlay>();
        Assert.NotNull(play);
        // The pattern fails on a missing prefab list as well as on a wrong count, so neither ends
        // in a null reference.
        Assert.True(play.levelprefab is { LevelsPrefabs.Length: 25 } && play.levelprefab.LevelsPrefabs.All(l => l is not null));
        Assert.Equal(25, play.Levels!.Transform.ChildCount);
        Assert.True(play.jeepprefab is { JeepsPrefabs.Length: 9 } && play.jeepprefab.JeepsPrefabs.All(c => c is not null));
        Assert.True(play.skybox.Length >= 2 && play.skybox.All(s => s is not null));
        Assert.True(play.dirlight.Length >= 2 && play.dirlight.All(l => l.IsAlive()));
        Assert.True(play.Ads.Length >= 4 && play.Ads.All(a => a.IsAlive()));
        // A missing tagged object and one without a sound both come out as null, so a single check
        // covers both.
        Assert.NotNull(t.Host.FindWithTag("hitsound")?.GetComponent<SoundSource>());
        Assert.NotNull(t.Host.FindWithTag("brakesound")?.GetComponent<SoundSource>());
        Assert.NotNull(t.Host.FindWithTag("startpos"));
        Assert.True(SmoothOrbitCam.instance.IsAlive() && SmoothOrbitCam.instance!.CamerasType.Length >= 4);
        Assert.NotNull(play.GetComponent<SoundSource>());
        // A public reference field added to GamePlay must be filled in all six scenes unless it is
        // marked NotStored. Arrays only need to exist here; their contents are checked above where
        // they matter.
        foreach (var field in typeof(GamePlay).GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!field.IsDefined(typeof(Krellbrook.Engine.Scenes.NotStoredAttribute)) && !field.FieldType.IsValueType)
                Assert.True(field.GetValue(play) is not null, $"mode{mode} leaves GamePlay.{field.Name} empty");
        Assert.Empty(t.Errors());
    }

    [Theory]
    [MemberData(nameof(Modes.All), MemberType = typeof(Modes))]
    public void Every_button_calls_a_method_that_exists_and_every_click_name_has_its_button(int mode)
    {
        using var t = Enter(mode);
        var roots = new List<SceneObject>();
        t.Host.ActiveScene.GetRootObjects(roots);
        var buttons = roots.SelectMany(Geometry.All<ButtonWidget>).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var binding in buttons.SelectMany(b => b.Bindings))
        {
            Assert.True(binding.Target.IsAlive(), $"a binding of mode{mode} has no target");
            var arguments = (binding.Text is null ? 0 : 1) + (binding.Flag is null ? 0 : 1) + (binding.Number is null ? 0 : 1);
            if (binding is { Method: "SetActive", Target: Transform })
                continue;
            // A Transform as target stands for its whole object, so the method may be on any of
            // the object's components; another target is searched by its own type alone.
            var methods = binding.Target is Transform transform ? transform.Object.Components.Select(c => c.GetType()) : [binding.Target!.GetType()];
            Assert.True(methods.Any(type => type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == binding.Method && m.GetParameters().Length == arguments)),
                $"nothing on '{binding.Target}' has a public {binding.Method} taking {arguments} argument(s)");
            if (binding.Method == "BtnClick")
                names.Add(binding.Text!);
        }
        // Only the next-level name depends on the mode: mode 3 must bind "NextMode3" and no other
        // mode's name.
        var wanted = new HashSet<string>(ClickNames, StringComparer.Ordinal) { $"NextMode{mode}" };
        Assert.True(wanted.SetEquals(names), $"mode{mode} binds {string.Join(", ", names.Order(StringComparer.Ordinal))}");
        // Exactly one button may send that name, and it must be the one GamePlay holds in its
        // field.
        Assert.Same(t.Host.FindFirst<GamePlay>()!.NextLevelBtn, buttons.Single(b => b.Bindings.Any(x => x.Text == $"NextMode{mode}")));
    }
}
