using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Physics;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;
using Krellbrook.Game.Vehicle;

namespace Krellbrook.Game.Level;

// The level's frame step: it turns the flags of the car, the mines, the rewarded adverts and the
// level's own buttons into the flow of an attempt.
public sealed partial class GamePlay
{
    const float PowerDrainPerSecond = 0.1f;
    const float EndOfAttemptDelay = 2f;
    const int LevelsPerMode = 25;
    const int LastHolderLevel = 150;
    const float StrikeSeconds = 1.5f;

    public const string HazardFailure = "YOU HIT A HAZARD! STRIPED OBSTACLES END THE LEVEL ON CONTACT.";
    public const string MineFailure = "A LAND MINE WENT OFF UNDER YOUR CAR.";
    public const string WreckFailure = "YOUR CAR TOOK TOO MUCH DAMAGE.";

    /// <summary>The flash of a hazard that ends the level, made where the car touched it.</summary>
    public Template? StrikeEffect;

    /// <summary>The fail panel's line that says what ended the level.</summary>
    public TextWidget? FailReason;

    // Health, coins deducted and engine power lost for Damage1 to Damage4 (a mine).
    static readonly (float Health, int Coins, float Power)[] DamageTable =
    [
        (2f, 30, 10f),
        (5f, 60, 20f),
        (10f, 90, 30f),
        (100f, 120, 0f),
    ];

    // Runs in every frame of the scene, paused or not, with the clock stopped or not.
    protected override void Update()
    {
        TakeGrantedSkip();
        skippylevel?.SetActive(true);
        if (levelnumber.IsAlive())
            levelnumber.Object.SetActive(true);
        DrainPowerMode();
        if (Restart)
            RestartInPlace();
        if (Next)
            NextLevelInPlace();
        DetectCompletion();
        DetectFatalObstacle();
        DetectEmptyHealth();
        ApplyDamage();
        ShowGear();
        if (DoubleRewardBool)
        {
            DoubleRewardBool = false;
            DoubleRewardGiven();
        }
    }

    void TakeGrantedSkip()
    {
        if (!levelskip)
            return;
        levelskip = false;
        var settings = Host.Settings;
        if (settings.GetInt(SettingKeys.Level) < L)
            settings.SetInt(SettingKeys.Level, L);
        Next = true;
    }

    // A full gauge lasts 10 s of game time.
    void DrainPowerMode()
    {
        if (!_powerGauge.IsAlive())
            return;
        if (_powerGauge.FillAmount > 0f && X4by4)
            _powerGauge.FillAmount -= PowerDrainPerSecond * Time.DeltaTime;
        if (_powerGauge.FillAmount == 0f)
        {
            X4by4 = false;
            PowerModeOnBtn?.SetActive(true);
            PowerModeOffBtn?.SetActive(false);
        }
    }

    void RestartInPlace()
    {
        Restart = false;
        Time.TimeScale = 1f;
        EndAttempt();
        StartAttemptInPlace(newCourse: false);
    }

    // Only a granted skip asks for it: the level moves on without a scene load, a payment or a record.
    void NextLevelInPlace()
    {
        Next = false;
        Time.TimeScale = 1f;
        EndAttempt();
        // The slot by the holder table, not child L - 1: a holder of 25 has no child 25 for a skip from level 26.
        HolderChild(L)?.SetActive(false);
        L++;
        StartAttemptInPlace(newCourse: true);
    }

    /// <summary>What ends every attempt, in place or by a next-level button: full health, the attempt reset, the double offered again and the car put away.</summary>
    void EndAttempt()
    {
        Health = FullHealth;
        a = false;
        AttemptReset();
        if (DoubleRewardButton.IsAlive())
            DoubleRewardButton.Interactable = true;
        car?.SetActive(false);
    }

    // A new attempt at level L in this scene: its slot, its course when it is a new level, the car at its
    // start, the opening orbit, the level number and the sky.
    void StartAttemptInPlace(bool newCourse)
    {
        HolderChild(L)?.SetActive(true);
        if (newCourse)
            ReplaceCourse();
        PutCarAtStart();
        BeginAttempt();
        ShowLevelNumber();
        MineExplosion.a = false;
        SkyStep();
    }

    // The next level is driven on its own course: the old one goes at once (hidden now, so its "startpos"
    // and "finish" are no longer found, destroyed at the end of the frame) and the new L's is built.
    void ReplaceCourse()
    {
        if (_course.IsAlive())
        {
            _course.SetActive(false);
            Destroy(_course);
        }
        _course = BuildCourse(L);
    }

    void DetectCompletion()
    {
        if (!JeeepBehavior.Level_Complete)
            return;
        JeeepBehavior.Level_Complete = false;
        CallLater(nameof(LevelComplete), EndOfAttemptDelay);
    }

    // Once a mine has exploded, its own damage fails the level.
    void DetectFatalObstacle()
    {
        if (!JeeepBehavior.levelfail || !JeeepBehavior.hit || MineExplosion.a)
            return;
        GamePlayPanel?.SetActive(false);
        JeeepBehavior.levelfail = false;
        Strike();
        TellFailure(HazardFailure);
        CallLater(nameof(faillevel), EndOfAttemptDelay);
    }

    // Refilling the slider at once makes this fire once per empty health.
    void DetectEmptyHealth()
    {
        if (Health > 0f)
            return;
        GamePlayPanel?.SetActive(false);
        Health = FullHealth;
        TellFailure(MineExplosion.a ? MineFailure : WreckFailure);
        CallLater(nameof(faillevel), EndOfAttemptDelay);
    }

    /// <summary>The flash and bang of a hazard where the car touched it; gone before the failure stops the clock.</summary>
    void Strike()
    {
        if (StrikeEffect is null || !car.IsAlive())
            return;
        if (Host.Instantiate(StrikeEffect, car.Transform.Position, Quaternion.Identity) is { } effect)
            Destroy(effect, StrikeSeconds);
    }

    void TellFailure(string reason)
    {
        if (FailReason.IsAlive())
            FailReason.Text = reason;
    }

    // Health is tested once, before the flags: damage that empties it is caught by the next frame.
    void ApplyDamage()
    {
        if (Health <= 0f)
            return;
        if (Taken(ref JeeepBehavior.Damage1))
            TakeDamage(0);
        if (Taken(ref JeeepBehavior.Damage2))
            TakeDamage(1);
        if (Taken(ref JeeepBehavior.Damage3))
            TakeDamage(2);
        if (Taken(ref JeeepBehavior.Damage4))
            TakeDamage(3);
    }

    /// <summary>True once for a raised flag, which it lowers.</summary>
    static bool Taken(ref bool flag)
    {
        var raised = flag;
        flag = false;
        return raised;
    }

    void TakeDamage(int band)
    {
        var (health, coins, power) = DamageTable[band];
        if (HitAudioSource.IsAlive())
            HitAudioSource.PlayOneShot(HitAudioClip);
        Health -= health;
        DamageDeduction += coins;
        // Below zero the throttle would drive the car the wrong way; without power it only stands.
        if (power > 0f)
            OffroadCarController.MotorPower = MathF.Max(0f, OffroadCarController.MotorPower - power);
    }

    void ShowGear()
    {
        if (value == 1)
        {
            Farward = true;
            ShowOnGearButton(ReverseImage);
        }
        else
        {
            Farward = false;
        }
        if (value == 0)
        {
            ShowOnGearButton(FarwardSprite);
            Reverse = true;
        }
        else
        {
            Reverse = false;
        }
        if (Farward)
        {
            RaceButton?.SetActive(true);
            if (_raceDrive.IsAlive())
                _raceDrive.Enabled = true;
            ReverseButton?.SetActive(false);
        }
        else if (Reverse)
        {
            if (_raceDrive.IsAlive())
                _raceDrive.Enabled = false;
            ReverseButton?.SetActive(true);
        }
    }

    void ShowOnGearButton(SpriteAsset? sprite)
    {
        if (_gearImage.IsAlive())
            _gearImage.Sprite = sprite;
    }

    /// <summary>What every new attempt starts from; power mode, head lamps and pending rewards stay.</summary>
    void AttemptReset()
    {
        // A finish of the attempt that ends here is still paid and recorded; only its result panel (with
        // the count-ups it starts) and its closing orbit belong to the old attempt and are dropped.
        if (IsCallPending(nameof(LevelComplete)))
        {
            CancelCall(nameof(LevelComplete));
            PayAndRecord();
        }
        CancelCall(nameof(ShowPanelLevelCom));
        // A failure scheduled by the attempt that ends here must not fail the new one.
        CancelCall(nameof(faillevel));
        Farward = false;
        DamageDeduction = 0;
        RewardAmount = 0;
        TotalGivenAmount = 0;
        dw = false;
        value = 1;
        Reverse = false;
        DoubleRewardBool = false;
    }

    /// <summary>The holder's slot for level <paramref name="level"/>: 1 to 25 use child L - 1, and each further 25 levels to 150 use the slots again.</summary>
    SceneObject? HolderChild(int level)
    {
        if (SlotIndex(level) is not { } index || !Levels.IsAlive())
            return null;
        return index < Levels.Transform.ChildCount ? Levels.Transform.GetChild(index).Object : null;
    }

    /// <summary>The holder slot of <paramref name="level"/>, which also names its course; null outside 1 to 150.</summary>
    static int? SlotIndex(int level) =>
        level < 1 || level > LastHolderLevel ? null : (level - 1) % LevelsPerMode;

    // The car back at the start, at rest, with its drive on and the finish armed again.
    void PutCarAtStart()
    {
        if (!car.IsAlive())
            return;
        var start = Host.FindWithTag("startpos");
        if (start is null)
            Host.Log.Error($"{this}: no active object tagged \"startpos\"; the car stays where it is.");
        else
        {
            car.Transform.Position = start.Transform.Position;
            car.Transform.Rotation = start.Transform.Rotation;
        }
        if (Host.FindWithTag("finish")?.GetComponent<ColliderBox>() is { } finish)
            finish.Enabled = true;
        if (car.GetComponent<PhysicsBody>() is { } body)
            body.IsKinematic = false;
        car.SetActive(true);
        if (car.GetComponent<OffroadCarController>() is { } drive)
            drive.Enabled = true;
    }

    void BeginAttempt()
    {
        RestorePowerAndSpeed();
        StartOpeningOrbit();
        LevelFailPanel?.SetActive(false);
    }
}
