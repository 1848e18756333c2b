namespace Krellbrook.Engine.Rendering;

/// <summary>The solid a mesh visual draws, centred on its object and sized by its size.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,

    /// <summary>A flat square in the object's x-z plane, facing up.</summary>
    Plane,

    /// <summary>Ground shaped by a height field, its corner at the object.</summary>
    HeightField,
}
