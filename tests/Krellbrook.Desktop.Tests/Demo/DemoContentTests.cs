/*
 * Runs the demo content in a test host with the engine's components and checks what it leaves in
 * the rendering and interface systems. Content must be installed before a scene is loaded by name,
 * and frames must run before the scene's objects are looked at. The tests cover a long run without
 * logged errors, the variety of visuals in the level, and the path from a click on the pause
 * button to the shown panel and the stopped clock.
 */
using System.Numerics;
using Krellbrook.Desktop.Demo;
using Krellbrook.Desktop.Interface;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Desktop.Tests.Demo;

public class DemoContentTests
{
    [Theory]
    [InlineData(DemoContent.LevelScene)]
    [InlineData(DemoContent.MenuScene)]
    [InlineData("maingame")]
    public void Each_showcase_scene_builds_and_runs_without_errors(string scene)
    {
        using var test = new TestHost(withEngineComponents: true);
        DemoContent.Install(test.Host);

        Assert.True(test.Host.LoadScene(scene));
        // 300 frames of a thirtieth of a second are ten seconds of game time, so errors that come
        // up after the start are caught as well.
        test.Frames(300, 1f / 30f);

        Assert.Empty(test.Errors());
        var rendering = test.Host.GetSystem<RenderingSystem>()!;
        Assert.NotNull(rendering.MainCamera);
        Assert.NotNull(rendering.Atmosphere.SkyMaterial);
        Assert.Contains(rendering.Lights, l => l.Kind == LightKind.Directional);
    }

    [Fact]
    public void The_level_needs_its_ground_in_chunks_and_has_every_kind_of_visual()
    {
        using var test = new TestHost(withEngineComponents: true);
        DemoContent.Install(test.Host);
        test.Host.LoadScene(DemoContent.LevelScene);
        test.Frames(2);

        var visuals = test.Host.GetSystem<RenderingSystem>()!.Visuals;
        // Single also fails the test if the level has two height field visuals.
        var ground = visuals.OfType<MeshVisual>().Single(v => v.Shape == MeshShape.HeightField).Ground!;
        // With more than 65535 points the ground can't be addressed by one mesh with 16-bit
        // indices, which is why it has to be split.
        Assert.True(ground.Columns * ground.Rows > ushort.MaxValue);
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.HeightField })
            Assert.Contains(visuals.OfType<MeshVisual>(), v => v.Shape == shape);
        Assert.Contains(visuals, v => v is SpriteVisual);
        Assert.Contains(visuals, v => v is TextVisual);
        Assert.Contains(visuals.OfType<ParticleEmitter>(), e => e.CurrentEffect.Kind == ParticleEffectKind.Celebration);
        Assert.Contains(visuals.OfType<ParticleEmitter>(), e => e.CurrentEffect.Kind == ParticleEffectKind.Explosion);
    }

    [Fact]
    public void The_pause_button_shows_the_pause_panel()
    {
        using var test = new TestHost(withEngineComponents: true);
        DemoContent.Install(test.Host);
        test.Host.LoadScene(DemoContent.LevelScene);
        test.Frames(2);
        var ui = test.Host.GetSystem<InterfaceSystem>()!;
        var screen = new Vector2(1280f, 720f);
        // The rectangle is worked out for this screen size, so the click below must be queued with
        // the same size to land on the button.
        Assert.True(WidgetRects.TryFind<ButtonWidget>(ui, "pause", screen, out _, out var pause));

        ui.QueueClick(pause.Centre, screen);
        // QueueClick only stores the click; the next frame delivers it.
        test.Frames(1);

        var roots = new List<SceneObject>();
        test.Host.ActiveScene.GetRootObjects(roots);
        // The search covers the whole tree, so a panel that stayed hidden is still found and fails
        // on the next check, not here.
        var panel = roots.SelectMany(Descendants).Single(o => o.Name == "Pausepanel");
        Assert.True(panel.ActiveInHierarchy);
        // A time scale of zero is what stops the game while the panel is open.
        Assert.Equal(0f, test.Host.Time.TimeScale);
    }

    /// <summary>
    /// Walks depth first, parents before children, through the child index, so objects that are
    /// switched off are included.
    /// </summary>
    static IEnumerable<SceneObject> Descendants(SceneObject obj)
    {
        yield return obj;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            foreach (var child in Descendants(obj.Transform.GetChild(i).Object))
                yield return child;
    }
}
