namespace Krellbrook.Engine.Input;

/// <summary>Who writes a raw input value; each source keeps its own values and the frame's sample combines them.</summary>
public enum InputSource
{
    Keyboard,
    Gamepad,

    /// <summary>Mouse or touch drags and wheel turns that are not on an on-screen control.</summary>
    Pointer,

    /// <summary>The on-screen controls; the input service rewrites it from them at every sample, so write to it through the controls only.</summary>
    OnScreen,

    /// <summary>The device's motion sensor.</summary>
    Device,

    Test,
}
