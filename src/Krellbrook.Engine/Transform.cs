using System.Numerics;

namespace Krellbrook.Engine;

/// <summary>
/// Pose and place in the hierarchy of one scene object. Every object has exactly one. Local values
/// are stored; world values are derived on demand and cached until this transform or an ancestor moves.
/// </summary>
public sealed class Transform : Component
{
    readonly List<Transform> _children = [];
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // A dirty transform has dirty descendants too, so marking can stop at the first dirty one.
    bool _worldDirty = true;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The root of this transform's hierarchy (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>This transform's index among its parent's children (or among its scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOfSame(this);
        set
        {
            var siblings = Siblings();
            var index = Math.Clamp(value, 0, siblings.Count - 1);
            siblings.RemoveSame(this);
            siblings.Insert(index, this);
        }
    }

    /// <summary>True since the last time someone cleared it, whenever this transform or an ancestor moved.</summary>
    public bool HasChanged { get; set; } = true;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated non-uniform scales would give.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>This object's own down axis, in world space.</summary>
    public Vector3 LocalDown => -Up;

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathematics.Rotation.FromEuler(eulerDegrees);

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns the object about a world axis through its pivot.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Mathematics.Rotation.AngleAxis(degrees, worldAxis) * Rotation;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var local = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Divide(local.X, _lossyScale.X), Divide(local.Y, _lossyScale.Y), Divide(local.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the roots of its scene), keeping
    /// its world pose when <paramref name="keepWorldPose"/> is set and its local values otherwise.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant '{parent!.Object.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Siblings().RemoveSame(this);
        _parent = parent;
        if (parent is null)
            Object.Scene.AddRoot(Object);
        else
            parent._children.Add(this);
        Object.OnParentChanged(parent?.Object.Scene ?? Object.Scene);

        if (keepWorldPose)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        MarkDirty();
    }

    /// <summary>Detaches this transform from its parent or scene root list without touching lifecycle.</summary>
    internal void Detach()
    {
        Siblings().RemoveSame(this);
        _parent = null;
    }

    internal void AttachInitial(Transform? parent)
    {
        _parent = parent;
        if (parent is null)
            Object.Scene.AddRoot(Object);
        else
            parent._children.Add(this);
    }

    internal List<Transform> ChildList => _children;

    List<Transform> Siblings() => _parent is null ? Object.Scene.RootTransforms : _parent._children;

    void MarkDirty()
    {
        HasChanged = true;
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.MarkDirty();
    }

    void Refresh()
    {
        if (!_worldDirty)
            return;
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _worldDirty = false;
    }

    static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
