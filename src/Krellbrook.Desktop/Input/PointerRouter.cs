using System.Numerics;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Desktop.Input;

/// <summary>
/// Turns one pointer's presses, drags, releases and wheel turns into the engine's terms: a full-screen
/// advert takes every press (its close button closes it); on-screen controls are held while pressed (the
/// wheel turns with the drag); sliders follow the drag; scroll views scroll; a press and release without
/// a drag clicks through the interface system's hit test; a drag on nothing is "Mouse X"/"Mouse Y".
/// </summary>
/// <remarks>Knows nothing of raylib, so tests drive it with made-up pointers.</remarks>
public sealed class PointerRouter
{
    /// <summary>Pixels a pointer may wander between press and release and still click.</summary>
    public const float ClickSlop = 10f;

    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public const float ScrollPixelsPerNotch = 60f;

    readonly InterfaceSystem _ui;
    readonly InputState _input;
    Behaviour? _pressed;
    TouchControl? _control;
    Vector2 _pressPoint;
    bool _dragged;
    bool _onNothing;
    bool _down;

    public PointerRouter(InterfaceSystem ui, InputState input)
    {
        _ui = ui;
        _input = input;
    }

    /// <summary>The widget or control the held pointer went down on.</summary>
    public Behaviour? Pressed => _down ? _pressed : null;

    /// <summary>The advert manager whose full-screen adverts take the pointer; null when there is none.</summary>
    public HouseAdManager? Adverts { get; set; }

    /// <summary>The pointer went down at <paramref name="point"/>.</summary>
    public void Press(Vector2 point, Vector2 screen)
    {
        Cancel();
        _down = true;
        _pressPoint = point;
        _dragged = false;
        if (Adverts is { IsShowingFullScreen: true } adverts)
        {
            if (AdvertLayout.CloseButton(screen).Contains(point))
                adverts.Close();
            _pressed = null;
            _onNothing = false;
            _down = false;
            return;
        }
        // An open list takes the press wherever it lands: on an option it chooses, elsewhere it closes.
        var hit = _ui.OpenDropdown is not null ? _ui.OpenDropdown : _ui.HitTest(point, screen);
        _pressed = hit;
        _onNothing = hit is null;
        switch (hit)
        {
            case TouchWheel wheel:
                if (wheel.BeginDrag(point, WidgetRects.Of(wheel.Transform, screen).Centre))
                    _control = wheel;
                break;
            case TouchControl control:
                if (control.Press())
                    _control = control;
                break;
            case SliderWidget slider:
                slider.SetFromPoint(WidgetRects.Of(slider.Transform, screen), point);
                break;
        }
    }

    /// <summary>The held pointer moved to <paramref name="point"/>, by <paramref name="delta"/> since the last call.</summary>
    public void Move(Vector2 point, Vector2 delta, Vector2 screen)
    {
        if (!_down)
            return;
        if (Vector2.Distance(point, _pressPoint) > ClickSlop)
            _dragged = true;
        switch (_pressed)
        {
            case TouchWheel wheel when ReferenceEquals(_control, wheel):
                if (!wheel.IsAlive() || !wheel.IsPressed)
                    return;
                wheel.DragTo(point);
                break;
            case SliderWidget slider when slider.IsAlive():
                slider.SetFromPoint(WidgetRects.Of(slider.Transform, screen), point);
                break;
            case ScrollWidget scroll when scroll.IsAlive():
                scroll.ScrollBy(delta, screen);
                break;
            case null when _onNothing:
                if (delta != Vector2.Zero)
                    _input.AddPointerDrag(InputSource.Pointer, delta);
                break;
        }
    }

    /// <summary>The pointer let go at <paramref name="point"/>.</summary>
    public void Release(Vector2 point, Vector2 screen)
    {
        if (!_down)
            return;
        var pressed = _pressed;
        var clicks = !_dragged && pressed is ButtonWidget or DropdownWidget;
        ReleaseControl();
        _down = false;
        _pressed = null;
        // A press that slides off its button onto another clicks neither.
        if (clicks && (_ui.OpenDropdown is not null || ReferenceEquals(_ui.HitTest(point, screen), pressed)))
            _ui.QueueClick(point, screen);
    }

    /// <summary>A wheel turn of <paramref name="notches"/> with the pointer at <paramref name="point"/>: a scroll view under it scrolls, else "Mouse ScrollWheel".</summary>
    public void Wheel(Vector2 point, float notches, Vector2 screen)
    {
        if (notches == 0f || Adverts is { IsShowingFullScreen: true })
            return;
        if (_ui.HitTest(point, screen) is ScrollWidget scroll)
            scroll.ScrollBy(new Vector2(0f, notches * ScrollPixelsPerNotch), screen);
        else
            _input.AddScroll(InputSource.Pointer, notches);
    }

    /// <summary>A click a script asks for: the advert's close button, or a click through the hit test at the next frame.</summary>
    public void ScriptedClick(Vector2 point, Vector2 screen)
    {
        if (Adverts is { IsShowingFullScreen: true } adverts)
        {
            if (AdvertLayout.CloseButton(screen).Contains(point))
                adverts.Close();
            return;
        }
        _ui.QueueClick(point, screen);
    }

    /// <summary>Lets go of everything the pointer holds (the window lost focus).</summary>
    public void Cancel()
    {
        ReleaseControl();
        _down = false;
        _pressed = null;
        _input.Release(InputSource.Pointer);
    }

    void ReleaseControl()
    {
        if (_control is { } control && control.IsAlive())
            control.Release();
        _control = null;
    }
}
