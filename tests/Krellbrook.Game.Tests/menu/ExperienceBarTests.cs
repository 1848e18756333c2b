/*
 * Drives XpCarUnlock through its start and its UnlockImage steps, and checks both the widgets and
 * the saved settings. xUnit makes a new instance for each test case, so each has its own host and
 * settings, released by Dispose. Tests seed the settings first and then call Start, because the
 * component picks its target car and opening progress when it starts. After that each UnlockImage
 * call adds 0.1 to the saved progress, until a full bar unlocks the target.
 */
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Menu;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Menu;

/// <summary>The experience bar's float steps, its target and the unlock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ExperienceBarTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().WithSdks().Build();
    /// <summary>
    /// Car n has its sprite at index n - 1, named "car1" to "car8".
    /// </summary>
    readonly SpriteAsset[] _sprites = Enumerable.Range(1, 8).Select(n => new SpriteAsset("car" + n, Color.White)).ToArray();
    XpCarUnlock _bar = null!;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the bar and runs the one frame in which it starts; settings written later do not
    /// change the target. The fill 0.3, slider 7 and text "scene" are marks that reveal whether the
    /// component has written to a widget.
    /// </summary>
    XpCarUnlock Start()
    {
        var obj = _t.Create("XpBar");
        _bar = obj.AddComponent(new XpCarUnlock
        {
            CarsSprite = _sprites,
            CarFill = _t.Create("Fill", obj.Transform).AddComponent(new ImageWidget { FillAmount = 0.3f }),
            CarBackground = _t.Create("Back", obj.Transform).AddComponent<ImageWidget>(),
            XPFill = _t.Create("Slider", obj.Transform).AddComponent(new SliderWidget { MaxValue = 100f, Value = 7f }),
            Xppecentage = _t.Create("Percent", obj.Transform).AddComponent(new TextWidget { Text = "scene" }),
        });
        _t.Frames(1);
        return _bar;
    }

    /// <summary>
    /// Reads the stored progress, not the widgets, since the two differ after an unlock: the bar
    /// shows full while the store is back at 0.
    /// </summary>
    float Xp => _t.Settings.GetFloat(SettingKeys.Xp);

    [Fact]
    public void Ten_float_steps_read_10_to_100_per_cent_and_the_tenth_unlocks_car_1()
    {
        Start();
        Assert.Equal(1, _bar.i);
        Assert.Same(_sprites[0], _bar.CarFill!.Sprite);
        Assert.Same(_sprites[0], _bar.CarBackground!.Sprite);
        Assert.Equal(FillKind.Horizontal, _bar.CarFill.FillKind);
        // With nothing saved the bar opens empty, whatever the scene drew.
        Assert.Equal(0f, _bar.CarFill.FillAmount);
        Assert.Equal("0%", _bar.Xppecentage!.Text);
        Assert.Equal(0f, _bar.XPFill!.Value);

        // Each sum is the one before plus 0.1f in single precision, compared exactly. The seventh
        // is 0.7000000477, not the literal 0.7f, which is 0.6999999881. The text must still read a
        // whole "70%".
        float[] sums = [0.1f, 0.2f, 0.3000000119f, 0.4f, 0.5f, 0.6000000238f, 0.7000000477f, 0.8000000715f, 0.9000000954f];
        for (var step = 0; step < 9; step++)
        {
            _bar.UnlockImage();
            Assert.Equal(sums[step], Xp);
            Assert.Equal((step + 1) * 10 + "%", _bar.Xppecentage.Text);
            Assert.Equal(sums[step] * 100f, _bar.XPFill!.Value);
            Assert.Equal(0, _t.Settings.GetInt("car1"));
        }

        // Ten additions of 0.1f give about 1.0000001, yet the fill must read exactly 1. The unlock
        // stores 2 for the car, selects it and resets the saved progress, while the widgets keep
        // showing the full bar.
        _bar.UnlockImage();
        Assert.Equal("100%", _bar.Xppecentage.Text);
        Assert.Equal(1f, _bar.CarFill.FillAmount);
        Assert.Equal(2, _t.Settings.GetInt("car1"));
        Assert.Equal(1, _t.Settings.GetInt(SettingKeys.Car));
        Assert.Equal(0f, Xp);

        // The target stays until the next start.
        _bar.UnlockImage();
        // Counting restarts from the stored 0, still towards car 1 although it is now owned.
        Assert.Equal("10%", _bar.Xppecentage.Text);
        Assert.Equal(1, _bar.i);
    }

    /// <summary>
    /// The target is the lowest gap, not the car after the highest owned: with 1, 2, 5 and 8 owned
    /// it is 3, and with only 2 owned it is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new[] { 1, 2, 5, 8 }, 3)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 8)]
    public void The_target_is_the_first_car_not_owned(int[] owned, int target)
    {
        foreach (var car in owned)
            _t.Settings.SetInt(SettingKeys.CarOwned(car), 2);
        Start();
        Assert.Equal(target, _bar.i);
        Assert.Same(_sprites[target - 1], _bar.CarFill!.Sprite);
    }

    [Theory]
    [InlineData(0.1f, "10%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.3000000119f, "30%")]
    [InlineData(0.9000000954f, "90%")]
    public void The_bar_opens_on_the_saved_progress(float saved, string text)
    {
        _t.Settings.SetFloat(SettingKeys.Xp, saved);
        Start();
        Assert.Equal(text, _bar.Xppecentage!.Text);
        Assert.Equal(saved * 100f, _bar.XPFill!.Value);
        Assert.Equal(saved, _bar.CarFill!.FillAmount);
        // Showing it saves nothing: the progress moves only by steps.
        Assert.Equal(saved, Xp);
    }

    [Fact]
    public void Progress_saved_at_one_half_carries_on_and_the_fifth_further_step_unlocks()
    {
        _t.Settings.SetFloat(SettingKeys.Xp, 0.5f);
        Start();
        _bar.UnlockImage();
        Assert.Equal("60%", _bar.Xppecentage!.Text);
        // The first step reached 0.6 and these three reach 0.9, so the car must still be locked;
        // the next step fills the bar.
        for (var step = 0; step < 3; step++)
            _bar.UnlockImage();
        Assert.Equal(0, _t.Settings.GetInt("car1"));
        _bar.UnlockImage();
        Assert.Equal(2, _t.Settings.GetInt("car1"));
    }

    [Fact]
    public void With_every_car_owned_nothing_shows_and_steps_change_nothing()
    {
        for (var car = 1; car <= 8; car++)
            _t.Settings.SetInt(SettingKeys.CarOwned(car), 2);
        // A selected car other than 0 would expose a step that still changed the selection.
        _t.Settings.SetInt(SettingKeys.Car, 4);
        Start();
        Assert.Null(_bar.CarFill!.Sprite);
        Assert.Equal(FillKind.None, _bar.CarFill.FillKind);
        _bar.UnlockImage();
        // The key must not exist at all; reading 0 would not tell an untouched setting from a
        // written 0.
        Assert.False(_t.Settings.HasKey(SettingKeys.Xp));
        Assert.Equal("scene", _bar.Xppecentage!.Text);
        Assert.Equal(7f, _bar.XPFill!.Value);
        Assert.Equal(4, _t.Settings.GetInt(SettingKeys.Car));
    }
}
