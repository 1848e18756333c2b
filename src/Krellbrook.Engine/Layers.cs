namespace Krellbrook.Engine;

/// <summary>The 32 object layers by number, with the names the game's content uses.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRays = 2;
    public const int Interface = 5;
    public const int Ground = 10;
    public const int AirPort = 11;
    public const int Count = 32;

    static readonly string[] Names = BuildNames();

    /// <summary>Layers that ray casts test when the caller gives no mask: all but <see cref="IgnoreRays"/>.</summary>
    public const int DefaultRayMask = ~(1 << IgnoreRays);

    static string[] BuildNames()
    {
        var names = new string[Count];
        for (var i = 0; i < Count; i++)
            names[i] = "";
        names[Default] = "Default";
        names[IgnoreRays] = "IgnoreRays";
        names[Interface] = "Interface";
        names[Ground] = "Ground";
        names[AirPort] = "AirPort";
        return names;
    }

    /// <summary>The layer's name, or the empty text for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer with this exact name, or -1.</summary>
    public static int FromName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (var i = 0; i < Count; i++)
            if (Names[i] == name)
                return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = FromName(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }
}
