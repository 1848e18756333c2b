using System.Numerics;
using Krellbrook.Content.Data;
using Krellbrook.Content.Looks;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Content.Scenes;

/// <summary>
/// Builds widget objects on a 1280 × 720 canvas. Every button plays the click sound first and then runs
/// its own calls.
/// </summary>
public sealed class Ui(Part clickSound)
{
    /// <summary>Anchors of common spots of the parent: pin points with their pivot on the same spot.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f), Top = new(0.5f, 0f), TopRight = new(1f, 0f), Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f),
        Right = new(1f, 0.5f), BottomLeft = new(0f, 1f), Bottom = new(0.5f, 1f), BottomRight = new(1f, 1f);

    /// <summary>The scene's widget canvas, a root object named "Canvas" on the interface layer, laid out at 1280 × 720.</summary>
    public static Node Canvas(SceneFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var canvas = file.AddObject(new Node("Canvas").OnLayer(Layers.Interface));
        canvas.With(nameof(WidgetCanvas)).Set(nameof(WidgetCanvas.ReferenceSize), new Vector2(1280f, 720f));
        return canvas;
    }

    /// <summary>The camera of a scene of widgets only, which clears the screen to <paramref name="background"/>.</summary>
    public static void ScreenCamera(SceneFile file, string background)
    {
        ArgumentNullException.ThrowIfNull(file);
        var camera = file.AddObject(new Node("MainCamera").At(0f, 1f, -10f));
        camera.With(nameof(ViewCamera)).Set(nameof(ViewCamera.Clear), CameraClear.Color).Set(nameof(ViewCamera.Background), Kit.Hex(background));
    }

    /// <summary>A widget object pinned at <paramref name="anchor"/> of its parent, <paramref name="offset"/> away, of <paramref name="size"/> layout units.</summary>
    public static Node Pinned(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var node = parent.Child(name).OnLayer(Layers.Interface);
        node.With(nameof(WidgetRect)).Set(nameof(WidgetRect.AnchorMin), anchor).Set(nameof(WidgetRect.AnchorMax), anchor).Set(nameof(WidgetRect.Pivot), anchor).Set(nameof(WidgetRect.Size), size).Set(nameof(WidgetRect.Offset), offset);
        return node;
    }

    /// <summary>A widget object over the whole of its parent.</summary>
    public static Node Filling(Node parent, string name)
    {
        var node = parent.Child(name).OnLayer(Layers.Interface);
        node.With(nameof(WidgetRect)).Set(nameof(WidgetRect.AnchorMin), Vector2.Zero).Set(nameof(WidgetRect.AnchorMax), Vector2.One).Set(nameof(WidgetRect.Size), Vector2.Zero);
        return node;
    }

    public static Part Image(Node node, AssetRef? sprite, Color? colour = null, bool blocks = false)
    {
        var image = node.With(nameof(ImageWidget));
        if (sprite is not null)
            image.Set(nameof(ImageWidget.Sprite), sprite);
        if (colour is { } c)
            image.Set(nameof(ImageWidget.Color), c);
        if (blocks)
            image.Set(nameof(ImageWidget.BlocksPointer), true);
        return image;
    }

    public static Part Text(Node node, string text, int size = 24, bool bold = false, TextAlignment alignment = TextAlignment.Centre, string colour = "#FFFFFF")
    {
        var part = node.With(nameof(TextWidget)).Set(nameof(TextWidget.Text), text).Set(nameof(TextWidget.FontSize), size);
        if (bold)
            part.Set(nameof(TextWidget.Bold), true);
        if (alignment != TextAlignment.Centre)
            part.Set(nameof(TextWidget.Alignment), alignment);
        if (colour != "#FFFFFF")
            part.Set(nameof(TextWidget.Color), Kit.Hex(colour));
        return part;
    }

    public static Node Label(Node parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize = 24, bool bold = false)
    {
        var node = Pinned(parent, name, anchor, size, offset);
        Text(node, text, fontSize, bold);
        return node;
    }

    /// <summary>A call of <paramref name="method"/> on <paramref name="target"/>, with a text argument when given.</summary>
    public static Rec Call(Part target, string method, string? text = null)
    {
        var call = new Rec().Set(nameof(WidgetBinding.Target), Ref.To(target)).Set(nameof(WidgetBinding.Method), method);
        if (text is not null)
            call.Set(nameof(WidgetBinding.Text), text);
        return call;
    }

    /// <summary>Shows or hides an object when the button is pressed.</summary>
    public static Rec Show(Node target, bool show) => new Rec().Set(nameof(WidgetBinding.Target), Ref.To(target)).Set(nameof(WidgetBinding.Method), nameof(SceneObject.SetActive)).Set(nameof(WidgetBinding.Flag), show);

    /// <summary>A button with a caption, its sprite and its calls.</summary>
    public Node Button(Node parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, AssetRef? sprite, params Rec[] calls)
    {
        var button = Pinned(parent, name, anchor, size, offset);
        Image(button, sprite ?? SharedAssets.Button);
        Clickable(button, calls);
        if (caption.Length > 0)
        {
            var label = Filling(button, "Label");
            Text(label, caption, size.Y >= 60f ? 26 : 20, bold: true);
        }
        return button;
    }

    /// <summary>Makes <paramref name="node"/> a button running <paramref name="calls"/> after the click sound.</summary>
    public Part Clickable(Node node, params Rec[] calls)
    {
        var bindings = new List<Rec> { Call(clickSound, nameof(SoundSource.Play)) };
        bindings.AddRange(calls);
        return node.With(nameof(ButtonWidget)).Set(nameof(ButtonWidget.Bindings), bindings);
    }
}
