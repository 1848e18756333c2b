using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Menu;

/// <summary>
/// The experience bar: progress in tenths towards the first car not owned, saved as "xp"; the tenth step
/// makes that car owned and selected and starts again from 0.
/// </summary>
/// <remarks>
/// All of the arithmetic is in 32-bit floats, so the saved sums run 0.1, 0.2, 0.3000000119 … 1.0000001192
/// and the tenth step passes the 0.99 threshold. The target is chosen once, when the component starts, and
/// the bar then shows the saved progress.
/// </remarks>
public sealed class XpCarUnlock : Behaviour
{
    const float Step = 0.1f;
    const float UnlockAt = 0.99f;
    const int FirstCar = 1;
    const int LastCar = 8;

    /// <summary>The picture of car n at index n − 1, for cars 1 to 8.</summary>
    public SpriteAsset[] CarsSprite = [];

    /// <summary>The target car's picture; its fill shows the progress.</summary>
    public ImageWidget? CarFill;

    /// <summary>The same picture, behind <see cref="CarFill"/>.</summary>
    public ImageWidget? CarBackground;

    /// <summary>The progress times 100.</summary>
    public SliderWidget? XPFill;

    /// <summary>The progress as a whole percentage followed by "%".</summary>
    public TextWidget? Xppecentage;

    /// <summary>The target car, 1 to 8; past 8 there is none.</summary>
    [NotStored] public int i;

    protected override void Start()
    {
        var settings = Host.Settings;
        i = FirstCar;
        while (i <= LastCar && settings.GetInt(SettingKeys.CarOwned(i)) == SettingKeys.Done)
            i++;
        if (!HasTarget)
            return;
        var sprite = i - 1 < CarsSprite.Length ? CarsSprite[i - 1] : null;
        if (CarFill.IsAlive())
        {
            CarFill.Sprite = sprite;
            if (CarFill.FillKind == FillKind.None)
                CarFill.FillKind = FillKind.Horizontal;
        }
        if (CarBackground.IsAlive())
            CarBackground.Sprite = sprite;
        // The bar opens on the saved progress, not on the scene's empty look.
        ShowProgress(settings.GetFloat(SettingKeys.Xp));
    }

    void ShowProgress(float xp)
    {
        var percent = xp * 100f;
        if (XPFill.IsAlive())
            XPFill.Value = percent;
        if (Xppecentage.IsAlive())
            Xppecentage.Text = string.Concat(((int)MathF.Floor(percent)).ToString(CultureInfo.InvariantCulture), "%");
        if (CarFill.IsAlive())
            CarFill.FillAmount = xp;
    }

    bool HasTarget => i >= FirstCar && i <= LastCar;

    /// <summary>One step of progress; the step that reaches 0.99 makes the target car owned and selected and saves 0.</summary>
    public void UnlockImage()
    {
        if (!HasTarget)
            return;
        var settings = Host.Settings;
        var xp = settings.GetFloat(SettingKeys.Xp) + Step;
        settings.SetFloat(SettingKeys.Xp, xp);
        ShowProgress(xp);
        if (xp >= UnlockAt)
        {
            settings.SetInt(SettingKeys.CarOwned(i), SettingKeys.Done);
            settings.SetFloat(SettingKeys.Xp, 0f);
            settings.SetInt(SettingKeys.Car, i);
        }
    }
}
