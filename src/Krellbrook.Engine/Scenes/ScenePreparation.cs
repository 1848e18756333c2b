namespace Krellbrook.Engine.Scenes;

/// <summary>Head starts for scene builds, made away from the main thread.</summary>
public static class ScenePreparation
{
    /// <summary>
    /// Converts ahead the values of every scene of the catalog whose data is read already, so that the first
    /// build of each only sets them. For a worker thread, once the host's component types are registered.
    /// </summary>
    public static void PrepareRead(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var name in host.Catalog.Names)
            if (host.Catalog.TryGetRead(name, out var document))
                SceneBuilder.Prepare(host, document);
    }
}
