namespace Krellbrook.Engine.Rendering;

/// <summary>
/// The surface of a mesh, or a sky: a colour and a few procedural looks the window can draw without
/// picture files.
/// </summary>
public sealed class MaterialAsset
{
    public string Name = "";

    /// <summary>Base colour; for a sky, the colour overhead.</summary>
    public Color Color = Color.White;

    /// <summary>Second colour: a sky's horizon, or the alternate colour of a pattern.</summary>
    public Color SecondColor = Color.Grey;

    public SurfacePattern Pattern;

    /// <summary>Light of its own, 0 (none) to 1 (as bright as its colour whatever the lighting): lamps, sun discs.</summary>
    public float Glow;

    /// <summary>Optional picture file relative to the content folder, drawn over the base colour.</summary>
    public string? Picture;

    public MaterialAsset()
    {
    }

    public MaterialAsset(string name, Color color, SurfacePattern pattern = SurfacePattern.Plain)
    {
        Name = name;
        Color = color;
        Pattern = pattern;
    }

    public override string ToString() => Name;
}
