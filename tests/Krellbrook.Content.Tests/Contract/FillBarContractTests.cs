using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Menu;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Contract;

/// <summary>The bars of the built scenes: a horizontal or vertical fill shows a strip of its image, so the image must be one a strip can show.</summary>
[Collection(ContentCollection.Name)]
public sealed class FillBarContractTests
{
    // A drawn circle, ring, triangle or star sits in the middle of a long bar's rectangle: its fill shows a dot, not a bar.
    static readonly SpriteShape[] StripShapes = [SpriteShape.Rectangle, SpriteShape.RoundedRectangle];

    [Theory]
    [InlineData("Maingame")]
    [InlineData("EmptyLoadingScene")]
    [InlineData("mode1")]
    [InlineData("mode3")]
    public void Every_bar_fills_with_an_image_a_strip_of_which_is_a_bar(string scene)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        GameManager.Level_Number = 1;
        GameManager.modename = scene.StartsWith("mode", StringComparison.Ordinal) ? scene : GameManager.modename;
        t.Enter(scene);
        var roots = new List<SceneObject>();
        t.Host.ActiveScene.GetRootObjects(roots);
        var bars = roots.SelectMany(Geometry.All<ImageWidget>).Where(static i => i.FillKind is FillKind.Horizontal or FillKind.Vertical).ToList();

        Assert.NotEmpty(bars);
        foreach (var bar in bars)
        {
            if (bar.Sprite is not { Picture: null } drawn)
                continue;
            Assert.True(StripShapes.Contains(drawn.Shape), $"'{bar.Object.Name}' of {scene} fills a {drawn.Shape} ('{drawn.Name}')");
        }
    }
}
