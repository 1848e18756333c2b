using System.Collections;
using System.Globalization;
using System.Numerics;
using Krellbrook.Engine;
using Krellbrook.Engine.Audio;
using Krellbrook.Engine.Interface;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Routines;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Services;
using Tavimor;

namespace Krellbrook.Game.Rewards.Wheel;

/// <summary>
/// The prize wheel: the spin button asks for a rewarded advert; the grant starts the spin, which turns the
/// wheel along the configured curve to a rest angle drawn from twelve. The sector whose trigger the pointer
/// entered last is paid into "cash" ("Try Again" pays nothing). Rim lights run an idle and a spin show.
/// </summary>
public sealed class FortuneWheel : Behaviour
{
    public const string COINS_COUNT = SettingKeys.CoinsCount;
    const string TryAgain = "Try Again";
    const int Draws = 12;
    const int EmptySlots = 7;
    const int SoundSources = 5;
    static readonly WaitSeconds WinShow = new(2.5f);
    static readonly WaitSeconds ChaserLead = new(0.05f);
    static readonly WaitSeconds ChaserLit = new(0.1f);
    static readonly WaitSeconds IdleStep = new(0.2f);
    static readonly WaitSeconds SweepLit = new(0.05f);

    /// <summary>Switched on at each spin's start.</summary>
    public Behaviour? anim;

    /// <summary>The spin button; the grant of a spin hides its object.</summary>
    public ButtonWidget? spinButton;

    /// <summary>Shown again after each payout (the object that carries <see cref="spinButton"/>).</summary>
    public SceneObject? SpinButton;

    public TextWidget? coinsText;
    public TextWidget? selectedText;

    /// <summary>The turning wheel, turned about z through its world angles.</summary>
    public Transform? wheelToRotate;
    public Transform? wheelPartsParent;
    public Transform? lightsParent;

    /// <summary>The win effect, shown while a paying prize is shown.</summary>
    public SceneObject? winParticles;

    /// <summary>The pointer's collider, which the sectors' triggers meet as the wheel turns.</summary>
    public Collider2D? pointer;

    [NotStored] int _selectReward;
    [NotStored] int _coins;

    /// <summary>Steps of the idle light alternation.</summary>
    [NotStored] public int count;
    [NotStored] public SoundSource[] audSource = [];
    [NotStored] public WheelPart[] wheelParts = [];
    [NotStored] public DotLight[] lightObjs = [];

    /// <summary>Index 0 the rest sprite, index 1 the lit one.</summary>
    [NotStored] public SpriteAsset?[] dots = [null, null];

    /// <summary>A spin is under way, from the rotation's first step to the payout.</summary>
    [NotStored] public bool spinning;

    /// <summary>The wheel created last; never cleared, so test it with <c>IsAlive()</c>.</summary>
    public static FortuneWheel? intsance;

    /// <summary>Pending rewarded reward: spin the wheel.</summary>
    public static bool Fortuewheel;

    [NotStored] public float anglePerReward;
    [NotStored] public float anglePerLight;

    /// <summary>The live wheel for its sectors and pegs, found lazily.</summary>
    internal static FortuneWheel? _instance;

    FortuneWheelConfig? Config => FortuneWheelConfig.Instance(Host);

    string[] Prizes => Config?.prizes ?? [];

    /// <summary>The number of prizes of the configuration.</summary>
    public int rewardCount => Prizes.Length;

    /// <summary>The coin counter shown on the wheel.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            if (coinsText.IsAlive())
                coinsText.Text = FortuneWheelConfig.GetValueFormated(value);
        }
    }

    /// <summary>The selected prize's index; writing clamps it into the prizes and, while standing, clears the selection text.</summary>
    public int SelectedReward
    {
        get => _selectReward;
        set
        {
            _selectReward = Math.Clamp(value, 0, Math.Max(0, rewardCount - 1));
            if (!spinning && selectedText.IsAlive())
                selectedText.Text = "";
        }
    }

    /// <summary>The live wheel: the bound one, else the first one found in <paramref name="host"/>'s loaded scenes.</summary>
    public static FortuneWheel? Instance(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!_instance.IsAlive() || _instance.Host != host)
            _instance = host.FindFirst<FortuneWheel>();
        return _instance;
    }

    protected override void OnCreated()
    {
        if (Config is { } config)
        {
            dots[0] = config.illuminatiDots.Length > 0 ? config.illuminatiDots[0] : null;
            dots[1] = config.illuminatiDots.Length > 1 ? config.illuminatiDots[1] : null;
        }
        Coins = Host.Settings.GetInt(COINS_COUNT, SettingKeys.CoinsCountDefault);
        if (spinButton.IsAlive())
            spinButton.Clicked += onClickSpinNow;
        intsance = this;
        spinning = false;

        var prizes = rewardCount;
        anglePerReward = prizes > 0 ? 360 / prizes : 0;
        wheelParts = ActiveBelow<WheelPart>(wheelPartsParent);
        for (var i = 0; i < prizes && i < wheelParts.Length; i++)
            wheelParts[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, -anglePerReward * i);

        lightObjs = ActiveBelow<DotLight>(lightsParent);
        var lights = lightObjs.Length;
        anglePerLight = 360 / (lights + EmptySlots);
        for (var i = 0; i < lights; i++)
        {
            var slot = i < EmptySlots ? i : i + EmptySlots;
            lightObjs[i].Transform.LocalEulerAngles = new Vector3(0f, 0f, -anglePerLight * slot);
        }

        audSource = new SoundSource[SoundSources];
        for (var i = 0; i < SoundSources; i++)
        {
            var source = Object.AddComponent<SoundSource>();
            source.PlayOnStart = false;
            source.Loop = false;
            audSource[i] = source;
        }

        AnimateWheel(true);
    }

    // The components of the shown objects from root down, parent before children. Works while the scene is
    // still being woken, when the objects below this one are not flagged active yet.
    static T[] ActiveBelow<T>(Transform? root) where T : class
    {
        var found = new List<T>();
        if (root.IsAlive())
            Collect(root, found);
        return found.ToArray();

        static void Collect(Transform node, List<T> into)
        {
            if (!node.Object.ActiveSelf)
                return;
            node.Object.GetComponents(into);
            for (var i = 0; i < node.ChildCount; i++)
                Collect(node.GetChild(i), into);
        }
    }

    /// <summary>The spin button: raises the pending spin and asks for a rewarded advert, at every tap.</summary>
    public void onClickSpinNow()
    {
        Fortuewheel = true;
        AdvertManager.GetInstance(Host)?.ShowRewarded();
    }

    /// <summary>Starts a spin; a wheel that is already spinning ignores it.</summary>
    public void StartSpin()
    {
        if (spinning)
            return;
        if (rewardCount == 0)
        {
            Host.Log.Info("The prize wheel has no prizes to spin for.");
            return;
        }
        if (anim.IsAlive())
            anim.Enabled = true;
        var k = Host.Platform.Random.Range(0, Draws);
        // Stops every routine of the wheel, so it comes before the rotation starts.
        AnimateWheel(false);
        var config = Config!;
        StartRoutine(RotateWheel(config.duration, config.speedMultiplier * 360 + anglePerReward * k), nameof(RotateWheel));
    }

    /// <summary>Turns the wheel from where it stands to <paramref name="maxAngle"/> over <paramref name="time"/> seconds, then stops.</summary>
    public IEnumerator RotateWheel(float time, float maxAngle)
    {
        var timer = 0f;
        spinning = true;
        var start = WheelAngle;
        var delta = maxAngle - start;
        var curve = Config?.animationCurve;
        while (timer < time)
        {
            WheelAngle = start + delta * (curve?.Evaluate(timer / time) ?? timer / time);
            timer += Time.DeltaTime;
            yield return null;
        }
        WheelAngle = start + delta;
        SelectUnseenRest();
        StartRoutine(ShowHideParticles(), nameof(ShowHideParticles));
    }

    // The sectors meet the pointer only in the 2-D world. While they cannot (the wheel's panel was closed
    // during the spin, or the spin was granted while it was shut) the sector under the pointer at rest is
    // read from the shapes, so the prize is where the wheel stops whether or not it is seen.
    void SelectUnseenRest()
    {
        if (!pointer.IsAlive())
            return;
        var at = pointer.Origin;
        foreach (var part in wheelParts)
        {
            if (!part.IsAlive() || part.Object.GetComponent<Collider2D>() is not { } trigger || !trigger.OverlapPoint(at))
                continue;
            if (!trigger.InWorld || !pointer.InWorld)
                SelectedReward = part.Transform.SiblingIndex;
            return;
        }
    }

    float WheelAngle
    {
        get => wheelToRotate.IsAlive() ? wheelToRotate.EulerAngles.Z : 0f;
        set
        {
            if (wheelToRotate.IsAlive())
                wheelToRotate.EulerAngles = new Vector3(0f, 0f, value);
        }
    }

    /// <summary>The stop: a paying prize shows the win effect for 2.5 s before the payout; "Try Again" pays at once.</summary>
    public IEnumerator ShowHideParticles()
    {
        var prize = PrizeText(_selectReward);
        Host.Log.Info(prize);
        if (prize != TryAgain)
        {
            winParticles.SetShown(true);
            yield return WinShow;
            GivePrize();
        }
        else
        {
            winParticles.SetShown(false);
            GivePrize();
        }
    }

    /// <summary>Pays the selected prize into "cash" and brings the wheel back to rest.</summary>
    public void GivePrize()
    {
        winParticles.SetShown(false);
        AnimateWheel(true);
        spinning = false;
        var prize = PrizeText(_selectReward);
        if (prize != TryAgain)
        {
            if (int.TryParse(prize, NumberStyles.Integer, CultureInfo.CurrentCulture, out var coins) && coins >= 0)
                CashBalance.Add(Host.Settings, coins);
            else
                Host.Log.Error($"The prize '{prize}' is not a number of coins; nothing is paid.");
        }
        SelectedReward = 0;
        SpinButton.SetShown(true);
    }

    string PrizeText(int index)
    {
        var prizes = Prizes;
        return index >= 0 && index < prizes.Length ? prizes[index] : "";
    }

    /// <summary>Switches the rim lights to the idle show (true) or the spin show (false); stops every routine of the wheel first.</summary>
    public void AnimateWheel(bool playAnim)
    {
        StopAllRoutines();
        for (var i = 0; i < lightObjs.Length; i++)
            Light(i, dots[0]);
        if (playAnim)
        {
            StartRoutine(PlayAnimationWhenStationary(dots[0], dots[1]), nameof(PlayAnimationWhenStationary));
        }
        else
        {
            StartRoutine(LightAnimDuringSpinning(0), nameof(LightAnimDuringSpinning));
            StartRoutine(LightAnimDuringSpinning(10), nameof(LightAnimDuringSpinning));
            StartRoutine(LightAnimDuringSpinning(20), nameof(LightAnimDuringSpinning));
        }
    }

    /// <summary>One chaser of the spin show: a lit pair that moves on by two lights every 0.15 s.</summary>
    /// <remarks>
    /// The chaser, and each show below, runs in one routine until <see cref="AnimateWheel"/> stops it: where a
    /// step ends it goes straight on to the next step, in the same frame, instead of starting a new routine.
    /// </remarks>
    public IEnumerator LightAnimDuringSpinning(int index)
    {
        while (true)
        {
            yield return ChaserLead;
            if (index < lightObjs.Length - 1)
            {
                Light(index, dots[1]);
                Light(index + 1, dots[1]);
                yield return ChaserLit;
                Light(index, dots[0]);
                Light(index + 1, dots[0]);
                index += 2;
            }
            else
            {
                index = 0;
            }
        }
    }

    /// <summary>The idle show from an alternation step: even lights <paramref name="sp1"/>, odd lights <paramref name="sp2"/>.</summary>
    public IEnumerator PlayAnimationWhenStationary(SpriteAsset? sp1, SpriteAsset? sp2) => IdleShow(sp1, sp2, sweepFrom: -1);

    /// <summary>The idle show from a step of the sweep: one lit light runs on round the ring from <paramref name="index"/>.</summary>
    public IEnumerator SymetricLightMovement(int index) => IdleShow(dots[0], dots[1], sweepFrom: index);

    // Alternation steps until count reaches the number drawn at a step, then one sweep, then again.
    IEnumerator IdleShow(SpriteAsset? sp1, SpriteAsset? sp2, int sweepFrom)
    {
        while (true)
        {
            if (sweepFrom < 0)
            {
                yield return IdleStep;
                count++;
                for (var i = 0; i < lightObjs.Length; i++)
                    Light(i, i % 2 == 0 ? sp1 : sp2);
                var r = Host.Platform.Random.Range(10, 30);
                (sp1, sp2) = (sp2, sp1);
                if (count < r)
                    continue;
                sweepFrom = 0;
            }
            for (var index = sweepFrom; index < lightObjs.Length; index++)
            {
                Light(index, dots[1]);
                yield return SweepLit;
                Light(index, dots[0]);
                yield return null;
            }
            count = 0;
            sweepFrom = -1;
            sp1 = dots[0];
            sp2 = dots[1];
        }
    }

    /// <summary>Plays the ting on the first of the five sources that is free; with all five busy, nothing sounds.</summary>
    public void PlayHitClip()
    {
        foreach (var source in audSource)
        {
            if (!source.IsAlive() || source.IsPlaying)
                continue;
            source.Clip = Config?.tingSound;
            source.Play();
            return;
        }
    }

    void Light(int index, SpriteAsset? sprite)
    {
        var light = lightObjs[index];
        if (light.IsAlive() && light.spRend.IsAlive())
            light.spRend.Sprite = sprite;
    }


    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            return;
        Host.Settings.SetInt(COINS_COUNT, _coins);
        Host.Settings.Flush();
    }

    protected override void OnDestroyed()
    {
        if (spinButton.IsAlive())
            spinButton.Clicked -= onClickSpinNow;
    }

    /// <summary>Puts the class-wide fields back to their values at process start.</summary>
    internal static void ResetClassWideState()
    {
        intsance = null;
        Fortuewheel = false;
        _instance = null;
    }
}
