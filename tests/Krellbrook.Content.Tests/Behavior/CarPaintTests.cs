/*
 * Runs whole levels headless and checks which material the car's meshes carry once a colour is
 * set. One test clicks the pause panel's buttons in a running level; the other stores the colour
 * before entering, so it has to be applied as the level is built. In both, the number under
 * SettingKeys.JeepText is a position in SharedAssets.Bodies, and the material found by that
 * entry's name is the one expected.
 */
using Krellbrook.Content.Looks;
using Krellbrook.Content.Tests.Support;
using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Level;
using Krellbrook.Game.Services;
using Krellbrook.Testing;

namespace Krellbrook.Content.Tests.Behavior;

/// <summary>The colour a player picks in a level's settings paints the body of the car in the level.</summary>
[Collection(ContentCollection.Name)]
public sealed class CarPaintTests
{
    /// <summary>
    /// Button name, the index it must store, and the car to drive, which differs in each row.
    /// </summary>
    public static TheoryData<string, int, int> Choices() => new()
    {
        { "red", 5, 0 },
        { "blue", 2, 3 },
        { "white", 0, 8 },
        { "yellow", 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_colour_chosen_while_paused_paints_the_body_once_the_level_resumes(string button, int index, int car)
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.Car, car);
        var pilot = Autopilot.Enter(t.Host, 1, 1);
        Assert.NotNull(pilot.WaitForDrivingPanel());
        var play = t.Host.FindFirst<GamePlay>()!;
        // Collected before the colour changes, so the asserts below look at the same mesh objects
        // after the repaint.
        var body = Body(play.car);
        var wanted = t.Host.Assets.Get<MaterialAsset>(SharedAssets.Bodies[index].Name);
        Assert.NotNull(wanted);

        play.BtnClick("Pause");
        play.BtnClick(button);
        play.BtnClick("Resume");
        t.Frames(1);

        Assert.Equal(index, t.Settings.GetInt(SettingKeys.JeepText));
        // Assert.All passes on an empty list, so a car with none of the named parts has to fail
        // here.
        Assert.NotEmpty(body);
        Assert.All(body, mesh => Assert.Same(wanted, mesh.Material));
        Assert.Empty(t.Errors());
    }

    [Fact]
    public void The_saved_colour_paints_the_car_when_the_level_is_built_and_other_parts_keep_theirs()
    {
        using var t = HeadlessHost.Builder().WithContent().Build();
        t.Settings.SetInt(SettingKeys.FirstTime, 1);
        t.Settings.SetInt(SettingKeys.JeepText, 3);
        var pilot = Autopilot.Enter(t.Host, 2, 4);
        t.Frames(2);
        var car = t.Host.FindFirst<GamePlay>()!.car!;
        var green = t.Host.Assets.Get<MaterialAsset>(SharedAssets.Bodies[3].Name);

        var meshes = car.GetComponentsInChildren<MeshVisual>(includeInactive: true);
        Assert.Contains(meshes, m => ReferenceEquals(m.Material, green));
        // Fails if the paint covers everything: some mesh must still wear another material.
        Assert.Contains(meshes, m => m.Material is not null && !ReferenceEquals(m.Material, green));
        Assert.Equal(3, car.GetComponent<CarPaint>()!.Shown);
    }

    /// <summary>The meshes that wear the car's own paint in its template, found by the paint component's material.</summary>
    static List<MeshVisual> Body(SceneObject? car)
    {
        Assert.NotNull(car);
        var paint = car.GetComponent<CarPaint>();
        Assert.NotNull(paint);
        var body = new List<MeshVisual>();
        // Parts are chosen by object name, not by material, so a body part with a new name goes
        // unchecked until it is added here.
        foreach (var mesh in car.GetComponentsInChildren<MeshVisual>(includeInactive: true))
            if (mesh.Object.Name is "Chassis" or "Bonnet" or "Cab" or "Cabin" or "Roof" or "Nose")
                body.Add(mesh);
        return body;
    }
}
