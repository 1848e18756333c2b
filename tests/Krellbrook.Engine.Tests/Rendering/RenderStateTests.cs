/*
 * Tests the state a renderer reads: the atmosphere, the main camera, the lists of visuals and
 * lights, the quality table, colours and height fields. The tests that need a running engine
 * change objects or load a scene through the shared EngineHost, then look at its RenderingSystem,
 * in some cases only after a frame has let the change take effect. The rest call Color,
 * QualityTable and HeightFieldAsset directly and compare them with small worked values.
 */
using System.Text.Json;
using Krellbrook.Engine.Rendering;

namespace Krellbrook.Engine.Tests.Rendering;

public sealed class RenderStateTests : IDisposable
{
    readonly EngineHost _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void A_scene_sets_its_atmosphere_the_game_changes_it_and_the_next_scene_starts_afresh()
    {
        var day = new MaterialAsset("day", new Color(0.4f, 0.6f, 1f), SurfacePattern.SkyGradient);
        var night = new MaterialAsset("night", Color.Black);
        // Registered before the load, because the scene refers to this material by its asset name
        // and must get this very object.
        _e.Host.Assets.Add("day", day);
        _e.Load("mode1", """
        { "format": 1, "objects": [ { "name": "Look", "components": [ { "type": "AtmosphereSetup",
            "fields": { "SkyMaterial": { "asset": "day" }, "Fog": true, "FogColor": [0.8, 0.8, 0.9], "FogDensity": 0.02 } } ] } ] }
        """);
        // This reference is kept across the next load on purpose: the final assert reads through
        // it, so the new scene must reset the same atmosphere object and not swap in another.
        var atmosphere = _e.Rendering.Atmosphere;
        Assert.Equal((day, true, new Color(0.8f, 0.8f, 0.9f), 0.02f), (atmosphere.SkyMaterial, atmosphere.Fog, atmosphere.FogColor, atmosphere.FogDensity));

        atmosphere.SkyMaterial = night;
        atmosphere.Fog = false;
        Assert.Same(night, _e.Rendering.Atmosphere.SkyMaterial);

        _e.Load("menu", """{ "format": 1, "objects": [ { "name": "Empty" } ] }""");
        Assert.Equal((null, false), (atmosphere.SkyMaterial, atmosphere.Fog));
    }

    [Fact]
    public void The_window_shows_the_deepest_switched_on_camera()
    {
        var garage = _e.Create("Garage").AddComponent<ViewCamera>();
        var chase = _e.Create("Chase").AddComponent<ViewCamera>();
        // With the chase camera at depth 1 the higher depth wins; the asserts then take the
        // cameras away one by one, first by switching off the object, then by disabling the
        // component, until none is left.
        chase.Depth = 1;
        Assert.Same(chase, _e.Rendering.MainCamera);
        chase.Object.SetActive(false);
        Assert.Same(garage, _e.Rendering.MainCamera);
        garage.Enabled = false;
        Assert.Null(_e.Rendering.MainCamera);
    }

    [Fact]
    public void Visuals_come_and_go_with_their_objects()
    {
        var obj = _e.Create("Crate");
        var mesh = obj.AddComponent<MeshVisual>();
        var lamp = obj.AddComponent<LightSource>();
        Assert.Contains(mesh, _e.Rendering.Visuals);
        Assert.Contains(lamp, _e.Rendering.Lights);
        mesh.Enabled = false;
        Assert.False(mesh.IsShown);
        _e.Host.Destroy(obj);
        // Destroy is followed by a frame before the lists are checked, so the test does not demand
        // removal at the moment of the call.
        _e.Frames(1);
        Assert.DoesNotContain(mesh, _e.Rendering.Visuals);
        Assert.Empty(_e.Rendering.Lights);
    }

    /// <summary>
    /// Three channels or six hex digits leave alpha at 1. With eight digits the last pair is alpha,
    /// so 80 in hex is 128 and gives 128 / 255, about 0.502.
    /// </summary>
    [Theory]
    [InlineData("[1, 0, 0]", 1f, 0f, 0f, 1f)]
    [InlineData("[0, 1, 0, 1]", 0f, 1f, 0f, 1f)]
    [InlineData("[0.5, 0.25, 0, 0.5]", 0.5f, 0.25f, 0f, 0.5f)]
    [InlineData("\"#FF0000\"", 1f, 0f, 0f, 1f)]
    [InlineData("\"#00FF0080\"", 0f, 1f, 0f, 128f / 255f)]
    public void A_colour_reads_from_three_or_four_channels_or_hex(string json, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.Read(JsonDocument.Parse(json).RootElement));
    }

    /// <summary>
    /// Covers too few and too many channels, values above 1 and below 0, a colour name, a hex
    /// string of five digits, and an object.
    /// </summary>
    [Theory]
    [InlineData("[1, 0]")]
    [InlineData("[2, 0, 0]")]
    [InlineData("[-0.1, 0, 0]")]
    [InlineData("[1, 0, 0, 1, 1]")]
    [InlineData("\"red\"")]
    [InlineData("\"#12345\"")]
    [InlineData("{ \"r\": 1 }")]
    public void A_bad_colour_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => Color.Read(JsonDocument.Parse(json).RootElement));
    }

    [Fact]
    public void A_bad_colour_in_scene_data_names_the_field()
    {
        _e.Host.Catalog.Add("bad", Krellbrook.Engine.Scenes.SceneReader.Read(
            """{ "format": 1, "objects": [ { "name": "T", "components": [ { "type": "TextWidget", "fields": { "Color": [3, 0, 0] } } ] } ] }""", "bad.json"));
        _e.Host.LoadScene("bad");
        // The bad field is reported through the error log when the scene is built, so a frame has
        // to run before the log is read.
        _e.Frames(1);
        Assert.Contains(_e.Errors(), e => e.Contains("TextWidget.Color") && e.Contains("0 to 1"));
    }

    /// <summary>
    /// Levels run from 0 to 5, and a level outside them takes the nearest end: -3 reads as 0 and 9
    /// as 5.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void The_quality_table_covers_every_level(int level, int used)
    {
        Assert.Equal(QualityTable.Of(used), QualityTable.Of(level));
    }

    [Fact]
    public void Higher_quality_never_draws_less()
    {
        // Compares each level with the one below, from 0 and 1 up to 4 and 5. Equal values pass,
        // so neighbouring levels may share a setting. A seventh level would need this bound
        // raised.
        for (var level = 1; level < 6; level++)
        {
            var (low, high) = (QualityTable.Of(level - 1), QualityTable.Of(level));
            Assert.True(high.DrawDistance >= low.DrawDistance && high.ParticleBudget >= low.ParticleBudget
                && high.ShadowMapSize >= low.ShadowMapSize && high.ResolutionScale >= low.ResolutionScale && high.AntiAliasing >= low.AntiAliasing);
        }
    }

    [Fact]
    public void The_rendering_system_follows_the_quality_level_from_the_next_frame()
    {
        _e.T.Platform.Quality.SetLevel(5, applyExpensiveChanges: true);
        _e.Frames(1);
        Assert.Equal(QualityTable.Of(5), _e.Rendering.Quality);
    }

    [Fact]
    public void A_height_field_blends_between_its_points()
    {
        var ground = new HeightFieldAsset { Columns = 2, Rows = 2, CellSize = 10f, Heights = [0f, 10f, 20f, 30f] };
        Assert.Null(ground.Problem());
        // The middle of the single cell takes the mean of its four corners, (0 + 10 + 20 + 30) / 4
        // = 15.
        Assert.Equal(15f, ground.HeightAt(5f, 5f));
        // The grid ends at 10, so a point at 50 takes the height of the nearest edge point, here
        // the last corner.
        Assert.Equal(30f, ground.HeightAt(50f, 50f));
        // Three columns by two rows need six heights, and one is given.
        Assert.NotNull(new HeightFieldAsset { Columns = 3, Rows = 2, Heights = [0f] }.Problem());
    }
}
