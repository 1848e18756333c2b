/*
 * Adds engine components to nodes by type name and fills in their fields, giving the content one
 * way to set up meshes, colliders, sounds, lights and particles. A helper calls With on the node,
 * then Set for the fields, and returns the Part so that the caller can set more; MeshChild returns
 * the new Node instead. Many optional arguments are stored only when they differ from the
 * parameter's default, which leaves the component's own value standing. For those, the defaults
 * here have to agree with the engine's, or leaving out an argument gives a different result from
 * the one the signature shows.
 */
using System.Numerics;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Data;

/// <summary>
/// The components the content uses, set up by their stored field names. Names are checked when the
/// content is built in a host (an unknown field is an error), so a renamed field fails the content tests.
/// </summary>
public static class Kit
{
    // Physics keeps its stored fields behind validating properties; the data names them as the properties.
    public const string Mass = nameof(PhysicsBody.Mass);
    public const string AngularDrag = nameof(PhysicsBody.AngularDrag);
    public const string IsTrigger = nameof(Collider.IsTrigger);
    public const string Centre = nameof(Collider.Centre);
    public const string BoxSize = nameof(ColliderBox.Size);
    public const string Radius = nameof(ColliderSphere.Radius);
    public const string GroundField = nameof(ColliderHeightField.Field);
    /// <summary>
    /// The nameof operator keeps just the last part of a name, so WheelRadius and Radius both hold
    /// "Radius"; the component a constant is set on decides which field is meant.
    /// </summary>
    public const string WheelRadius = nameof(RayWheel.Radius);
    public const string SuspensionTravel = nameof(RayWheel.SuspensionTravel);
    public const string Spring = nameof(RayWheel.Spring);
    public const string Damper = nameof(RayWheel.Damper);
    public const string WheelMass = nameof(RayWheel.WheelMass);
    public const string ForwardGrip = nameof(RayWheel.ForwardGrip);
    public const string SidewaysGrip = nameof(RayWheel.SidewaysGrip);

    public static Color Hex(string hex) => Color.Parse(hex);

    /// <summary>
    /// A null material or tint leaves its field unset, and CastsShadows is written only to turn
    /// shadows off.
    /// </summary>
    public static Part Mesh(Node node, MeshShape shape, Vector3 size, AssetRef? material, Color? tint = null, bool shadows = true)
    {
        var part = node.With(nameof(MeshVisual)).Set(nameof(MeshVisual.Shape), shape).Set(nameof(MeshVisual.Size), size);
        if (material is not null)
            part.Set(nameof(MeshVisual.Material), material);
        if (tint is { } color)
            part.Set(nameof(MeshVisual.Color), color);
        if (!shadows)
            part.Set(nameof(MeshVisual.CastsShadows), false);
        return part;
    }

    /// <summary>A child object with a mesh, placed and turned in its parent.</summary>
    public static Node MeshChild(Node parent, string name, MeshShape shape, Vector3 size, AssetRef? material, Vector3 position, Vector3? rotation = null)
    {
        var child = parent.Child(name).At(position);
        if (rotation is { } r)
            child.Rotation = r;
        // Takes Mesh's defaults for tint and shadows, so a child that needs either changed has to
        // be made with Child and passed to Mesh directly.
        Mesh(child, shape, size, material);
        return child;
    }

    /// <summary>
    /// Without a centre the field is not written, whereas an explicit zero vector is. IsTrigger is
    /// stored only when true.
    /// </summary>
    public static Part Box(Node node, Vector3 size, Vector3? centre = null, bool trigger = false)
    {
        var part = node.With(nameof(ColliderBox)).Set(BoxSize, size);
        if (centre is { } c)
            part.Set(Centre, c);
        if (trigger)
            part.Set(IsTrigger, true);
        return part;
    }

    /// <summary>
    /// Follows the same rules as Box for the centre and the trigger flag.
    /// </summary>
    public static Part Sphere(Node node, float radius, Vector3? centre = null, bool trigger = false)
    {
        var part = node.With(nameof(ColliderSphere)).Set(Radius, radius);
        if (centre is { } c)
            part.Set(Centre, c);
        if (trigger)
            part.Set(IsTrigger, true);
        return part;
    }

    public static Part Sound(Node node, AssetRef clip, bool loop = false, bool playOnStart = false, float volume = 1f)
    {
        var part = node.With(nameof(SoundSource)).Set(nameof(SoundSource.Clip), clip);
        if (volume != 1f)
            part.Set(nameof(SoundSource.Volume), volume);
        if (loop)
            part.Set(nameof(SoundSource.Loop), true);
        // Written even when false, unlike Loop, so the outcome does not rest on the component's
        // own default.
        part.Set(nameof(SoundSource.PlayOnStart), playOnStart);
        return part;
    }

    public static Part Light(Node node, LightKind kind, Color color, float intensity, float range = 10f, float spotAngle = 30f, bool shadows = false)
    {
        var part = node.With(nameof(LightSource)).Set(nameof(LightSource.Kind), kind).Set(nameof(LightSource.Color), color).Set(nameof(LightSource.Intensity), intensity);
        // Arguments that do not suit the kind are dropped without an error: with the defaults, a
        // Spot gets Range 10 and SpotAngle 30, while a Directional light gets neither, even if the
        // caller passes them.
        if (kind != LightKind.Directional)
            part.Set(nameof(LightSource.Range), range);
        if (kind == LightKind.Spot)
            part.Set(nameof(LightSource.SpotAngle), spotAngle);
        if (shadows)
            part.Set(nameof(LightSource.CastsShadows), true);
        return part;
    }

    public static Part Particles(Node node, AssetRef effect, float rate, bool playOnStart = true, bool looping = true, float duration = 5f, int seed = 1)
    {
        var part = node.With(nameof(ParticleEmitter)).Set(nameof(ParticleEmitter.Effect), effect).Set(nameof(ParticleEmitter.EmissionRate), rate).Set(nameof(ParticleEmitter.PlayOnStart), playOnStart);
        // The duration counts only for an effect that does not loop: passing 2 with looping left
        // true stores nothing, while with looping false it stores Looping as false and Duration as
        // 2.
        if (!looping)
            part.Set(nameof(ParticleEmitter.Looping), false).Set(nameof(ParticleEmitter.Duration), duration);
        if (seed != 1)
            part.Set(nameof(ParticleEmitter.Seed), seed);
        return part;
    }
}
