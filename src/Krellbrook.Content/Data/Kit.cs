using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Data;

/// <summary>
/// The components the content uses, set up by their stored field names. Names are checked when the
/// content is built in a host (an unknown field is an error), so a renamed field fails the content tests.
/// </summary>
public static class Kit
{
    // Physics keeps its stored fields behind validating properties; the data names them as the properties.
    public const string Mass = "Mass";
    public const string AngularDrag = "AngularDrag";
    public const string IsTrigger = "IsTrigger";
    public const string Centre = "Centre";
    public const string BoxSize = "Size";
    public const string Radius = "Radius";
    public const string GroundField = "Field";
    public const string WheelRadius = "Radius";
    public const string SuspensionTravel = "SuspensionTravel";
    public const string Spring = "Spring";
    public const string Damper = "Damper";
    public const string WheelMass = "WheelMass";
    public const string ForwardGrip = "ForwardGrip";
    public const string SidewaysGrip = "SidewaysGrip";

    public static Color Hex(string hex) => Color.Parse(hex);

    public static Part Mesh(Node node, MeshShape shape, Vector3 size, AssetRef? material, Color? tint = null, bool shadows = true)
    {
        var part = node.With("MeshVisual").Set("Shape", shape).Set("Size", size);
        if (material is not null)
            part.Set("Material", material);
        if (tint is { } color)
            part.Set("Color", color);
        if (!shadows)
            part.Set("CastsShadows", false);
        return part;
    }

    /// <summary>A child object with a mesh, placed and turned in its parent.</summary>
    public static Node MeshChild(Node parent, string name, MeshShape shape, Vector3 size, AssetRef? material, Vector3 position, Vector3? rotation = null)
    {
        var child = parent.Child(name).At(position);
        if (rotation is { } r)
            child.Rotation = r;
        Mesh(child, shape, size, material);
        return child;
    }

    public static Part Box(Node node, Vector3 size, Vector3? centre = null, bool trigger = false)
    {
        var part = node.With("ColliderBox").Set(BoxSize, size);
        if (centre is { } c)
            part.Set(Centre, c);
        if (trigger)
            part.Set(IsTrigger, true);
        return part;
    }

    public static Part Sphere(Node node, float radius, Vector3? centre = null, bool trigger = false)
    {
        var part = node.With("ColliderSphere").Set(Radius, radius);
        if (centre is { } c)
            part.Set(Centre, c);
        if (trigger)
            part.Set(IsTrigger, true);
        return part;
    }

    public static Part Sound(Node node, AssetRef clip, bool loop = false, bool playOnStart = false, float volume = 1f)
    {
        var part = node.With("SoundSource").Set("Clip", clip);
        if (volume != 1f)
            part.Set("Volume", volume);
        if (loop)
            part.Set("Loop", true);
        part.Set("PlayOnStart", playOnStart);
        return part;
    }

    public static Part Light(Node node, LightKind kind, Color color, float intensity, float range = 10f, float spotAngle = 30f, bool shadows = false)
    {
        var part = node.With("LightSource").Set("Kind", kind).Set("Color", color).Set("Intensity", intensity);
        if (kind != LightKind.Directional)
            part.Set("Range", range);
        if (kind == LightKind.Spot)
            part.Set("SpotAngle", spotAngle);
        if (shadows)
            part.Set("CastsShadows", true);
        return part;
    }

    public static Part Particles(Node node, AssetRef effect, float rate, bool playOnStart = true, bool looping = true, float duration = 5f, int seed = 1)
    {
        var part = node.With("ParticleEmitter").Set("Effect", effect).Set("EmissionRate", rate).Set("PlayOnStart", playOnStart);
        if (!looping)
            part.Set("Looping", false).Set("Duration", duration);
        if (seed != 1)
            part.Set("Seed", seed);
        return part;
    }
}
