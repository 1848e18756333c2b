using Krellbrook.Engine;

namespace Krellbrook.Game.Tests.Support;

/// <summary>A stand-in for a widget canvas: a behaviour whose enabled flag shows it.</summary>
public sealed class OverlayCanvas : Behaviour;
