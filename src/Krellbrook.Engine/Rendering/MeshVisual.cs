using System.Numerics;

namespace Krellbrook.Engine.Rendering;

/// <summary>A solid drawn with a material: a car body, a crate, a lamp, the ground.</summary>
public sealed class MeshVisual : Visual
{
    public MeshShape Shape;

    /// <summary>Extent along the object's x, y and z in metres (a sphere's diameter is x; a cylinder's height y); scaled by the object's scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>The surface; without one the mesh is plain <see cref="Color"/>.</summary>
    public MaterialAsset? Material;

    /// <summary>Multiplied into the material's colour (the colour itself without a material).</summary>
    public Color Color = Color.White;

    /// <summary>The heights of a <see cref="MeshShape.HeightField"/> mesh.</summary>
    public HeightFieldAsset? Ground;

    public bool CastsShadows = true;

    /// <summary>The colour the mesh shows before lighting.</summary>
    public Color SurfaceColor => Material is null ? Color : Material.Color * Color;
}
