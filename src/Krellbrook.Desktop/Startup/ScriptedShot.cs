namespace Krellbrook.Desktop.Startup;

/// <summary>A screenshot a test asks for: frame <see cref="Frame"/> (the first frame is 1) saved as a PNG at <see cref="Path"/>.</summary>
public readonly record struct ScriptedShot(int Frame, string Path);
