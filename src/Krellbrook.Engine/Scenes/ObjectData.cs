using System.Numerics;

namespace Krellbrook.Engine.Scenes;

/// <summary>One object of scene or template data, as read from its file.</summary>
public sealed class ObjectData
{
    public int Id { get; init; }
    /// <summary>The object's name; null when the data gives none.</summary>
    public string? Name { get; init; }
    public string? Tag { get; init; }
    public int? Layer { get; init; }
    public bool? Active { get; init; }
    public Vector3? Position { get; init; }
    public Quaternion? Rotation { get; init; }
    public Vector3? Scale { get; init; }

    /// <summary>When set, the object is an instance of this template, with the values above overriding its root's.</summary>
    public string? Template { get; init; }

    public IReadOnlyList<ComponentData> Components { get; init; } = [];
    public IReadOnlyList<ObjectData> Children { get; init; } = [];

    /// <summary>Where the entry stands in its file, for error messages.</summary>
    public string Path { get; init; } = "";
}
