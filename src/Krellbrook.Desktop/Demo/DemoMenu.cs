/*
 * Builds a menu scene from one component's Start: first the garage in 3D with its light, car and
 * camera, then a canvas laid over it. The canvas carries one DemoActions, and the buttons and
 * quality list that do something are bound to its methods by name. The grid of car cards is filled
 * in a loop, arranged, and only then scrolled. The experience, timer and slider values are fixed
 * samples, and nothing in this class runs after Start.
 */
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Mathematics;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Demo;

/// <summary>
/// The window's showcase menu, made in code: a car turning in a garage behind a title, buttons, a
/// settings card with a slider and a quality dropdown, a scrolled grid of car cards, bars and gauges, and
/// the small banner along the bottom.
/// </summary>
public sealed class DemoMenu : Behaviour
{
    protected override void Start()
    {
        var root = Transform;
        // Without a rendering system only the sky and ambient colour are left out; the garage and
        // the menu are still built.
        if (Host.GetSystem<RenderingSystem>() is { } rendering)
        {
            rendering.Atmosphere.SkyMaterial = new MaterialAsset("Evening", new Color(0.12f, 0.16f, 0.32f), SurfacePattern.SkyGradient) { SecondColor = new Color(0.95f, 0.6f, 0.4f) };
            rendering.Atmosphere.AmbientColor = new Color(0.5f, 0.46f, 0.5f);
        }
        var sun = Build.Object(root, "Sun", euler: new Vector3(35f, 140f, 0f)).AddComponent<LightSource>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.85f, 0.7f);
        Build.Mesh(root, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(60f, 1f, 60f), Build.Material("Floor", new Color(0.3f, 0.3f, 0.33f), SurfacePattern.Checker, new Color(0.25f, 0.25f, 0.28f)));
        Build.Mesh(root, "Turntable", MeshShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(7f, 0.2f, 7f), Build.Material("Steel", new Color(0.55f, 0.56f, 0.6f), SurfacePattern.Stripes, new Color(0.45f, 0.46f, 0.5f)));
        var car = Build.Object(root, "Garage car", new Vector3(0f, 1.15f, 0f), new Vector3(0f, 30f, 0f));
        // The component goes on the car and not on the disc below it. Body, cabin and wheels are
        // children of the car, so they follow its motion together.
        car.AddComponent<DemoTurntable>();
        var paint = Build.Material("Paint", new Color(0.15f, 0.45f, 0.85f));
        var trim = Build.Material("Trim", new Color(0.14f, 0.14f, 0.16f));
        Build.Mesh(car.Transform, "Body", MeshShape.Box, new Vector3(0f, 0.1f, 0f), new Vector3(2.1f, 0.75f, 4.3f), paint);
        Build.Mesh(car.Transform, "Cabin", MeshShape.Box, new Vector3(0f, 0.78f, -0.35f), new Vector3(1.8f, 0.65f, 2.1f), paint);
        // The same wheel places as the level's car, but the wheels are not collected, since no
        // DemoDrive turns them here.
        foreach (var (x, z) in new[] { (-1.08f, 1.45f), (1.08f, 1.45f), (-1.08f, -1.45f), (1.08f, -1.45f) })
            Build.Mesh(car.Transform, "Wheel", MeshShape.Cylinder, new Vector3(x, -0.35f, z), new Vector3(0.95f, 0.42f, 0.95f), trim, new Vector3(0f, 0f, 90f));
        var cameraObject = Build.Object(root, "Main Camera", new Vector3(-2.5f, 3.2f, -9f));
        // The direction is the point looked at minus the camera's position, (3.7, -2.1, 9), so the
        // position has to be set first. The point lies 1.2 to the side of the car, which leaves
        // the car off the centre of the view.
        cameraObject.Transform.Rotation = Rotation.LookRotation(new Vector3(1.2f, 1.1f, 0f) - cameraObject.Transform.Position, Vector3.UnitY);
        cameraObject.AddComponent<ViewCamera>().FieldOfView = 50f;

        MakeCanvas(root);
    }

    /// <summary>
    /// Lays out the menu in units of a 1280 by 720 canvas: a column of buttons on the left, the
    /// timer and note beside it, and the settings and car cards down the right. It runs last in
    /// Start and needs nothing from the 3D objects.
    /// </summary>
    void MakeCanvas(Transform root)
    {
        var canvasObject = Build.Object(root, "Menu");
        var canvas = canvasObject.AddComponent<WidgetCanvas>();
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        var actions = canvasObject.AddComponent<DemoActions>();
        // Set for the menu only; the level leaves this at its default.
        actions.ShowBanner = true;
        var ui = canvasObject.Transform;
        var dark = new Color(0.07f, 0.08f, 0.11f, 0.82f);
        var gold = new Color(1f, 0.8f, 0.2f);

        Build.Text(Build.Widget(ui, "Title", Vector2.Zero, Vector2.Zero, new Vector2(620f, 80f), new Vector2(40f, 26f)), "KRELLBROOK", 68, Color.White, TextAlignment.Left, bold: true);
        Build.Text(Build.Widget(ui, "Subtitle", Vector2.Zero, Vector2.Zero, new Vector2(620f, 34f), new Vector2(44f, 104f)), "Off-road trials over mud, rock and river beds", 24, new Color(1f, 0.92f, 0.8f), TextAlignment.Left);

        // The left column shares x 44, and each y is the previous one plus its height and a gap of
        // 14: 170 + 76 + 14 = 260, then 336 and 412. A change of height moves everything below it.
        var play = Build.Button(ui, "play", "PLAY", Vector2.Zero, Vector2.Zero, new Vector2(300f, 76f), new Vector2(44f, 170f), new Color(0.2f, 0.62f, 0.28f), 36);
        play.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.Play)));
        Build.Button(ui, "garage", "GARAGE", Vector2.Zero, Vector2.Zero, new Vector2(300f, 62f), new Vector2(44f, 260f), new Color(0.25f, 0.45f, 0.8f));
        var locked = Build.Button(ui, "mode6", "MODE 6 (LOCKED)", Vector2.Zero, Vector2.Zero, new Vector2(300f, 62f), new Vector2(44f, 336f), new Color(0.45f, 0.45f, 0.5f), 24);
        // The grey colour only looks disabled; this is what stops the button from being used.
        locked.Interactable = false;
        var reward = Build.Button(ui, "freecoins", "FREE COINS", Vector2.Zero, Vector2.Zero, new Vector2(300f, 62f), new Vector2(44f, 412f), new Color(0.6f, 0.3f, 0.7f), 26);
        reward.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.ShowRewarded)));

        var xp = Build.Widget(ui, "xp", Vector2.Zero, Vector2.Zero, new Vector2(300f, 52f), new Vector2(44f, 496f));
        Build.Image(xp, dark);
        Build.Text(Build.Widget(xp.Transform, "Label", Vector2.Zero, Vector2.Zero, new Vector2(280f, 22f), new Vector2(12f, 4f)), "XP 740 / 1000", 17, Color.White, TextAlignment.Left, bold: true);
        var xpBar = Build.Widget(xp.Transform, "Bar", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(276f, 14f), new Vector2(0f, -8f));
        Build.Image(xpBar, new Color(0.2f, 0.2f, 0.22f), SpriteShape.Rectangle);
        var xpFill = Build.Image(Build.Fill(xpBar.Transform, "Fill"), gold, SpriteShape.Rectangle);
        xpFill.FillKind = FillKind.Horizontal;
        // Matches the "XP 740 / 1000" label by hand, so the two must be changed together.
        xpFill.FillAmount = 0.74f;

        var timer = Build.Widget(ui, "daily", Vector2.Zero, Vector2.Zero, new Vector2(92f, 92f), new Vector2(372f, 170f));
        Build.Image(timer, dark, SpriteShape.Circle);
        var wedge = Build.Image(Build.Fill(timer.Transform, "Wedge", 8f), new Color(0.35f, 0.8f, 1f), SpriteShape.Circle);
        wedge.FillKind = FillKind.Radial;
        wedge.FillOrigin = FillOrigin.Top;
        // Starts at the top and runs anticlockwise, the opposite way to the level's speed dial;
        // 0.62 covers about 223 degrees.
        wedge.Clockwise = false;
        wedge.FillAmount = 0.62f;
        Build.Image(Build.Widget(timer.Transform, "Star", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(44f, 44f)), gold, SpriteShape.Star);

        var settings = Build.Widget(ui, "Settings", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(420f, 250f), new Vector2(-30f, 26f));
        Build.Image(settings, dark, SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.25f));
        var s = settings.Transform;
        Build.Text(Build.Widget(s, "Heading", Vector2.Zero, Vector2.Zero, new Vector2(380f, 40f), new Vector2(22f, 14f)), "SETTINGS", 28, gold, TextAlignment.Left, bold: true);
        Build.Text(Build.Widget(s, "Music label", Vector2.Zero, Vector2.Zero, new Vector2(120f, 36f), new Vector2(22f, 66f)), "Music", 22, Color.White, TextAlignment.Left);
        Build.Widget(s, "Music", Vector2.Zero, Vector2.Zero, new Vector2(250f, 36f), new Vector2(150f, 66f)).AddComponent<SliderWidget>().Value = 0.8f;
        Build.Text(Build.Widget(s, "Sound label", Vector2.Zero, Vector2.Zero, new Vector2(120f, 36f), new Vector2(22f, 112f)), "Sound", 22, Color.White, TextAlignment.Left);
        Build.Widget(s, "Sound", Vector2.Zero, Vector2.Zero, new Vector2(250f, 36f), new Vector2(150f, 112f)).AddComponent<SliderWidget>().Value = 0.35f;
        Build.Text(Build.Widget(s, "Quality label", Vector2.Zero, Vector2.Zero, new Vector2(120f, 40f), new Vector2(22f, 160f)), "Quality", 22, Color.White, TextAlignment.Left);
        var quality = Build.Widget(s, "Quality", Vector2.Zero, Vector2.Zero, new Vector2(250f, 42f), new Vector2(150f, 160f)).AddComponent<DropdownWidget>();
        quality.Options = [.. QualitySettings.Names];
        // Set before the binding is added and without notifying, so showing the current level does
        // not call SetQuality.
        quality.SetValueWithoutNotify(Host.Platform.Quality.Level);
        quality.Bindings.Add(new WidgetBinding(actions, nameof(DemoActions.SetQuality)));

        var garage = Build.Widget(ui, "Cars", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(420f, 330f), new Vector2(-30f, 296f));
        Build.Image(garage, dark, SpriteShape.RoundedRectangle, new Color(1f, 1f, 1f, 0.25f));
        Build.Text(Build.Widget(garage.Transform, "Heading", Vector2.Zero, Vector2.Zero, new Vector2(380f, 36f), new Vector2(22f, 10f)), "CHOOSE YOUR CAR", 24, gold, TextAlignment.Left, bold: true);
        // The window through which the cards are seen, 270 high. The content inside it is taller
        // and is moved by the scroll widget.
        var viewport = Build.Widget(garage.Transform, "Viewport", Vector2.Zero, Vector2.Zero, new Vector2(390f, 270f), new Vector2(15f, 50f));
        var scroll = viewport.AddComponent<ScrollWidget>();
        // The height of 10 is only a start: the grid's FitHeight replaces it when the cards are
        // arranged.
        var content = Build.Widget(viewport.Transform, "Content", Vector2.Zero, Vector2.Zero, new Vector2(390f, 10f));
        var grid = content.AddComponent<GridWidget>();
        // Two cells and the spacing take 185 + 10 + 185 = 380, which fits the content's width of
        // 390. A third column or wider cells would not.
        grid.CellSize = new Vector2(185f, 120f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Columns = 2;
        grid.FitHeight = true;
        scroll.Content = content.Transform;
        Color[] paints = [new(0.86f, 0.16f, 0.1f), new(0.15f, 0.45f, 0.85f), new(0.2f, 0.6f, 0.25f), new(0.95f, 0.7f, 0.15f), new(0.55f, 0.3f, 0.75f), new(0.9f, 0.45f, 0.15f), new(0.3f, 0.3f, 0.35f), new(0.9f, 0.9f, 0.9f)];
        for (var i = 0; i < paints.Length; i++)
        {
            // Created directly on the host instead of through Build.Widget, because the grid
            // decides where each card goes and how large it is.
            var card = Host.CreateObject($"Car {i + 1}", content.Transform);
            var image = card.AddComponent<ImageWidget>();
            // The first five cards show a name alone; later ones add a price of 2500 times the
            // car's number, so car 6 reads 15000 coins and car 8 reads 20000. The sprite is white
            // and the paint comes from the image's colour.
            image.Sprite = new SpriteAsset($"Car {i + 1}", Color.White, SpriteShape.RoundedRectangle) { Caption = i < 5 ? $"Car {i + 1}" : $"Car {i + 1}  ·  {(i + 1) * 2500} coins", Accent = new Color(1f, 1f, 1f, 0.5f) };
            image.Color = paints[i];
            card.AddComponent<ButtonWidget>();
        }
        // Arranged at once so that the content has its real height before the scroll position is
        // set. Eight cards make four rows, 4 × 120 + 3 × 10 = 510 units against 270 visible; with
        // the starting height of 10 there would be nothing to scroll.
        grid.Arrange();
        scroll.VerticalPosition = 0.35f;

        var note = Build.Widget(ui, "Note", Vector2.Zero, Vector2.Zero, new Vector2(360f, 90f), new Vector2(372f, 290f));
        // Wrapping is turned on because the text is far too long for one line of the 360-wide
        // note.
        Build.Text(note, "Finish a level to open the next one. Downloaded modes stay on this computer, and your progress is saved as you play.", 18, new Color(1f, 1f, 1f, 0.9f), TextAlignment.TopLeft).Wrap = true;
    }
}
