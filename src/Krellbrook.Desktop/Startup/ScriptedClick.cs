namespace Krellbrook.Desktop.Startup;

/// <summary>A pointer click a test asks for: at window pixel (<see cref="X"/>, <see cref="Y"/>) at the start of frame <see cref="Frame"/> (the first frame is 1).</summary>
public readonly record struct ScriptedClick(float X, float Y, int Frame);
