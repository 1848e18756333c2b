namespace Krellbrook.Engine.Scenes;

/// <summary>Scene or template data that cannot be read or built; the message names the source and the bad entry.</summary>
public sealed class SceneFormatException(string message) : Exception(message);
