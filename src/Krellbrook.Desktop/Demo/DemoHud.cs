/*
 * Turns the car's speed and the running time into two fill amounts and a number at each update,
 * skipping widgets that are not set. The texts come from a table filled once, so no number is
 * formatted per frame.
 */
using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;

namespace Krellbrook.Desktop.Demo;

/// <summary>Keeps the showcase's speed gauge and read-out in step with the car, from texts made once.</summary>
[RunOrder(50)]
public sealed class DemoHud : Behaviour
{
    const int MaxKmh = 120;
    static readonly string[] Numbers = MakeNumbers();

    public DemoDrive? Car;
    public ImageWidget? Gauge;
    public TextWidget? Readout;
    public ImageWidget? Fuel;

    protected override void Update()
    {
        if (!Car.IsAlive())
            return;
        // 8 m/s gives 28.8, rounded to 29; the clamp also keeps the index inside Numbers.
        var kmh = Math.Clamp((int)MathF.Round(Car.Speed * 3.6f), 0, MaxKmh);
        if (Gauge is not null)
            Gauge.FillAmount = kmh / (float)MaxKmh * 0.75f;
        if (Readout is not null)
            Readout.Text = Numbers[kmh];
        if (Fuel is not null)
            Fuel.FillAmount = Math.Max(0.15f, 0.8f - (float)Time.Now * 0.004f);
    }

    static string[] MakeNumbers()
    {
        var numbers = new string[MaxKmh + 1];
        for (var i = 0; i <= MaxKmh; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
