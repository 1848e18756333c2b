using System.Numerics;
using Krellbrook.Engine;

namespace Krellbrook.Desktop.Input;

/// <summary>
/// Input of a program that hosts the window: called once a frame after the window has read its devices and
/// before the engine's frame runs, so what it writes into the input state is this frame's.
/// </summary>
public interface IFrameInput
{
    /// <summary>Frame <paramref name="frame"/> (the first is 1) of a window of <paramref name="screen"/> pixels; <paramref name="input"/> taps the window as a scripted click does.</summary>
    void BeforeFrame(GameHost host, DesktopInput input, int frame, Vector2 screen);
}
