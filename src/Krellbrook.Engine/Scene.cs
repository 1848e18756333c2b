namespace Krellbrook.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(GameHost host, string name, bool isKept)
    {
        Host = host;
        Name = name;
        IsKept = isKept;
    }

    public string Name { get; }

    public GameHost Host { get; }

    /// <summary>True for the host's scene of objects that survive scene loads.</summary>
    public bool IsKept { get; }

    /// <summary>False once the scene has been replaced by another.</summary>
    public bool IsLoaded { get; internal set; } = true;

    internal List<Transform> RootTransforms { get; } = [];

    public int RootCount => RootTransforms.Count;

    public SceneObject GetRoot(int index) => RootTransforms[index].Object;

    /// <summary>Adds the scene's root objects to <paramref name="results"/>, in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var root in RootTransforms)
            results.Add(root.Object);
    }

    internal void AddRoot(SceneObject obj) => RootTransforms.Add(obj.Transform);

    public override string ToString() => Name;
}
