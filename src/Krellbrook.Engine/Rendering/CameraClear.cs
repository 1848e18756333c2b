namespace Krellbrook.Engine.Rendering;

/// <summary>What a camera shows where nothing is drawn.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky material (or the background colour when the scene has none).</summary>
    Sky,

    /// <summary>The camera's background colour.</summary>
    Color,
}
