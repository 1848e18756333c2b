using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;

namespace Tavimor;

/// <summary>
/// "Next Free Spin" beside the prize wheel: a 30-minute countdown on the device clock from a start kept
/// under "TIMER_KEY" (saved when the application pauses). At zero it takes now as its new start and hides
/// its own object. It grants nothing.
/// </summary>
public sealed class TimerForSpin : Behaviour
{
    public const string TIMER_KEY = SettingKeys.TimerKey;

    public TextWidget? timerText;

    /// <summary>The countdown's length.</summary>
    public static readonly TimeSpan nextFreeTurn = new(0, 30, 0);

    [NotStored] public TimeSpan remainingTime;
    [NotStored] public DateTime timeStamp;

    DateTime LocalNow => Host.Platform.Clock.LocalNow;

    protected override void OnSwitchedOn()
    {
        var culture = CultureInfo.CurrentCulture;
        var saved = Host.Settings.GetString(TIMER_KEY, LocalNow.ToString(culture));
        // A text this culture cannot read starts the countdown at the earliest date, so it ends at once.
        if (!DateTime.TryParse(saved, culture, DateTimeStyles.None, out timeStamp))
            timeStamp = DateTime.MinValue;
    }

    protected override void Update()
    {
        try
        {
            remainingTime = nextFreeTurn - (LocalNow - timeStamp);
            if (!timerText.IsAlive())
                throw new InvalidOperationException("The free-spin countdown has no text to show it on.");
            timerText.SetText(CultureInfo.InvariantCulture,
                $"Next Free Spin: {remainingTime.Hours:D1}:{remainingTime.Minutes:D2}:{remainingTime.Seconds:D2}");
            if (remainingTime.TotalMinutes <= 0)
                ActivateFreeSpin();
        }
        catch (Exception e)
        {
            ActivateFreeSpin();
            Host.Log.Info(e.StackTrace ?? e.Message);
        }
    }

    void ActivateFreeSpin()
    {
        timeStamp = LocalNow;
        Object.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        Host.Settings.SetString(TIMER_KEY, timeStamp.ToString(CultureInfo.CurrentCulture));
        Host.Settings.Flush();
    }
}
