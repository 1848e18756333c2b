using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Menu;

// The garage: the car carousel, buying and selecting cars, and choosing and buying tyres.
public sealed partial class GameManager
{
    const int LastCar = 8;
    const string FlashPanelCall = nameof(flashpanel);
    const float FlashSeconds = 1f;
    const string Selected = "SELECTED";
    const string Select = "SELECT";

    static readonly Vector3 GaragePosition = new(0.62f, -1.14f, 15.53f);

    // Tyres 2 to 6 (index tyre − 2).
    static readonly int[] TyrePrices = [5000, 7000, 10000, 15000, 20000];

    /// <summary>The price of car <paramref name="car"/> in coins: car n costs n times a unit that rises by pairs of cars; car 0 is free.</summary>
    public static int CarPriceOf(int car) => car switch
    {
        1 or 2 => car * 50000,
        3 or 4 => car * 100000,
        5 or 6 => car * 150000,
        7 or 8 => car * 200000,
        _ => 0,
    };

    /// <summary>The price of tyre <paramref name="tyre"/> (2 to 6) in coins; tyre 1 and any other number are free.</summary>
    public static int TyrePriceOf(int tyre) => tyre is >= 2 and <= 6 ? TyrePrices[tyre - 2] : 0;

    /// <summary>The garage's car buttons: "left" and "right" page through the cars, "select" selects the car on view.</summary>
    public void ChooseCar(string btn)
    {
        var settings = Host.Settings;
        if (btn == "left")
        {
            if (icar < 1)
            {
                HideCar(0);
                icar = LastCar;
            }
            else
            {
                HideCar(icar);
                icar--;
            }
            ShowCarOnView();
        }
        if (btn == "right")
        {
            if (icar < LastCar)
            {
                HideCar(icar);
                icar++;
            }
            else
            {
                HideCar(LastCar);
                icar = 0;
            }
            ShowCarOnView();
        }
        if (btn == "select")
        {
            settings.SetInt(SettingKeys.Car, icar);
            SetSelectLabel(Selected);
            Adverts?.LogEvent(AnalyticsEvents.CarSelected(icar));
        }
        if (icar == settings.GetInt(SettingKeys.Car))
        {
            SetSelectLabel(Selected);
            CarPrice?.SetActive(false);
        }
        else
        {
            SetSelectLabel(Select);
        }
        checktyre();
        Host.Log.Info(string.Concat("icar", icar.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Shows the select button for an owned car on view, else the buy button with the price.</summary>
    public void UnlockCheck()
    {
        var owned = icar >= 1 && Host.Settings.GetInt(SettingKeys.CarOwned(icar)) > 0;
        SelectBtn?.SetActive(owned);
        UnlockBtn?.SetActive(!owned);
        SetActive(carprice, !owned);
        CarPrice?.SetActive(!owned);
    }

    /// <summary>Buys the car on view for the price its price text shows, when the coins suffice; buying does not select it.</summary>
    public void UnlockCar()
    {
        // The price lives only in the text; a text that is not a number buys nothing.
        if (!carprice.IsAlive() || icar < 1
            || !int.TryParse(carprice.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var price))
            return;
        if (!CashBalance.TrySpend(Host.Settings, price))
            return;
        Host.Settings.SetInt(SettingKeys.CarOwned(icar), SettingKeys.Done);
        SelectBtn?.SetActive(true);
        UnlockBtn?.SetActive(false);
        SetActive(carprice, false);
        CarPrice?.SetActive(false);
        Adverts?.LogEvent(AnalyticsEvents.CarUnlocked(icar));
    }

    /// <summary>Puts the garage back on the selected car behind a flash of 1 s.</summary>
    public void backgarage()
    {
        flashypanel?.SetActive(true);
        foreach (var model in Cars)
            model?.SetActive(false);
        SelectBtn?.SetActive(true);
        UnlockBtn?.SetActive(false);
        SetActive(carprice, false);
        CarPrice?.SetActive(false);
        SetSelectLabel(Selected);
        var selected = Host.Settings.GetInt(SettingKeys.Car);
        ShowCar(selected);
        icar = selected;
        CallLater(FlashPanelCall, FlashSeconds);
    }

    /// <summary>Hides the flash panel.</summary>
    public void flashpanel() => flashypanel?.SetActive(false);

    /// <summary>The tyre buttons "tyre1" to "tyre6": shows that tyre and chooses it when it is free, bought, or paid for now.</summary>
    public void tyreSelection(string btn)
    {
        foreach (var tag in TyreTags)
            ShowTyreModels(tag, false);
        var tyre = Array.IndexOf(TyreTags, btn) + 1;
        if (tyre == 0)
            return;
        var settings = Host.Settings;
        ShowTyreModels(btn, true);
        if (tyre == 1)
        {
            settings.SetInt(SettingKeys.Tyre, 1);
        }
        else
        {
            var bought = SettingKeys.TyrePurchased(tyre - 1);
            if (settings.GetInt(bought) == 1)
            {
                settings.SetInt(SettingKeys.Tyre, tyre);
            }
            else if (CashBalance.TrySpend(settings, TyrePriceOf(tyre)))
            {
                settings.SetInt(SettingKeys.Tyre, tyre);
                if (tyre - 2 < tyrebtn.Length)
                    tyrebtn[tyre - 2]?.SetActive(false);
                settings.SetInt(bought, 1);
            }
        }
        Adverts?.LogEvent(AnalyticsEvents.TyreChosen(tyre));
    }

    void ShowCarOnView()
    {
        if ((uint)icar < (uint)Cars.Length && Cars[icar].IsAlive())
        {
            Cars[icar].Transform.LocalPosition = GaragePosition;
            Cars[icar].SetActive(true);
        }
        UnlockCheck();
        if (icar == 0)
        {
            SetActive(carprice, false);
            CarPrice?.SetActive(false);
            SelectBtn?.SetActive(true);
            UnlockBtn?.SetActive(false);
        }
        else if (carprice.IsAlive())
        {
            carprice.Text = CarPriceOf(icar).ToString(CultureInfo.InvariantCulture);
        }
    }

    void HideCar(int car)
    {
        if ((uint)car < (uint)Cars.Length)
            Cars[car]?.SetActive(false);
    }

    void SetSelectLabel(string label)
    {
        if (SelectBtn.IsAlive() && SelectBtn.Transform.ChildCount > 0 && SelectBtn.Transform.GetChild(0).Object.GetComponent<TextWidget>() is { } text)
            text.Text = label;
    }
}
