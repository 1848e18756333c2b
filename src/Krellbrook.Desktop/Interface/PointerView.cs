using System.Numerics;
using Krellbrook.Engine;

namespace Krellbrook.Desktop.Interface;

/// <summary>What the pointer does now, for the widgets' hover and pressed looks.</summary>
/// <param name="Position">Window pixels.</param>
/// <param name="IsDown">The main button is held.</param>
/// <param name="Pressed">The widget the held button went down on, if any.</param>
/// <param name="KeySteering">The keyboard's steering from -1 to 1, eased, that an on-screen wheel nobody holds shows.</param>
public readonly record struct PointerView(Vector2 Position, bool IsDown, Behaviour? Pressed, float KeySteering = 0f);
