namespace Krellbrook.Content.Data;

/// <summary>A field value that points at an object or a component of the same scene or template.</summary>
public sealed class Ref
{
    Ref(Node? node, Part? part)
    {
        Node = node;
        Part = part;
    }

    public Node? Node { get; }
    public Part? Part { get; }

    public static Ref To(Node node)
    {
        node.Referenced = true;
        return new Ref(node, null);
    }

    public static Ref To(Part part)
    {
        part.Referenced = true;
        return new Ref(null, part);
    }
}
