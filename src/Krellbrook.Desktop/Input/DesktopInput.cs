using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Desktop.Startup;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;
using Raylib_cs;

namespace Krellbrook.Desktop.Input;

/// <summary>
/// Reads the keyboard, mouse and first gamepad once a frame, before the engine samples its input, and
/// writes them into the engine's input state; plays the scripted clicks and key holds of the command
/// line; and turns the window's focus into the application pausing and resuming. Quick taps count: a
/// click whose press and release came together is found from the raw button events, a key's from
/// raylib's queue of pressed keys.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    /// <summary>"Mouse X"/"Mouse Y" pixels per second the right stick at full tilt stands for.</summary>
    public const float StickDragPixelsPerSecond = 600f;

    readonly GameHost _host;
    readonly InputState _state;
    readonly PointerRouter _router;
    readonly IReadOnlyList<ScriptedClick> _clicks;
    readonly IReadOnlyList<ScriptedHold> _holds;
    readonly Func<DesktopKey, bool> _held;
    readonly InterfaceSystem _ui;
    readonly bool[] _keyWasDown = new bool[KeyboardButtons.Map.Count];
    readonly bool[] _keyQueued = new bool[KeyboardButtons.Map.Count];
    readonly RawButtons? _raw;
    readonly LostTaps _lostTaps = new();
    readonly List<ButtonWidget> _buttons = [];
    float _shownSteering;
    int _frame;
    bool _focused = true;
    bool _padConnected;
    Vector2 _pointer;

    public DesktopInput(GameHost host, InputService input, InterfaceSystem ui, DesktopOptions options)
    {
        _host = host;
        _state = input.State;
        _router = new PointerRouter(ui, _state);
        _clicks = options.Clicks;
        _holds = options.Holds;
        _held = IsHeld;
        _ui = ui;
        _raw = RawButtons.Open(host.Log);
    }

    /// <summary>How fast the on-screen wheel follows keyboard steering, in full turns per second.</summary>
    public const float WheelFollowRate = 5f;

    /// <summary>The advert manager whose full-screen adverts take the pointer.</summary>
    public HouseAdManager? Adverts
    {
        get => _router.Adverts;
        set => _router.Adverts = value;
    }

    /// <summary>The pointer as the widgets' looks need it.</summary>
    public PointerView Pointer => new(_pointer, _router.Pressed is not null, _router.Pressed, _shownSteering);

    /// <summary>Reads the devices for frame <paramref name="frame"/> (the first is 1) of a window of <paramref name="screen"/> pixels.</summary>
    public void BeginFrame(int frame, Vector2 screen, float seconds)
    {
        _frame = frame;
        var focused = (bool)Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
                ReleaseAll();
            _host.SetPaused(!focused);
            if (focused)
                Adverts?.NotifyAppReturned();
        }
        KeyboardMap.Apply(_held, _state);
        PressKeyButtons();
        var keySteering = _state.RawAxis(InputSource.Keyboard, AxisNames.Horizontal);
        var step = WheelFollowRate * Math.Clamp(seconds, 0f, 0.25f);
        _shownSteering = MathF.Abs(keySteering - _shownSteering) <= step ? keySteering : _shownSteering + MathF.Sign(keySteering - _shownSteering) * step;
        ReadGamepad(seconds);
        _pointer = Raylib.GetMousePosition();
        var pressed = focused && (bool)Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (focused)
            ReadMouse(screen);
        ReadLostTaps(frame, screen, pressed, focused && (bool)Raylib.IsCursorOnScreen());
        for (var i = 0; i < _clicks.Count; i++)
            if (_clicks[i].Frame == frame)
                _router.ScriptedClick(new Vector2(_clicks[i].X, _clicks[i].Y), screen);
    }

    /// <summary>Taps the window at <paramref name="point"/> this frame, as a scripted click does.</summary>
    public void Click(Vector2 point, Vector2 screen) => _router.ScriptedClick(point, screen);

    void ReadMouse(Vector2 screen)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            _router.Press(_pointer, screen);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
            _router.Move(_pointer, Raylib.GetMouseDelta(), screen);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            _router.Release(_pointer, screen);
        _router.Wheel(_pointer, Raylib.GetMouseWheelMove(), screen);
    }

    /// <summary>Clicks where the pointer is for each tap raylib missed, while the window has the focus and the pointer.</summary>
    void ReadLostTaps(int frame, Vector2 screen, bool pressed, bool ours)
    {
        if (_raw is null)
            return;
        var lost = _lostTaps.Frame(frame, _raw.Read(), pressed);
        if (!ours)
        {
            _lostTaps.Clear();
            return;
        }
        for (var i = 0; i < lost; i++)
        {
            _router.Press(_pointer, screen);
            _router.Release(_pointer, screen);
        }
    }

    void ReadGamepad(float seconds)
    {
        const int Pad = 0;
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            if (_padConnected)
            {
                _state.Release(InputSource.Gamepad);
                _state.Release(InputSource.Device);
            }
            _padConnected = false;
            return;
        }
        _padConnected = true;
        var steer = KeyboardMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
        var stickThrottle = -KeyboardMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        var triggers = KeyboardMap.Trigger(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger))
            - KeyboardMap.Trigger(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger));
        _state.SetAxis(InputSource.Gamepad, AxisNames.Horizontal, steer);
        _state.SetAxis(InputSource.Gamepad, AxisNames.Vertical, MathF.Abs(triggers) >= MathF.Abs(stickThrottle) ? triggers : stickThrottle);
        _state.SetBrake(InputSource.Gamepad, Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown));
        // The left stick doubles as the phone's tilt for tilt steering.
        _state.SetAcceleration(InputSource.Device, steer);
        var look = new Vector2(
            KeyboardMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX)),
            KeyboardMap.DeadZone(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        if (look != Vector2.Zero)
            _state.AddPointerDrag(InputSource.Gamepad, look * (StickDragPixelsPerSecond * seconds));
    }

    /// <summary>Presses the button of each mapped key that went down this frame, or was tapped and let go within it.</summary>
    void PressKeyButtons()
    {
        var map = KeyboardButtons.Map;
        Array.Clear(_keyQueued);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            for (var i = 0; i < map.Count; i++)
                if (_focused && KeyOf(map[i].Key) == (KeyboardKey)key)
                    _keyQueued[i] = true;
        }
        for (var i = 0; i < map.Count; i++)
        {
            var down = IsHeld(map[i].Key);
            if (_keyQueued[i] || (down && !_keyWasDown[i]))
                KeyboardButtons.Press(_ui, map[i].Buttons, _buttons);
            _keyWasDown[i] = down;
        }
    }

    public void Dispose() => _raw?.Dispose();

    bool IsHeld(DesktopKey key)
    {
        for (var i = 0; i < _holds.Count; i++)
            if (_holds[i].Key == key && _holds[i].Covers(_frame))
                return true;
        return _focused && Raylib.IsKeyDown(KeyOf(key));
    }

    void ReleaseAll()
    {
        _router.Cancel();
        _state.Release(InputSource.Keyboard);
        _state.Release(InputSource.Gamepad);
        _state.Release(InputSource.Device);
        _state.Release(InputSource.Pointer);
    }

    static KeyboardKey KeyOf(DesktopKey key) => key switch
    {
        DesktopKey.Up => KeyboardKey.Up,
        DesktopKey.Down => KeyboardKey.Down,
        DesktopKey.Left => KeyboardKey.Left,
        DesktopKey.Right => KeyboardKey.Right,
        DesktopKey.W => KeyboardKey.W,
        DesktopKey.A => KeyboardKey.A,
        DesktopKey.S => KeyboardKey.S,
        DesktopKey.D => KeyboardKey.D,
        DesktopKey.Q => KeyboardKey.Q,
        DesktopKey.E => KeyboardKey.E,
        DesktopKey.Escape => KeyboardKey.Escape,
        DesktopKey.C => KeyboardKey.C,
        DesktopKey.L => KeyboardKey.L,
        DesktopKey.X => KeyboardKey.X,
        DesktopKey.G => KeyboardKey.G,
        _ => KeyboardKey.Space,
    };
}
