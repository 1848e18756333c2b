using System.Collections;
using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Routines;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Level;

// The end of an attempt: completion with its reward and count-ups, the rewarded double, failure, the
// rewarded skip, and the two calls that end the opening orbit and the loading panel.
public sealed partial class GamePlay
{
    const float ResultPanelDelay = 7f;
    const int CoinsPerLevel = 500;
    const int LeastPayment = 1;
    const int LastRecordedLevel = 25;
    const int NextLevelButtonLimit = 350;
    const int DeductionStep = 5;
    const int PaymentStep = 10;

    // Each step of a count-up waits at least one frame.
    static readonly WaitSeconds DeductionWait = new(0.001f);
    static readonly WaitSeconds PaymentWait = new(0.00001f);

    /// <summary>Pays the level (500 per level less the deduction, at least 1), records it done and shows the result 7 s later.</summary>
    public void LevelComplete()
    {
        GamePlayPanel?.SetActive(false);
        OrbitCar();
        CallLater(nameof(ShowPanelLevelCom), ResultPanelDelay);
        PayAndRecord();
    }

    // The payment and the record of a finish, also when the attempt ends before its result is shown.
    void PayAndRecord()
    {
        var level = L;
        if (NextLevelBtn.IsAlive())
            NextLevelBtn.Interactable = level < NextLevelButtonLimit;
        Host.Log.Info(string.Concat("Damage...", DamageDeduction.ToString(CultureInfo.InvariantCulture)));
        RewardAmount = level * CoinsPerLevel;
        TotalGivenAmount = RewardAmount - DamageDeduction;
        if (TotalGivenAmount <= LeastPayment)
            TotalGivenAmount = LeastPayment;
        Show(RewardText, RewardAmount);
        CashBalance.Add(Host.Settings, TotalGivenAmount);
        // The scene's own name, so the menu finds the progress under the mode it shows.
        var scene = Host.ActiveSceneName;
        if (level >= 1 && level <= LastRecordedLevel && !string.IsNullOrEmpty(scene))
            Host.Settings.SetInt(SettingKeys.LevelDone(scene, level), SettingKeys.Done);
    }

    /// <summary>Shows the result panel and unmutes its coin sound.</summary>
    public void ShowPanelLevelCom()
    {
        GameCopmletePanel?.SetActive(true);
        Host.BuildSceneAhead(MenuScene);
        if (CoinCollected.IsAlive())
            CoinCollected.Mute = false;
    }

    /// <summary>Starts the deduction count-up (the payment's follows it) and the coin sound.</summary>
    public void startCounting()
    {
        StartRoutine(DamageDeductionNumber(), nameof(DamageDeductionNumber));
        if (CoinCollected.IsAlive())
            CoinCollected.PlayOneShot(CoinCollected.Clip);
        CoinsEarnedtext?.SetActive(true);
    }

    /// <summary>Counts the deduction up by 5 a frame to its exact amount, then starts <see cref="TotalCoinsWon"/>.</summary>
    /// <remarks>The position is kept for the whole scene: a later count-up goes on from it.</remarks>
    public IEnumerator DamageDeductionNumber()
    {
        do
            yield return DeductionWait;
        while (!CountedUp(ref tempdeductionamount, DamageDeduction, DeductionStep, DamageDeductionText));
        StartRoutine(TotalCoinsWon(), nameof(TotalCoinsWon));
    }

    /// <summary>Counts the payment up by 10 a frame to its exact amount, then mutes the coin sound.</summary>
    /// <remarks>The position is kept for the whole scene: a later count-up goes on from it.</remarks>
    public IEnumerator TotalCoinsWon()
    {
        do
            yield return PaymentWait;
        while (!CountedUp(ref tempwonamount, TotalGivenAmount, PaymentStep, RewardReceived));
        if (CoinCollected.IsAlive())
            CoinCollected.Mute = true;
    }

    /// <summary>
    /// One frame of a count-up: moves <paramref name="position"/> on by <paramref name="step"/> and shows it while it is
    /// below <paramref name="amount"/>; once it is not, shows the exact amount and returns true.
    /// </summary>
    static bool CountedUp(ref int position, int amount, int step, TextWidget? text)
    {
        if (position < amount)
        {
            position += step;
            Show(text, position);
            return false;
        }
        Show(text, amount);
        return true;
    }

    /// <summary>Hides <see cref="CCoin"/>.</summary>
    public void doublereward() => CCoin?.SetActive(false);

    /// <summary>Pays this completion's coins once more and shows twice the payment.</summary>
    /// <remarks>After a restart the payment is 0, so a late grant pays nothing.</remarks>
    public void DoubleRewardGiven()
    {
        var paid = TotalGivenAmount;
        if (DoubleRewardButton.IsAlive())
            DoubleRewardButton.Interactable = false;
        TotalGivenAmount = paid * 2;
        Show(RewardText, TotalGivenAmount);
        // Taking the single payment back and adding the double comes to adding it once more.
        CashBalance.Add(Host.Settings, paid);
        Host.Log.Info("Rewardedoubledornot");
    }

    /// <summary>Fails the level: the fail panel, the clock stopped, an interstitial and "LevelFail_" with the level.</summary>
    public void faillevel()
    {
        LevelFailPanel?.SetActive(true);
        Host.BuildSceneAhead(MenuScene);
        Health = FullHealth;
        JeeepBehavior.hit = false;
        MineExplosion.a = false;
        Time.TimeScale = 0f;
        var adverts = Adverts;
        adverts?.ShowInterstitial();
        adverts?.LogEvent(AnalyticsEvents.LevelFail(Math.Max(0, L)));
    }

    /// <summary>Asks for a rewarded advert that skips the level; the skip waits for a completed advert.</summary>
    public void SkipLevel()
    {
        Time.TimeScale = 1f;
        level_skip = true;
        ShowLoading();
        Adverts?.ShowRewarded();
    }

    /// <summary>Ends the opening orbit and shows the driving panel.</summary>
    public void rotatecamstart()
    {
        if (OrbitCamera() is { } camera)
        {
            camera.rotatecam = false;
            camera.rotX = OrbitEndYaw;
            camera.rotY = OrbitEndPitch;
        }
        GamePlayPanel?.SetActive(true);
    }

    /// <summary>Hides the loading panel and the medium rectangle.</summary>
    public void LoadingComplete()
    {
        LoadingPanel?.SetActive(false);
        Adverts?.HideMrecBanner();
    }

    static void Show(TextWidget? text, int amount)
    {
        if (text.IsAlive())
            text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
