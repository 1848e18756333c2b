/*
 * Checks which material CarPaint puts on a car's meshes for a saved colour number. The constructor
 * builds the car afresh for each test: chassis and bonnet wear the material given to CarPaint as
 * its own paint, and the bumper wears another. A test saves a number in the settings, lets a frame
 * or a switch-on pass, then reads the materials back from the meshes.
 */
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Level;

/// <summary>The car's paint follows the saved colour choice on its body panels only, and only for a colour that exists.</summary>
[Collection(GameStateCollection.Name)]
public sealed class CarPaintTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    readonly MaterialAsset _own = new("own paint", Color.White);
    readonly MaterialAsset _trim = new("trim", Color.Black);
    /// <summary>
    /// The order matters: the saved number is an index into this array, so 2 means blue.
    /// </summary>
    readonly MaterialAsset[] _colours = [new("white", Color.White), new("black", Color.Black), new("blue", new Color(0f, 0f, 1f))];
    readonly MeshVisual _body;
    readonly MeshVisual _bonnet;
    readonly MeshVisual _bumper;
    readonly SceneObject _car;

    public CarPaintTests()
    {
        _car = _t.Create("car");
        _body = Mesh("Chassis", _own);
        _bonnet = Mesh("Bonnet", _own);
        // The bumper's material differs from the car's own paint, which is what should keep it
        // from being recoloured.
        _bumper = Mesh("Bumper", _trim);
        var paint = _car.AddComponent<CarPaint>();
        paint.Paint = _own;
        paint.Colours = _colours;
    }

    public void Dispose() => _t.Dispose();

    MeshVisual Mesh(string name, MaterialAsset material)
    {
        var mesh = _t.Create(name, _car.Transform).AddComponent<MeshVisual>();
        mesh.Material = material;
        return mesh;
    }

    /// <summary>
    /// With three colours the valid indices are 0 to 2, so 3 and -1 are the nearest misses on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(2, "blue")]
    [InlineData(0, "white")]
    [InlineData(1, "black")]
    [InlineData(3, "own paint")]
    [InlineData(-1, "own paint")]
    public void The_saved_colour_paints_the_body_and_an_unknown_one_leaves_the_cars_own_paint(int saved, string wanted)
    {
        _t.Settings.SetInt(SettingKeys.JeepText, saved);

        _t.Frames(1);

        Assert.Equal(wanted, _body.Material?.Name);
        Assert.Equal(wanted, _bonnet.Material?.Name);
        Assert.Same(_trim, _bumper.Material);
    }

    [Fact]
    public void A_colour_saved_while_the_car_is_switched_off_shows_when_it_is_switched_on_again()
    {
        // 7 matches no colour, so the frame leaves the own paint on and the later change to blue
        // can only come from the 2.
        _t.Settings.SetInt(SettingKeys.JeepText, 7);
        _t.Frames(1);
        _car.SetActive(false);
        _t.Settings.SetInt(SettingKeys.JeepText, 2);
        Assert.Same(_own, _body.Material);

        _car.SetActive(true);

        // No frame has run since the switch-on, so activation itself must apply the colour.
        Assert.Equal("blue", _body.Material?.Name);
        Assert.Equal(2, _car.GetComponent<CarPaint>()!.Shown);
    }
}
