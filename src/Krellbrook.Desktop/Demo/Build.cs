/*
 * Creates scene objects under a given parent and fills in their components, for 3D shapes and for
 * interface widgets. Mesh builds on Object, while Button is put together from Widget, Image, Fill
 * and Text. Nothing is kept between calls: each new object comes from the host of its parent's
 * object, so the parent must already belong to a host.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Demo;

/// <summary>Short hands for making the showcase's objects in code.</summary>
internal static class Build
{
    /// <summary>
    /// Position, rotation and scale are local, so they are relative to the parent and move with it.
    /// </summary>
    public static SceneObject Object(Transform parent, string name, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var obj = parent.Object.Host.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotation.FromEuler(euler.X, euler.Y, euler.Z);
        // Scale is nullable because a default Vector3 is all zeros, which would flatten the object
        // to nothing; when it is left out, the created object's own scale stays.
        if (scale is { } s)
            obj.Transform.LocalScale = s;
        return obj;
    }

    public static MeshVisual Mesh(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, MaterialAsset? material, Vector3 euler = default)
    {
        var obj = Object(parent, name, position, euler);
        var mesh = obj.AddComponent<MeshVisual>();
        mesh.Shape = shape;
        // The size goes to the mesh and not to the transform's scale, so children added under this
        // object are not stretched by it.
        mesh.Size = size;
        mesh.Material = material;
        return mesh;
    }

    public static MaterialAsset Material(string name, Color color, SurfacePattern pattern = SurfacePattern.Plain, Color? second = null, float glow = 0f) =>
        new(name, color, pattern) { SecondColor = second ?? Color.Grey, Glow = glow };

    /// <summary>A widget object pinned inside its parent: anchors, pivot, size and offset in layout units.</summary>
    public static SceneObject Widget(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.Object.Host.CreateObject(name, parent);
        var rect = obj.AddComponent<WidgetRect>();
        // With both anchors on one point the rectangle does not stretch with its parent, so Size
        // is its whole extent.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.Offset = offset;
        return obj;
    }

    /// <summary>A widget object stretched over its parent, less <paramref name="inset"/> all round.</summary>
    public static SceneObject Fill(Transform parent, string name, float inset = 0f)
    {
        var obj = parent.Object.Host.CreateObject(name, parent);
        obj.AddComponent<WidgetRect>().Fill(inset);
        return obj;
    }

    public static ImageWidget Image(SceneObject obj, Color color, SpriteShape shape = SpriteShape.RoundedRectangle, Color? accent = null)
    {
        var image = obj.AddComponent<ImageWidget>();
        // Each call makes a new sprite named after the object; without an accent, Clear is used.
        image.Sprite = new SpriteAsset(obj.Name, Color.White, shape) { Accent = accent ?? Color.Clear };
        image.Color = color;
        return image;
    }

    public static TextWidget Text(SceneObject obj, string text, int size, Color color, TextAlignment alignment = TextAlignment.Centre, bool bold = false)
    {
        var widget = obj.AddComponent<TextWidget>();
        widget.Text = text;
        widget.FontSize = size;
        widget.Color = color;
        widget.Alignment = alignment;
        widget.Bold = bold;
        return widget;
    }

    /// <summary>A button with a rounded face and a bold caption.</summary>
    public static ButtonWidget Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 offset, Color face, int fontSize = 28)
    {
        var obj = Widget(parent, name, anchor, pivot, size, offset);
        Image(obj, face, SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.35f));
        var button = obj.AddComponent<ButtonWidget>();
        // The caption sits in a child inset by 6 units a side: a 200 × 60 button leaves it 188 ×
        // 48.
        var label = Fill(obj.Transform, "Label", 6f);
        Text(label, caption, fontSize, Color.White, TextAlignment.Centre, bold: true);
        // No bindings are set here, so the caller adds them to the returned widget.
        return button;
    }
}
