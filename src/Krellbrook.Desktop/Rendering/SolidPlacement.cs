using System.Numerics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Rendering;

/// <summary>Where a solid other than ground is drawn this frame: its unit mesh placed where its object stands, moved by the motion blend.</summary>
public sealed class SolidPlacement(MeshLibrary meshes, MotionBlend blend)
{
    public MeshLibrary Meshes => meshes;

    public MotionBlend Blend => blend;

    /// <summary>The world matrix of <paramref name="visual"/> as drawn this frame, its unit mesh, its size and the radius that holds it.</summary>
    public Matrix4x4 Matrix(MeshVisual visual, out UploadedMesh mesh, out Vector3 size, out float reach)
    {
        var matrix = UnitMatrix(visual, meshes, out mesh, out size, out var scale);
        reach = mesh.Radius * Vectors.MaxAbs(scale);
        return blend.TryCorrection(visual.Transform, out var correction) ? matrix * correction : matrix;
    }

    /// <summary>The world matrix that places the unit mesh of a solid other than ground where its object stands, the mesh and the solid's size.</summary>
    public static Matrix4x4 UnitMatrix(MeshVisual visual, MeshLibrary meshes, out UploadedMesh mesh, out Vector3 size, out Vector3 scale)
    {
        var transform = visual.Transform;
        size = visual.Size * transform.LossyScale;
        mesh = meshes.Get(visual.Shape, size);
        scale = size;
        if (visual.Shape == MeshShape.Capsule)
        {
            var width = Math.Max(1e-3f, Math.Max(MathF.Abs(size.X), MathF.Abs(size.Z)));
            var ratio = Math.Clamp(MathF.Round(MathF.Abs(size.Y) / width * 20f), 20f, 400f) / 20f;
            scale = new Vector3(size.X, size.Y / ratio, size.Z);
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);
    }
}
