/*
 * Covers what a click on a `ButtonWidget` sets off and when it is refused. Clicks arrive in two
 * ways, through `Click` on the button itself and through `_e.Interface.Click` with a screen point,
 * and both must agree. A click first runs the bindings, which name a target and a method, and then
 * the `Clicked` listeners. `ClickTarget` records the bound calls in order, and failures are read
 * back from the engine's error log. `Rig` builds the scene for the tests on plain listeners, while
 * `Menu` supplies bindings loaded from scene text.
 */
using System.Numerics;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Tests.Rendering;

namespace Krellbrook.Engine.Tests.Interface;

public sealed class ButtonClickTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    (ButtonWidget Button, SceneObject Panel, List<string> Heard) Rig()
    {
        var canvas = Widgets.Canvas(_e.Host, "Canvas");
        var panel = Widgets.Box(_e.Host, "Panel", canvas, Vector2.Zero, new(400, 300));
        // The button covers x 10 to 110 and y 10 to 60 on a 1280 by 720 screen, so the point (50,
        // 30) used by the tests lies inside it.
        var button = Widgets.Button(_e.Host, "Pause", panel, new(10, 10), new(100, 50));
        var heard = new List<string>();
        button.Clicked += () => heard.Add("clicked");
        return (button, panel, heard);
    }

    public static TheoryData<string> Blocked => ["not interactable", "switched off", "object hidden", "panel hidden", "destroyed"];

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_button_that_cannot_be_clicked_does_nothing(string why)
    {
        var (button, panel, heard) = Rig();
        switch (why)
        {
            case "not interactable": button.Interactable = false; break;
            case "switched off": button.Enabled = false; break;
            case "object hidden": button.Object.SetActive(false); break;
            case "panel hidden": panel.SetActive(false); break;
            // Destruction takes effect at the end of a frame, so one must run before the button is
            // really gone.
            case "destroyed": _e.Host.Destroy(button.Object); _e.Frames(1); break;
        }

        Assert.False(button.Click());
        // The panel lies under the same point, yet the result is null: a plain box without a
        // widget that takes the pointer does not count as a hit.
        Assert.Null(_e.Interface.Click(new(50, 30), new(1280, 720)));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_shown_interactable_button_runs_its_listeners()
    {
        var (button, _, heard) = Rig();
        Assert.True(button.Click());
        Assert.Same(button, _e.Interface.Click(new(50, 30), new(1280, 720)));
        // One entry comes from the direct call and one from the screen click.
        Assert.Equal(["clicked", "clicked"], heard);
    }

    /// <summary>
    /// A `ref` may name a component or an object. 2 is the `ClickTarget` itself, 1 is the object
    /// that carries it, so the method must be looked up on its components, and 3 is the popup
    /// object. The popup is declared after the button that refers to it, so references have to be
    /// resolved once the whole text is read. `Text`, `Number` and `Flag` carry the argument that
    /// fits the parameter type, and a binding with none of them calls a method without parameters.
    /// </summary>
    const string Menu = """
    {
      "format": 1,
      "objects": [
        { "id": 1, "name": "Controller", "components": [ { "type": "ClickTarget", "id": 2 } ] },
        { "name": "Canvas", "components": [ { "type": "WidgetCanvas" } ], "children": [
          { "name": "steer", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [ { "Target": { "ref": 2 }, "Method": "BtnClick", "Text": "steer" } ] } } ] },
          { "name": "level7", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [ { "Target": { "ref": 1 }, "Method": "LevelSelected", "Number": 7 } ] } } ] },
          { "name": "plain", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [ { "Target": { "ref": 2 }, "Method": "Plain" } ] } } ] },
          { "name": "both", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [
              { "Target": { "ref": 2 }, "Method": "Throws" }, { "Target": { "ref": 2 }, "Method": "BtnClick", "Text": "after" } ] } } ] },
          { "name": "missing", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [ { "Target": { "ref": 2 }, "Method": "Nowhere" } ] } } ] },
          { "name": "close", "components": [ { "type": "ButtonWidget", "fields": { "Bindings": [ { "Target": { "ref": 3 }, "Method": "SetActive", "Flag": false } ] } } ] },
          { "id": 3, "name": "Popup" }
        ] }
      ]
    }
    """;

    [Theory]
    [InlineData("steer", "BtnClick(steer)")]
    [InlineData("level7", "LevelSelected(7)")]
    [InlineData("plain", "Plain()")]
    [InlineData("both", "BtnClick(after)")]
    public void A_bound_button_calls_the_bound_method_with_its_argument(string button, string expected)
    {
        _e.Load("menu", Menu);
        var target = _e.Find("Controller").GetComponent<ClickTarget>()!;

        // The result is true for "both" as well, although its first binding throws: it says that
        // the click was accepted, not that the bound methods succeeded.
        Assert.True(_e.Find(button).GetComponent<ButtonWidget>()!.Click());

        Assert.Equal([expected], target.Calls);
    }

    [Fact]
    public void A_failing_or_missing_bound_method_is_logged_and_the_next_binding_still_runs()
    {
        _e.Load("menu", Menu);
        _e.Find("both").GetComponent<ButtonWidget>()!.Click();
        // No method of this name exists on the target. The click still returns normally, and the
        // log entry quotes the name so that the faulty binding can be found in the scene.
        _e.Find("missing").GetComponent<ButtonWidget>()!.Click();

        Assert.Equal(["BtnClick(after)"], _e.Find("Controller").GetComponent<ClickTarget>()!.Calls);
        Assert.Contains(_e.Errors(), e => e.Contains("bound method failed"));
        Assert.Contains(_e.Errors(), e => e.Contains("'Nowhere'"));
    }

    [Fact]
    public void A_binding_can_hide_an_object()
    {
        _e.Load("menu", Menu);
        // The method is called on the object itself, not on a component, with the `Flag` value
        // false as its argument.
        _e.Find("close").GetComponent<ButtonWidget>()!.Click();
        Assert.False(_e.Find("Popup").ActiveSelf);
    }

    [Fact]
    public void Bindings_run_before_listeners_and_a_failing_listener_stops_no_other()
    {
        var obj = _e.Create("Spin");
        var target = obj.AddComponent<ClickTarget>();
        var button = obj.AddComponent<ButtonWidget>();
        button.Bindings.Add(new WidgetBinding(target, nameof(ClickTarget.Plain)));
        // This listener is added first on purpose, so that the recording one runs only if the
        // exception is caught for each listener separately.
        button.Clicked += () => throw new InvalidOperationException("listener failed");
        button.Clicked += () => target.Calls.Add("listener");

        button.Click();

        // The order in this list proves that the binding ran first, because both write to the same
        // `Calls`.
        Assert.Equal(["Plain()", "listener"], target.Calls);
        Assert.Contains(_e.Errors(), e => e.Contains("listener failed"));
    }

    [Fact]
    public void The_button_image_is_its_own_unless_another_is_named()
    {
        var (button, panel, _) = Rig();
        Assert.Same(button.Object.GetComponent<ImageWidget>(), button.Image);
        var other = panel.AddComponent<ImageWidget>();
        // An explicit target wins even though the button's own object is left unchanged.
        button.TargetImage = other;
        Assert.Same(other, button.Image);
    }
}
