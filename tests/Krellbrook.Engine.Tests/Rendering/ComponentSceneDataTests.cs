/*
 * Loads one JSON scene that uses the engine's components and checks that each field arrives with
 * the right value and type. The main test registers the assets, loads the scene, asserts that no
 * errors were logged, then finds objects by name and compares their components. Some steps go
 * further and click a button, move a slider or play an emitter, which shows that references and
 * bindings work. The order matters there, because the calls recorded by ClickTarget add up through
 * the test. A second test loads a scene that must be reported as wrong.
 */
using System.Numerics;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Input;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Tests.Interface;

namespace Krellbrook.Engine.Tests.Rendering;

public sealed class ComponentSceneDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host, and
    /// Dispose tears it down afterwards.
    /// </summary>
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The ids are shared between objects and components: 1 and 20 are objects, 2 and 10 are
    /// components, and a "ref" may name either kind. An "asset" is looked up by its registered name
    /// instead. Fields left out keep the component's defaults, and "enabled" stands beside "type",
    /// not among the fields. Several values are picked to be converted or clamped on the way in, so
    /// a change here needs the matching assert changed too.
    /// </summary>
    const string Level = """
    {
      "format": 1,
      "objects": [
        { "id": 1, "name": "Controller", "components": [ { "type": "ClickTarget", "id": 2 } ] },
        { "name": "Hud", "components": [
            { "type": "WidgetCanvas", "fields": { "SortOrder": 3, "ReferenceSize": [1920, 1080], "MatchHeight": 1 } } ],
          "children": [
            { "name": "Bar", "components": [
                { "type": "WidgetRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 0], "Pivot": [0.5, 0], "Size": [0, 80], "Offset": [0, 10] } },
                { "type": "TextWidget", "fields": { "Text": "LEVEL7", "Color": [1, 1, 0], "FontSize": 32, "Alignment": "TopLeft", "Bold": true, "Wrap": false } } ] },
            { "name": "Gear", "components": [
                { "type": "ImageWidget", "id": 10, "fields": { "Sprite": { "asset": "reverse" }, "Color": "#FFFFFF80", "FillKind": "Radial",
                    "FillOrigin": "Top", "Clockwise": false, "BlocksPointer": true, "FillAmount": 1.5 } },
                { "type": "ButtonWidget", "fields": { "Interactable": false, "TargetImage": { "ref": 10 }, "DisabledTint": [0.5, 0.5, 0.5, 1],
                    "Bindings": [ { "Target": { "ref": 1 }, "Method": "BtnClick", "Text": "gear" } ] } } ] },
            { "name": "Health", "components": [
                { "type": "SliderWidget", "fields": { "MinValue": 0, "MaxValue": 100, "WholeNumbers": true, "Interactable": false, "Value": 100,
                    "Bindings": [ { "Target": { "ref": 2 }, "Method": "Health" } ] } } ] },
            { "name": "Quality", "components": [
                { "type": "DropdownWidget", "fields": { "Options": ["Very Low", "Low", "Medium"], "Value": 2, "Interactable": true } } ] },
            { "name": "Days", "components": [
                { "type": "ScrollWidget", "fields": { "Content": { "ref": 20 }, "Vertical": true, "Horizontal": false, "VerticalPosition": 0.25 } } ],
              "children": [ { "id": 20, "name": "Tiles", "components": [
                { "type": "GridWidget", "fields": { "CellSize": [150, 180], "Spacing": [8, 8], "Padding": [4, 4], "Columns": 7, "FitHeight": true } } ] } ] },
            { "name": "Race", "components": [ { "type": "TouchButton", "fields": { "Feeds": "Axis", "Axis": "Vertical", "AxisValue": 1 } } ] },
            { "name": "Left", "components": [ { "type": "TouchButton", "fields": { "Axis": "Horizontal", "AxisValue": -1 } } ] },
            { "name": "Brake", "components": [ { "type": "TouchButton", "fields": { "Feeds": "Brake" } } ] },
            { "name": "Wheel", "components": [ { "type": "TouchWheel", "enabled": false, "fields": { "MaxAngle": 120, "ReturnSpeed": 200 } } ] }
          ] },
        { "name": "Car", "components": [
            { "type": "SoundSource", "fields": { "Clip": { "asset": "engine" }, "Volume": 0.5, "Pitch": 1.2, "Mute": true, "Loop": true, "PlayOnStart": false } },
            { "type": "MeshVisual", "enabled": false, "fields": { "Shape": "Capsule", "Size": [1, 2, 1], "Material": { "asset": "paint" },
                "Color": [0.5, 0.5, 0.5], "CastsShadows": false, "SortingOrder": 2 } },
            { "type": "LightSource", "fields": { "Kind": "Spot", "Color": [1, 0.9, 0.7], "Intensity": 2, "Range": 30, "SpotAngle": 45, "CastsShadows": true } } ] },
        { "name": "Ground", "components": [
            { "type": "MeshVisual", "fields": { "Shape": "HeightField", "Ground": { "asset": "hills" } } } ] },
        { "name": "Light", "components": [
            { "type": "SpriteVisual", "fields": { "Sprite": { "asset": "reverse" }, "Color": [1, 0, 0], "Size": [0.5, 0.5], "FlipX": true, "FlipY": true, "SortingOrder": 8 } } ] },
        { "name": "Label", "components": [
            { "type": "TextVisual", "fields": { "Text": "500", "Color": [0, 0, 0], "LetterHeight": 0.5, "Anchor": "Left", "SortingOrder": 8 } } ] },
        { "name": "Boom", "components": [
            { "type": "ParticleEmitter", "fields": { "Effect": { "Kind": "Explosion", "BurstCount": 30, "Color": [1, 0.5, 0], "Lifetime": 2.9, "Spread": 180 },
                "EmissionRate": 0, "PlayOnStart": false, "Looping": false, "Duration": 2.9, "Seed": 4 } } ] },
        { "name": "Dust", "components": [ { "type": "ParticleEmitter", "fields": { "Effect": { "asset": "dust" }, "EmissionRate": 8 } } ] },
        { "name": "Camera", "components": [
            { "type": "ViewCamera", "fields": { "FieldOfView": 50, "Near": 0.1, "Far": 500, "Clear": "Color", "Background": [0, 0, 0], "Depth": 2 } },
            { "type": "AtmosphereSetup", "fields": { "SkyMaterial": { "asset": "paint" }, "AmbientColor": [0.2, 0.2, 0.3], "Fog": true } } ] }
      ]
    }
    """;

    [Fact]
    public void Scene_data_creates_and_sets_every_engine_component()
    {
        var reverse = new SpriteAsset("reverse", Color.White, SpriteShape.Circle);
        var paint = new MaterialAsset("paint", Color.Red);
        var engine = new SoundClip("engine", SoundKind.EngineLoop, 60f, 1f);
        var dust = new ParticleEffect("dust", ParticleEffectKind.Dust);
        var hills = new HeightFieldAsset { Name = "hills" };
        // The keys must equal the "asset" names in the scene, and the assets have to be there
        // before Load so that the references can be resolved.
        _e.Host.Assets.Add("reverse", reverse);
        _e.Host.Assets.Add("paint", paint);
        _e.Host.Assets.Add("engine", engine);
        _e.Host.Assets.Add("dust", dust);
        _e.Host.Assets.Add("hills", hills);

        _e.Load("level", Level);
        // Loading problems are collected as errors, so this check comes first: it shows the cause
        // before a later assert fails on its effect.
        Assert.Empty(_e.Errors());

        var canvas = _e.Find("Hud").GetComponent<WidgetCanvas>()!;
        // Comparing tuples checks several fields in one assert and shows all of them when one
        // differs.
        Assert.Equal((3, new Vector2(1920, 1080), 1f), (canvas.SortOrder, canvas.ReferenceSize, canvas.MatchHeight));

        var bar = _e.Find("Bar");
        var rect = bar.GetComponent<WidgetRect>()!;
        Assert.Equal((Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(0, 10)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size, rect.Offset));
        var text = bar.GetComponent<TextWidget>()!;
        // The scene gives this colour as three numbers, which must equal a colour built from three
        // arguments.
        Assert.Equal(("LEVEL7", new Color(1, 1, 0), 32, TextAlignment.TopLeft, true, false),
            (text.Text, text.Color, text.FontSize, text.Alignment, text.Bold, text.Wrap));

        var gear = _e.Find("Gear");
        var image = gear.GetComponent<ImageWidget>()!;
        // The last byte of "#FFFFFF80" is hexadecimal 80, or 128, so alpha is 128 / 255. The fill
        // amount of 1.5 is clamped to 1.
        Assert.Equal((reverse, new Color(1, 1, 1, 128f / 255f), FillKind.Radial, FillOrigin.Top, false, true, 1f),
            (image.Sprite, image.Color, image.FillKind, image.FillOrigin, image.Clockwise, image.BlocksPointer, image.FillAmount));
        var button = gear.GetComponent<ButtonWidget>()!;
        // TargetImage refers to id 10, so the button must hold the very image component found on
        // the same object.
        Assert.Equal((false, image, new Color(0.5f, 0.5f, 0.5f, 1)), (button.Interactable, button.Image, button.DisabledTint));
        // The scene loads the button as not interactable, so it is switched on before the click.
        button.Interactable = true;
        button.Click();
        // The binding targets object 1, and the call reaches the ClickTarget on it with "gear" as
        // its argument. This being the only call also shows that loading the slider with a value
        // of 100 did not fire its own binding.
        Assert.Equal(["BtnClick(gear)"], _e.Find("Controller").GetComponent<ClickTarget>()!.Calls);

        var health = _e.Find("Health").GetComponent<SliderWidget>()!;
        Assert.Equal((0f, 100f, true, false, 100f), (health.MinValue, health.MaxValue, health.WholeNumbers, health.Interactable, health.Value));
        // 100 - 10.4 is 89.6, which WholeNumbers rounds to 90. Setting the value from code works
        // and fires the binding although the slider is not interactable.
        health.Value -= 10.4f;
        // This binding names component 2 directly instead of its object. The last call is read
        // because the button's call is already in the list.
        Assert.Equal("Health(90)", _e.Find("Controller").GetComponent<ClickTarget>()!.Calls[^1]);

        var quality = _e.Find("Quality").GetComponent<DropdownWidget>()!;
        // Value counts from zero, so 2 selects the third option.
        Assert.Equal(("Medium", 2), (quality.SelectedText, quality.Value));

        var days = _e.Find("Days").GetComponent<ScrollWidget>()!;
        var tiles = _e.Find("Tiles");
        // Content refers to object 20, and the loader has to turn that into the object's
        // Transform.
        Assert.Equal((tiles.Transform, 0.25f, true, false), (days.Content, days.VerticalPosition, days.Vertical, days.Horizontal));
        var grid = tiles.GetComponent<GridWidget>()!;
        Assert.Equal((new Vector2(150, 180), new Vector2(8, 8), new Vector2(4, 4), 7, true), (grid.CellSize, grid.Spacing, grid.Padding, grid.Columns, grid.FitHeight));

        var race = _e.Find("Race").GetComponent<TouchButton>()!;
        var left = _e.Find("Left").GetComponent<TouchButton>()!;
        var brake = _e.Find("Brake").GetComponent<TouchButton>()!;
        Assert.Equal((TouchButtonFeed.Axis, "Vertical", 1f), (race.Feeds, race.Axis, race.AxisValue));
        // Left does not state Feeds in the scene, so this also pins Axis as the default.
        Assert.Equal((TouchButtonFeed.Axis, "Horizontal", -1f), (left.Feeds, left.Axis, left.AxisValue));
        Assert.Equal(TouchButtonFeed.Brake, brake.Feeds);
        var wheel = _e.Find("Wheel").GetComponent<TouchWheel>()!;
        // A disabled component is still created with its fields set, and GetComponent still finds
        // it.
        Assert.Equal((false, 120f, 200f), (wheel.Enabled, wheel.MaxAngle, wheel.ReturnSpeed));

        var car = _e.Find("Car");
        var sound = car.GetComponent<SoundSource>()!;
        // The last two values belong together: with PlayOnStart off, the source must be silent
        // after loading.
        Assert.Equal((engine, 0.5f, 1.2f, true, true, false, false), (sound.Clip, sound.Volume, sound.Pitch, sound.Mute, sound.Loop, sound.PlayOnStart, sound.IsPlaying));
        var body = car.GetComponent<MeshVisual>()!;
        // The surface colour is the component's colour times the material's: half grey (0.5, 0.5,
        // 0.5) on red (1, 0, 0) gives (0.5, 0, 0).
        Assert.Equal((false, MeshShape.Capsule, new Vector3(1, 2, 1), paint, false, 2, new Color(0.5f, 0, 0)),
            (body.Enabled, body.Shape, body.Size, body.Material, body.CastsShadows, body.SortingOrder, body.SurfaceColor));
        var lamp = car.GetComponent<LightSource>()!;
        Assert.Equal((LightKind.Spot, new Color(1, 0.9f, 0.7f), 2f, 30f, 45f, true), (lamp.Kind, lamp.Color, lamp.Intensity, lamp.Range, lamp.SpotAngle, lamp.CastsShadows));
        var ground = _e.Find("Ground").GetComponent<MeshVisual>()!;
        // Ground is set from a height field asset, so the loader must choose the asset by name and
        // hand over the same instance.
        Assert.Equal((MeshShape.HeightField, hills), (ground.Shape, ground.Ground));

        var light = _e.Find("Light").GetComponent<SpriteVisual>()!;
        Assert.Equal((reverse, new Color(1, 0, 0), new Vector2(0.5f, 0.5f), true, true, 8), (light.Sprite, light.Color, light.Size, light.FlipX, light.FlipY, light.SortingOrder));
        var label = _e.Find("Label").GetComponent<TextVisual>()!;
        Assert.Equal(("500", Color.Black, 0.5f, TextAlignment.Left, 8), (label.Text, label.Color, label.LetterHeight, label.Anchor, label.SortingOrder));

        var boom = _e.Find("Boom").GetComponent<ParticleEmitter>()!;
        // This effect is written out inside the field, so the loader builds a new one; Dust below
        // names a registered asset and must get that same object.
        Assert.Equal((ParticleEffectKind.Explosion, 30, new Color(1, 0.5f, 0), 2.9f, 180f), (boom.Effect!.Kind, boom.Effect.BurstCount, boom.Effect.Color, boom.Effect.Lifetime, boom.Effect.Spread));
        Assert.Equal((0f, false, false, 2.9f, 4, false), (boom.EmissionRate, boom.PlayOnStart, boom.Looping, boom.Duration, boom.Seed, boom.IsPlaying));
        boom.Play();
        // The emission rate is 0, so the particles can only come from the burst of 30 that Play
        // sets off.
        Assert.Equal(30, boom.ParticleCount);
        var dustEmitter = _e.Find("Dust").GetComponent<ParticleEmitter>()!;
        // The scene leaves PlayOnStart out here, so the emitter running after the load shows that
        // it is on by default.
        Assert.Equal((dust, 8f, true), (dustEmitter.Effect, dustEmitter.EmissionRate, dustEmitter.IsPlaying));

        var camera = _e.Find("Camera").GetComponent<ViewCamera>()!;
        Assert.Equal((50f, 0.1f, 500f, CameraClear.Color, Color.Black, 2), (camera.FieldOfView, camera.Near, camera.Far, camera.Clear, camera.Background, camera.Depth));
        // The scene's camera must also have become the renderer's main camera, not just exist on
        // its object.
        Assert.Same(camera, _e.Rendering.MainCamera);
        // These values are read from the renderer, not from the AtmosphereSetup component, so they
        // show that the component has applied its settings.
        Assert.Equal((paint, new Color(0.2f, 0.2f, 0.3f), true), (_e.Rendering.Atmosphere.SkyMaterial, _e.Rendering.Atmosphere.AmbientColor, _e.Rendering.Atmosphere.Fog));
    }

    [Fact]
    public void An_on_screen_button_on_an_unknown_axis_is_reported()
    {
        _e.Load("bad", """{ "format": 1, "objects": [ { "name": "Jump", "components": [ { "type": "TouchButton", "fields": { "Axis": "Jump" } } ] } ] }""");
        // Load returns normally, so a bad axis does not stop the scene; it appears as an error
        // that quotes the name.
        Assert.Contains(_e.Errors(), e => e.Contains("'Jump'"));
    }
}
