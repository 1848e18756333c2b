using System.Numerics;

namespace Krellbrook.Content.Data;

/// <summary>One object of scene or template data, built in code: what the scene file's object entry holds.</summary>
public sealed class Node(string name)
{
    public string Name = name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3? Rotation;
    public Vector3? Scale;

    /// <summary>When set, this entry is an instance of the named template and its values override the template root's.</summary>
    public string? Template;

    public readonly List<Part> Parts = [];
    public readonly List<Node> Children = [];

    internal bool Referenced;
    internal int Id;
    internal object? Scope;

    /// <summary>Adds a new child object and returns it.</summary>
    public Node Child(string name)
    {
        var child = new Node(name);
        Children.Add(child);
        return child;
    }

    /// <summary>Adds <paramref name="child"/> under this object and returns it.</summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>Adds a component of the registered type <paramref name="type"/> and returns it.</summary>
    public Part With(string type)
    {
        var part = new Part(this, type);
        Parts.Add(part);
        return part;
    }

    public Node At(Vector3 position)
    {
        Position = position;
        return this;
    }

    public Node At(float x, float y, float z) => At(new Vector3(x, y, z));

    public Node Turned(float x, float y, float z)
    {
        Rotation = new Vector3(x, y, z);
        return this;
    }

    public Node Sized(Vector3 scale)
    {
        Scale = scale;
        return this;
    }

    public Node Tagged(string tag)
    {
        Tag = tag;
        return this;
    }

    public Node OnLayer(int layer)
    {
        Layer = layer;
        return this;
    }

    /// <summary>Stores the object switched off.</summary>
    public Node Hidden()
    {
        Active = false;
        return this;
    }

    /// <summary>The first component of <paramref name="type"/> on this object.</summary>
    public Part Get(string type) => Parts.Find(p => p.Type == type) ?? throw new InvalidOperationException($"'{Name}' has no {type}");
}
