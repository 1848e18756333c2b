/*
 * Runs the desktop key map against a headless engine that has its components but no game content.
 * The constructor puts up one canvas, and each test adds buttons under names the map lists,
 * presses a key through KeyboardButtons.Press and reads the shared click log, where every button
 * writes its own name. The handlers do nothing else, so a test that needs a panel or button to
 * change state switches it itself.
 */
using Krellbrook.Desktop.Input;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Testing;

namespace Krellbrook.Desktop.Tests.Input;

/// <summary>Keys press the on-screen button they stand for: the first of their buttons that is shown and can be clicked.</summary>
public sealed class KeyboardButtonsTests : IDisposable
{
    readonly HeadlessHost _test = HeadlessHost.Builder().WithEngineComponents().Build();
    readonly InterfaceSystem _ui;
    readonly Transform _canvas;
    readonly List<string> _clicks = [];
    readonly List<ButtonWidget> _scratch = [];

    public KeyboardButtonsTests()
    {
        _ui = _test.Host.GetSystem<InterfaceSystem>()!;
        var canvas = _test.Create("Canvas");
        canvas.AddComponent<WidgetCanvas>();
        _canvas = canvas.Transform;
    }

    public void Dispose() => _test.Dispose();

    ButtonWidget Button(string name, Transform? parent = null)
    {
        var button = _test.Create(name, parent ?? _canvas).AddComponent<ButtonWidget>();
        button.Clicked += () => _clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Single throws when a key has no entry or more than one, so a lookup here also holds the map
    /// to one entry for that key.
    /// </summary>
    static string[] ButtonsOf(DesktopKey key) => KeyboardButtons.Map.Single(m => m.Key == key).Buttons;

    [Fact]
    public void Escape_pauses_from_the_driving_panel_and_resumes_from_the_pause_panel()
    {
        var pause = Button("Pause");
        var panel = _test.Create("PausePanel", _canvas);
        Button("RESUME", panel.Transform);
        panel.SetActive(false);

        // RESUME is active itself but its panel is not, so it does not count as shown and the
        // press goes to Pause.
        KeyboardButtons.Press(_ui, ButtonsOf(DesktopKey.Escape), _scratch);
        pause.Object.SetActive(false);
        panel.SetActive(true);
        KeyboardButtons.Press(_ui, ButtonsOf(DesktopKey.Escape), _scratch);

        Assert.Equal(["Pause", "RESUME"], _clicks);
    }

    [Fact]
    public void Escape_closes_the_settings_over_the_pause_panel_before_it_resumes()
    {
        Button("RESUME");
        Button("Close");

        // Both buttons are shown and RESUME was made first, so picking by creation order would
        // resume the game with the settings still open.
        KeyboardButtons.Press(_ui, ButtonsOf(DesktopKey.Escape), _scratch);

        Assert.Equal(["Close"], _clicks);
    }

    [Theory]
    [InlineData(DesktopKey.L, "HeadLightOn", "HeadLightOff")]
    [InlineData(DesktopKey.X, "PowerModeOn", "PowerModeOff")]
    public void A_key_presses_whichever_of_a_pair_of_switch_buttons_is_shown(DesktopKey key, string on, string off)
    {
        var onButton = Button(on);
        var offButton = Button(off);
        offButton.Object.SetActive(false);

        KeyboardButtons.Press(_ui, ButtonsOf(key), _scratch);
        onButton.Object.SetActive(false);
        offButton.Object.SetActive(true);
        KeyboardButtons.Press(_ui, ButtonsOf(key), _scratch);

        Assert.Equal([on, off], _clicks);
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_or_sits_on_a_hidden_canvas_is_not_pressed()
    {
        Button("CameraSwitch").Interactable = false;
        var hidden = _test.Create("Hidden");
        hidden.AddComponent<WidgetCanvas>();
        Button("GearButton", hidden.Transform);
        hidden.SetActive(false);

        // CameraSwitch is shown but not interactable; GearButton is interactable but its canvas is
        // inactive. Null reports that nothing was pressed.
        Assert.Null(KeyboardButtons.Press(_ui, ButtonsOf(DesktopKey.C), _scratch));
        Assert.Null(KeyboardButtons.Press(_ui, ButtonsOf(DesktopKey.G), _scratch));
        Assert.Empty(_clicks);
    }
}
