namespace Krellbrook.Engine.Bundles;

/// <summary>A bundle loaded into the process: its scenes are in the host's catalog for as long as the process runs.</summary>
public sealed class AssetBundle
{
    internal AssetBundle(string address, IReadOnlyList<string> sceneNames)
    {
        Address = address;
        SceneNames = sceneNames;
    }

    /// <summary>The address it was requested from.</summary>
    public string Address { get; }

    /// <summary>The scenes it brought.</summary>
    public IReadOnlyList<string> SceneNames { get; }
}
