/*
 * Gives scene data one component to fill, with references, numbers, text, vectors, an enum,
 * collections and an asset, so that a load can be checked field by field.
 */
using System.Numerics;
using Krellbrook.Engine.Scenes;

namespace Krellbrook.Engine.Tests.Support;

/// <summary>A component with one stored field of each kind scene data can set.</summary>
public sealed class Linker : Behaviour
{
    public enum Kind { None, Front, Back }

    public sealed class Binding
    {
        public Probe? Target;
        public string Method = "";
        public int Argument;
    }

    public SceneObject? Target;
    public Transform? TargetTransform;
    public Probe? Other;
    public int Count;
    public float Speed;
    public string Label = "";
    public bool Flag;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Kind Mode;
    public SceneObject?[] Items = [];
    public List<Binding> Bindings = [];
    public Template? Spawn;
    public Krellbrook.Engine.Audio.SoundClip? Sound;
    /// <summary>
    /// Private, so the attribute is what marks it as stored; Hidden exposes the loaded value.
    /// </summary>
    [Stored] int _hidden;
    /// <summary>
    /// Public like the stored fields, so only the attribute sets it apart.
    /// </summary>
    [NotStored] public int NotFromData;

    public int Hidden => _hidden;
}
