using System.Globalization;
using Krellbrook.Engine;
using Krellbrook.Engine.Physics2D;
using Krellbrook.Engine.Rendering;
using Krellbrook.Engine.Scenes;
using Krellbrook.Game.Rewards.Wheel;

namespace Tavimor;

/// <summary>One sector of the prize wheel: shows its prize and, when the pointer enters its trigger, becomes the selection.</summary>
public sealed class WheelPart : Behaviour, IContactListener2D
{
    /// <summary>The sector's prize label.</summary>
    public TextVisual? valueText;

    /// <summary>The sector's sibling index among its parent's children.</summary>
    [NotStored] public int myIndex;

    // The log line of the last index met, made once rather than at every pass of the pointer.
    string? _hitLine;
    int _hitIndex = -1;

    protected override void Start()
    {
        myIndex = Transform.SiblingIndex;
        // Made now rather than at the pointer's first pass in a spin.
        HitLine(myIndex);
        var config = FortuneWheelConfig.Instance(Host);
        if (valueText.IsAlive() && config is not null && myIndex < config.prizes.Length)
            valueText.Text = config.prizes[myIndex];
    }

    void IContactListener2D.OnTriggerBegin2D(Collider2D other)
    {
        var index = Transform.SiblingIndex;
        if (FortuneWheel.Instance(Host) is { } wheel)
            wheel.SelectedReward = index;
        Host.Log.Info(HitLine(index));
    }

    string HitLine(int index)
    {
        if (_hitIndex != index || _hitLine is null)
        {
            _hitIndex = index;
            _hitLine = "Hit" + index.ToString(CultureInfo.InvariantCulture);
        }
        return _hitLine;
    }
}
